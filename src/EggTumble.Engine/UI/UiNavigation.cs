using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// The keyboard and gamepad focus on menus, and the pointer's hover. Tab and Shift+Tab step
/// through the controls in reading order; the arrows and the D-pad move to the nearest control in
/// that direction (a focused slider takes left and right as steps); Enter, Space and the pad's A
/// press the focused button or start editing the focused field. Only controls a press could reach
/// count: one under a dimmer or an open panel is skipped. The focus ring shows once the keyboard
/// or a pad has moved the focus, and hides when the mouse is used.
///
/// While a level is played the arrows and WASD walk the figure instead: the game turns
/// <see cref="ArrowsMoveFocus"/> off then, and Tab, Enter and the pad still work the menus.
/// </summary>
public sealed class UiNavigation : WorldSystem
{
    private readonly List<Behaviour> candidates = new();
    private readonly InputSystem input;
    private readonly UiSystem ui;
    private Behaviour? focused;
    private Button? hovered;
    private bool ringShown;

    public UiNavigation(World world) : base(world)
    {
        input = world.System<InputSystem>();
        ui = world.System<UiSystem>();
    }

    /// <summary>After the UI has routed the pointer (so an edit that just ended does not see its own Enter).</summary>
    public override int Order => -45;

    /// <summary>Whether the arrows and the D-pad move the focus (off while the figure walks).</summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Behaviour? Focused => focused is not null && Usable(focused) ? focused : null;

    /// <summary>The button the pointer is over, or null.</summary>
    public Button? Hovered => hovered;

    /// <summary>Gives the keyboard focus to a control (null clears it).</summary>
    public void Focus(Behaviour? control, bool showRing = true)
    {
        if (focused is Button old && !ReferenceEquals(old, control)) old.SetFocused(false);
        focused = control;
        ringShown = showRing && control is not null;
        if (control is Button b) b.SetFocused(ringShown);
        ui.FocusRing = ringShown ? control : null;
    }

    public override void SceneUnloaded()
    {
        focused = null;
        hovered = null;
        ringShown = false;
        ui.FocusRing = null;
    }

    public override void BeginFrame()
    {
        UpdateHover();
        if (focused is not null)
        {
            ui.Layout();
            if (!Usable(focused))
            {
                // A panel opened over it (or it went away): a keyboard player goes on from the first control in sight.
                bool keyboard = ringShown;
                Focus(null);
                if (keyboard) Step(1);
            }
        }
        if (input.PointerDownThisFrame && ringShown) Focus(focused, showRing: false);
        // The field being edited has the keys, and the Enter that ended an edit presses nothing else.
        if (ui.FocusedField is not null || ui.EditEndedFrame == World.Time.FrameCount) return;

        var mods = input.Modifiers;
        if (input.GetKeyDown(KeyCode.Tab)) Step((mods & KeyModifiers.Shift) != 0 ? -1 : 1);
        if (ArrowsMoveFocus)
        {
            // While the figure walks, the arrows and the pad's directions are its, not the menus'.
            if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.GamepadUp)) Move(new Vector2(0, -1));
            if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.GamepadDown)) Move(new Vector2(0, 1));
            if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.GamepadLeft)) Move(new Vector2(-1, 0));
            if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.GamepadRight)) Move(new Vector2(1, 0));
        }

        bool press = input.GetKeyDown(KeyCode.Return) && (mods & KeyModifiers.Alt) == 0
                     || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.GamepadA);
        if (press && Focused is { } f) Activate(f);
    }

    private void UpdateHover()
    {
        bool moved = input.PointerPosition != lastPointer || input.PointerDownThisFrame || input.PointerUpThisFrame;
        lastPointer = input.PointerPosition;
        if (hovered is not null && !Usable(hovered)) SetHover(null);
        if (!moved) return;
        SetHover(ui.HandlerAt(input.PointerPosition, layOut: true) as Button);
    }

    private Vector2 lastPointer = new(float.NaN);

    private void SetHover(Button? b)
    {
        if (ReferenceEquals(b, hovered)) return;
        hovered?.SetHovered(false);
        hovered = b;
        hovered?.SetHovered(true);
    }

    private void Activate(Behaviour control)
    {
        switch (control)
        {
            case Button b when b.interactable:
                ui.Run(b, "onClick", b.onClick, null);
                break;
            case InputField field:
                ui.BeginEdit(field);
                break;
        }
    }

    /// <summary>Tab order: top to bottom, then left to right.</summary>
    private void Step(int direction)
    {
        Collect();
        if (candidates.Count == 0) return;
        candidates.Sort((a, b) =>
        {
            var pa = Centre(a); var pb = Centre(b);
            return MathF.Abs(pa.Y - pb.Y) > 8f ? pa.Y.CompareTo(pb.Y) : pa.X.CompareTo(pb.X);
        });
        int at = focused is null ? -1 : candidates.IndexOf(focused);
        int next = at < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : ((at + direction) % candidates.Count + candidates.Count) % candidates.Count;
        Focus(candidates[next]);
    }

    /// <summary>The nearest control whose centre lies in that direction (within 60° of it), nearer along it first.</summary>
    private void Move(Vector2 direction)
    {
        if (Focused is Slider s && direction.Y == 0 && ringShown)
        {
            s.Step(direction.X > 0 ? 1 : -1);
            return;
        }
        Collect();
        if (candidates.Count == 0) return;
        if (Focused is null)
        {
            Step(1);
            return;
        }
        var from = Centre(focused!);
        Behaviour? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, focused)) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            if (across > along * 1.8f) continue;
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) Focus(best);
        else if (!ringShown) Focus(focused);
    }

    private Vector2 Centre(Behaviour b) => ui.ScreenCentre(b) ?? new Vector2(float.MaxValue);

    /// <summary>Every control a press at its centre would reach, from a fresh layout.</summary>
    private void Collect()
    {
        candidates.Clear();
        ui.Layout();
        foreach (var c in ui.LaidOutControls())
            if (Usable(c)) candidates.Add(c);
    }

    private bool Usable(Behaviour b)
    {
        if (b.IsDestroyed || !b.isActiveAndEnabled) return false;
        if (b is Button { interactable: false }) return false;
        if (b is not (Button or InputField or Slider)) return false;
        return ui.ScreenCentre(b) is { } c && ReferenceEquals(ui.HandlerAt(c, layOut: false), b);
    }
}
