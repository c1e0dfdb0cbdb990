using System.Numerics;

namespace EggTumble.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch of the frame. Positions are screen pixels, origin at the top left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 deltaPosition);

/// <summary>
/// Keys the game and the UI look at. <see cref="Control"/>, <see cref="Shift"/> and <see cref="Alt"/>
/// stand for either side's key. The gamepad's buttons come in as keys too: the south face button
/// (A on most pads), the east one (B), Start, and the D-pad (the left stick's flicks count as D-pad presses).
/// </summary>
public enum KeyCode
{
    None, Backspace, Return, Escape, Space, Tab, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, D, S, W, R, M, N, P, F12,
    Home, End, F11, V, Control, Shift, Alt,
    GamepadA, GamepadB, GamepadStart, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
}

/// <summary>Modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers { None = 0, Control = 1, Shift = 2, Alt = 4 }

/// <summary>
/// Pointer, touch and keyboard state for the frame. A host feeds raw events (the window host from
/// the mouse and keyboard, the headless host and tests by injection, both from scripts); at the
/// start of each frame they become this frame's state. The mouse is touch 0.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private enum Kind { Down, Move, Up, Key, Text, Scroll }

    private readonly record struct RawEvent(Kind Kind, Vector2 Position, KeyCode Key, string? Text, KeyModifiers Modifiers = KeyModifiers.None);

    private readonly Queue<RawEvent> queue = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressedThisFrame = new();
    private readonly HashSet<KeyCode> releasedThisFrame = new();
    private readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    private Vector2 stick;
    private readonly List<Touch> touches = new();
    private readonly System.Text.StringBuilder typed = new();
    private bool pointerHeld;
    private bool pointerDownThisFrame;
    private bool pointerUpThisFrame;
    private Vector2 pointer;
    private Vector2 pointerAtFrameStart;
    private float scrollDelta;
    private KeyModifiers pressedModifiers;

    public InputSystem(World world) : base(world) { }

    public override int Order => -100;

    /// <summary>Asks the host to feed this frame's raw events (the window host polls its devices here).</summary>
    public Action<InputSystem>? Poll { get; set; }

    /// <summary>Locator priority of UI elements: a scripted tap on a name finds the UI element first.</summary>
    public const int UiLocator = 0;

    /// <summary>Locator priority of objects in the 3D scene, asked when no UI element has the name.</summary>
    public const int SceneLocator = 100;

    private readonly List<(int Priority, Func<string, Vector2?> Locate)> locators = new();

    /// <summary>
    /// Registers a finder of the screen point of a named object, for scripted taps; lower priorities
    /// are asked first, and finders of equal priority in the order they were added.
    /// </summary>
    public void AddObjectLocator(int priority, Func<string, Vector2?> locate)
    {
        int at = locators.FindLastIndex(l => l.Priority <= priority) + 1;
        locators.Insert(at, (priority, locate));
    }

    // ---- feeding ----

    public void PointerDown(Vector2 screen) => queue.Enqueue(new RawEvent(Kind.Down, screen, KeyCode.None, null));
    public void PointerMove(Vector2 screen) => queue.Enqueue(new RawEvent(Kind.Move, screen, KeyCode.None, null));
    public void PointerUp(Vector2 screen) => queue.Enqueue(new RawEvent(Kind.Up, screen, KeyCode.None, null));
    /// <summary>A key press lasting one frame; <paramref name="modifiers"/> count as held during that frame.</summary>
    public void KeyPress(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) => queue.Enqueue(new RawEvent(Kind.Key, default, key, null, modifiers));
    public void TypeText(string text) => queue.Enqueue(new RawEvent(Kind.Text, default, KeyCode.None, text));
    /// <summary>The mouse wheel turned by that many notches (positive: away from the player, scrolls up).</summary>
    public void PointerScroll(float notches) => queue.Enqueue(new RawEvent(Kind.Scroll, new Vector2(0, notches), KeyCode.None, null));

    /// <summary>Held keys, for the window host (keys that are down now).</summary>
    public void SetKeyHeld(KeyCode key, bool down)
    {
        if (down && held.Add(key)) pressedThisFrame.Add(key);
        else if (!down && held.Remove(key)) releasedThisFrame.Add(key);
    }

    /// <summary>Written by an on-screen joystick: the value of a named axis until changed.</summary>
    public void SetVirtualAxis(string axis, float value) => virtualAxes[axis] = MathUtil.Clamp(value, -1f, 1f);

    /// <summary>Share of a gamepad stick's travel that counts as resting (worn sticks never sit at 0).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>
    /// The gamepad's left stick, right and up positive, −1..1 each (the window host feeds it every
    /// frame). Inside the dead zone it reads as centred; beyond it the travel is rescaled to 0..1.
    /// </summary>
    public void SetGamepadStick(Vector2 value)
    {
        float length = value.Length();
        if (!(length > StickDeadZone)) { stick = Vector2.Zero; return; }
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        stick = value / length * scaled;
    }

    // ---- the frame ----

    public override void BeginFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        typed.Clear();
        pressedModifiers = KeyModifiers.None;
        pointerDownThisFrame = false;
        pointerUpThisFrame = false;
        pointerAtFrameStart = pointer;
        scrollDelta = 0f;
        bool wasHeld = pointerHeld;

        Poll?.Invoke(this);
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            switch (e.Kind)
            {
                case Kind.Down:
                    pointer = e.Position;
                    if (!pointerHeld) pointerDownThisFrame = true;
                    pointerHeld = true;
                    break;
                case Kind.Move:
                    pointer = e.Position;
                    break;
                case Kind.Scroll:
                    scrollDelta += e.Position.Y;
                    break;
                case Kind.Up:
                    pointer = e.Position;
                    if (pointerHeld) pointerUpThisFrame = true;
                    pointerHeld = false;
                    break;
                case Kind.Key:
                    pressedThisFrame.Add(e.Key); // a key press from a script or the window lasts one frame
                    pressedModifiers |= e.Modifiers;
                    break;
                case Kind.Text:
                    typed.Append(e.Text);
                    break;
            }
        }

        touches.Clear();
        if (pointerDownThisFrame)
            touches.Add(new Touch(0, pointer, TouchPhase.Began, Vector2.Zero));
        else if (pointerUpThisFrame && wasHeld)
            touches.Add(new Touch(0, pointer, TouchPhase.Ended, pointer - pointerAtFrameStart));
        else if (pointerHeld)
            touches.Add(new Touch(0, pointer, pointer != pointerAtFrameStart ? TouchPhase.Moved : TouchPhase.Stationary, pointer - pointerAtFrameStart));
        if (pointerDownThisFrame && pointerUpThisFrame)
        {
            // Pressed and released within one frame: report the press now; the release shows next frame.
            pointerUpThisFrame = false;
            pointerHeld = true;
            queue.Enqueue(new RawEvent(Kind.Up, pointer, KeyCode.None, null));
        }
    }

    public override void SceneUnloaded() => virtualAxes.Clear();

    // ---- queries ----

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public bool PointerDownThisFrame => pointerDownThisFrame;
    public bool PointerUpThisFrame => pointerUpThisFrame;
    public bool PointerHeld => pointerHeld;
    public Vector2 PointerPosition => pointer;
    /// <summary>Mouse wheel notches turned this frame (positive scrolls up).</summary>
    public float ScrollDelta => scrollDelta;
    public string TypedText => typed.ToString();
    public bool GetKey(KeyCode k) => held.Contains(k) || pressedThisFrame.Contains(k);
    public bool GetKeyDown(KeyCode k) => pressedThisFrame.Contains(k);
    public bool GetKeyUp(KeyCode k) => releasedThisFrame.Contains(k);

    /// <summary>Modifiers held now (either side's key) or pressed with this frame's key presses.</summary>
    public KeyModifiers Modifiers
        => pressedModifiers
           | (held.Contains(KeyCode.Control) ? KeyModifiers.Control : 0)
           | (held.Contains(KeyCode.Shift) ? KeyModifiers.Shift : 0)
           | (held.Contains(KeyCode.Alt) ? KeyModifiers.Alt : 0);

    /// <summary>Whether <paramref name="k"/> was pressed this frame with exactly these modifiers held.</summary>
    public bool GetKeyDown(KeyCode k, KeyModifiers modifiers) => pressedThisFrame.Contains(k) && Modifiers == modifiers;

    /// <summary>
    /// A named axis in −1..1: the on-screen joystick if it is off centre, else the gamepad's left
    /// stick if it is off centre, else the arrow keys and WASD.
    /// </summary>
    public float GetAxis(string axis)
    {
        if (virtualAxes.TryGetValue(axis, out float v) && v != 0f) return v;
        return axis switch
        {
            "Horizontal" => stick.X != 0f ? stick.X : (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1f : 0f),
            "Vertical" => stick.Y != 0f ? stick.Y : (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1f : 0f),
            _ => 0f,
        };
    }

    /// <summary>Screen point of a named object, from the registered locators by priority (UI, then 3D).</summary>
    public Vector2? Locate(string objectName)
    {
        foreach (var (_, locate) in locators)
            if (locate(objectName) is { } p) return p;
        return null;
    }
}

/// <summary>Static view of the current frame's input, for game code.</summary>
public static class Input
{
    private static InputSystem Sys => World.Current.System<InputSystem>();

    public static int touchCount => Sys.TouchCount;
    public static Touch GetTouch(int index) => Sys.GetTouch(index);

    /// <summary>Whether the primary pointer button went down (button 0) in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && Sys.PointerDownThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && Sys.PointerUpThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && Sys.PointerHeld;
    public static Vector2 mousePosition => Sys.PointerPosition;
    /// <summary>The wheel this frame: y in notches, positive away from the player.</summary>
    public static Vector2 mouseScrollDelta => new(0, Sys.ScrollDelta);
    public static string inputString => Sys.TypedText;
    public static bool GetKey(KeyCode k) => Sys.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => Sys.GetKeyDown(k);
    public static float GetAxis(string axis) => Sys.GetAxis(axis);
}
