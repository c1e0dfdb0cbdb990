using System.Numerics;
using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>Feeds the window's mouse, keyboard and first gamepad into the input system once per frame.</summary>
internal static class WindowInput
{
    /// <summary>Keys whose held state counts (the movement axes and the modifiers).</summary>
    private static readonly (KeyCode Code, KeyboardKey Key, KeyboardKey Other)[] heldKeys =
    {
        (KeyCode.LeftArrow, KeyboardKey.Left, KeyboardKey.Null), (KeyCode.RightArrow, KeyboardKey.Right, KeyboardKey.Null),
        (KeyCode.UpArrow, KeyboardKey.Up, KeyboardKey.Null), (KeyCode.DownArrow, KeyboardKey.Down, KeyboardKey.Null),
        (KeyCode.A, KeyboardKey.A, KeyboardKey.Null), (KeyCode.D, KeyboardKey.D, KeyboardKey.Null),
        (KeyCode.S, KeyboardKey.S, KeyboardKey.Null), (KeyCode.W, KeyboardKey.W, KeyboardKey.Null),
        (KeyCode.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl),
        (KeyCode.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (KeyCode.Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
    };

    /// <summary>Keys reported as presses; the ones marked repeat keep coming while held (holding Backspace keeps deleting).</summary>
    private static readonly Dictionary<KeyboardKey, (KeyCode Code, bool Repeat)> pressKeys = new()
    {
        [KeyboardKey.Backspace] = (KeyCode.Backspace, true), [KeyboardKey.Delete] = (KeyCode.Delete, true),
        [KeyboardKey.Enter] = (KeyCode.Return, false), [KeyboardKey.KpEnter] = (KeyCode.Return, false),
        [KeyboardKey.Escape] = (KeyCode.Escape, false), [KeyboardKey.Space] = (KeyCode.Space, false),
        [KeyboardKey.Tab] = (KeyCode.Tab, true), [KeyboardKey.Home] = (KeyCode.Home, false), [KeyboardKey.End] = (KeyCode.End, false),
        [KeyboardKey.Left] = (KeyCode.LeftArrow, true), [KeyboardKey.Right] = (KeyCode.RightArrow, true),
        [KeyboardKey.Up] = (KeyCode.UpArrow, true), [KeyboardKey.Down] = (KeyCode.DownArrow, true),
        [KeyboardKey.A] = (KeyCode.A, false), [KeyboardKey.D] = (KeyCode.D, false), [KeyboardKey.S] = (KeyCode.S, false),
        [KeyboardKey.W] = (KeyCode.W, false), [KeyboardKey.R] = (KeyCode.R, false), [KeyboardKey.M] = (KeyCode.M, false),
        [KeyboardKey.N] = (KeyCode.N, false), [KeyboardKey.P] = (KeyCode.P, false), [KeyboardKey.V] = (KeyCode.V, false),
        [KeyboardKey.F11] = (KeyCode.F11, false), [KeyboardKey.F12] = (KeyCode.F12, false),
    };

    private static readonly (KeyCode Code, GamepadButton Button)[] padButtons =
    {
        (KeyCode.GamepadA, GamepadButton.RightFaceDown), (KeyCode.GamepadB, GamepadButton.RightFaceRight),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight),
        (KeyCode.GamepadUp, GamepadButton.LeftFaceUp), (KeyCode.GamepadDown, GamepadButton.LeftFaceDown),
        (KeyCode.GamepadLeft, GamepadButton.LeftFaceLeft), (KeyCode.GamepadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>How far the left stick must lean to count as a D-pad flick on menus, and how often a held lean repeats.</summary>
    private const float StickFlick = 0.6f, StickRepeatSeconds = 0.25f;

    private static Vector2 lastMouse = new(float.NaN);

    /// <summary>The X server's raw button counts, where there is one (set by the window host).</summary>
    public static X11RawClicks? RawClicks { get; set; }
    private static readonly System.Text.StringBuilder typed = new();
    private static KeyCode stickDirection;
    private static double stickNext;

    public static void Poll(InputSystem input)
    {
        var mouse = Raylib.GetMousePosition();
        if (float.IsNaN(lastMouse.X)) lastMouse = mouse; // no move before the mouse has moved
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.PointerDown(mouse);
        else if (mouse != lastMouse) input.PointerMove(mouse);
        if (released) input.PointerUp(mouse);
        CatchSameFrameClicks(input, mouse, pressed, released);
        lastMouse = mouse;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.PointerScroll(wheel);

        foreach (var (code, key, other) in heldKeys)
            input.SetKeyHeld(code, Raylib.IsKeyDown(key) || other != KeyboardKey.Null && Raylib.IsKeyDown(other));

        // The window queues every key that went down since the last frame, so a key pressed and
        // released between two frames still counts; repeats come from the held state.
        var modifiers = input.Modifiers;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (pressKeys.TryGetValue((KeyboardKey)k, out var p)) input.KeyPress(p.Code, modifiers);
        foreach (var (key, p) in pressKeys)
            if (p.Repeat && Raylib.IsKeyPressedRepeat(key)) input.KeyPress(p.Code, modifiers);

        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.TypeText(typed.ToString());

        PollGamepad(input);
    }

    private static int unseenPresses, unseenReleases, unseenFrames;

    /// <summary>
    /// A click pressed and released between two frames leaves the button's state as it was, so the
    /// window library reports neither. The X server's own count of presses and releases tells such a
    /// click apart: a press and a release that the window has not reported a frame later (its events
    /// come over another connection and may lag ours by a frame), with the button up, become a tap
    /// where the pointer is. Counts still unexplained after a few frames belong to other windows.
    /// </summary>
    private static void CatchSameFrameClicks(InputSystem input, Vector2 mouse, bool pressed, bool released)
    {
        if (RawClicks is null) return;
        var (presses, releases) = RawClicks.Take();
        // Signed: the window may report a press before our connection brings its raw event, or after.
        unseenPresses += presses - (pressed ? 1 : 0);
        unseenReleases += releases - (released ? 1 : 0);
        if (unseenPresses == 0 && unseenReleases == 0)
        {
            unseenFrames = 0;
            return;
        }
        if (++unseenFrames > 8)
        {
            unseenPresses = unseenReleases = unseenFrames = 0;
            return;
        }
        if (unseenFrames < 2 || unseenPresses <= 0 || unseenReleases <= 0 || Raylib.IsMouseButtonDown(MouseButton.Left)) return;
        unseenPresses--;
        unseenReleases--;
        unseenFrames = 0;
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) return;
        input.PointerDown(mouse);
        input.PointerUp(mouse);
    }

    private static void PollGamepad(InputSystem input)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            input.SetGamepadStick(Vector2.Zero);
            return;
        }
        foreach (var (code, button) in padButtons)
            if (Raylib.IsGamepadButtonPressed(pad, button)) input.KeyPress(code);

        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        input.SetGamepadStick(new Vector2(x, -y)); // the walking axes: right and up positive
        var direction = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickFlick ? KeyCode.None
            : MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? KeyCode.GamepadRight : KeyCode.GamepadLeft)
            : y > 0 ? KeyCode.GamepadDown : KeyCode.GamepadUp;
        double now = Raylib.GetTime();
        if (direction != KeyCode.None && (direction != stickDirection || now >= stickNext))
        {
            input.KeyPress(direction);
            stickNext = now + StickRepeatSeconds;
        }
        stickDirection = direction;
    }

    /// <summary>
    /// Rumbles the first gamepad, when one with motors is connected and the window library can drive
    /// them (its desktop GLFW build cannot yet, and says so at warning level on every call: kept quiet here).
    /// </summary>
    public static void Rumble(float strength, float seconds)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
