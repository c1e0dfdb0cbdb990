using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Lays out, hit-tests and lists for drawing every active canvas. At the start of each frame (after
/// input is gathered) it routes the pointer: a press goes to the topmost element under it that
/// takes clicks (later siblings are on top), and from there to the nearest button, input field or
/// joystick at or above it; a release over the same button clicks it. Inactive objects and
/// disabled graphics neither draw nor take clicks. The window host asks for
/// <see cref="BuildDrawList"/> after the late frame handlers.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private struct Entry
    {
        public Behaviour Target;     // a graphic, or a joystick's own area
        public Matrix3x2 Matrix;     // element space to canvas units
        public Rect Local;           // the element's rectangle in its own space
        public float Alpha;          // canvas groups above it
        public bool Hittable;
        public Rect Clip;            // canvas units: the masks above it (when Clipped)
        public bool Clipped;
        public bool FillsWindow;     // an image over the whole canvas: it covers the whole window
    }

    /// <summary>Window pixels a press must travel inside a scroll view before it becomes a drag of the list.</summary>
    public const float DragThreshold = 12f;

    private readonly List<Canvas> canvases = new();
    private readonly List<Entry> entries = new();
    private readonly List<UiDrawCommand> commands = new();
    private readonly InputSystem input;
    private readonly ScreenSystem screenSize;
    private Behaviour? pressed;
    private bool pressedWhileDisabled;     // the pressed button was not interactable when the press began
    private ScrollRect? scrollCandidate;   // the scroll view under the current press, until it moves or ends
    private ScrollRect? dragging;          // the scroll view the current press drags
    private Vector2 pressOrigin, lastDrag;
    private bool pressBeganOverUi;
    private bool pressBeganOnControl;
    private int overUiFrame = -1;
    private bool overUi;
    private Font? defaultFont;
    private bool defaultFontLooked;

    public UiSystem(World world) : base(world)
    {
        input = world.System<InputSystem>();
        screenSize = world.System<ScreenSystem>();
        input.AddObjectLocator(InputSystem.UiLocator, LocateElement);
    }

    /// <summary>After input (which runs first), before the frame handlers that ask <see cref="IsPointerOverUi"/>.</summary>
    public override int Order => -50;

    /// <summary>The frame in which an edit last ended (its Enter is not a press of anything else).</summary>
    internal int EditEndedFrame { get; private set; } = -1;

    /// <summary>Whether an edit ended in this frame (the Enter or Escape that ended it is spent).</summary>
    public bool EditEndedThisFrame => EditEndedFrame == World.Time.FrameCount;

    /// <summary>The player's UI text size, a factor on every label's authored size (1 = as authored).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The input field being edited, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>
    /// Whether the pointer is over an active UI element that takes clicks, or the current press (or
    /// the one released this frame) began on one, so that a tap on a button does not also reach the scene.
    /// </summary>
    public bool IsPointerOverUi
    {
        get
        {
            if (pressBeganOverUi) return true;
            int frame = World.Time.FrameCount;
            if (overUiFrame != frame)
            {
                overUiFrame = frame;
                Layout();
                overUi = HitTest(input.PointerPosition) is not null;
            }
            return overUi;
        }
    }

    /// <summary>
    /// Whether the current press (or the one released this frame) began on a control that takes
    /// input (a button, an input field, a joystick), so that the scene behind leaves that touch alone.
    /// </summary>
    public bool PressBeganOnControl => pressBeganOnControl;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    public override void SceneUnloaded()
    {
        canvases.Clear();
        entries.Clear();
        pressed = null;
        scrollCandidate = null;
        dragging = null;
        pressBeganOverUi = false;
        pressBeganOnControl = false;
        FocusedField = null;
    }

    // ---- pointer and keys ----

    public override void BeginFrame()
    {
        overUiFrame = -1;
        bool down = input.PointerDownThisFrame, up = input.PointerUpThisFrame;
        if (!down && !up && pressed is null) pressBeganOverUi = false;
        if (!down && !up && !input.PointerHeld) pressBeganOnControl = false; // kept for the whole press, disabled buttons too
        bool wheel = input.ScrollDelta != 0f;
        if (down || up || wheel || pressed is not null || scrollCandidate is not null || dragging is not null) Layout();

        if (down)
        {
            var hit = HitTest(input.PointerPosition);
            pressBeganOverUi = hit is not null;
            var handler = hit is null ? null : HandlerFor(hit);
            pressBeganOnControl = handler is not null;
            if (FocusedField is { } f && !ReferenceEquals(handler, f)) EndEdit(f);
            pressed = handler;
            pressedWhileDisabled = handler is Button { interactable: false };
            if (handler is Button { interactable: true } b) b.SetPressed(true);
            dragging = null;
            scrollCandidate = handler is null or Button && hit is not null ? ScrollFor(hit) : null;
            pressOrigin = lastDrag = input.PointerPosition;
        }

        RouteScrolling(up, wheel);

        if (pressed is VirtualJoystick stick && (input.PointerHeld || up) && Alive(stick))
            if (LocalPoint(stick, input.PointerPosition) is { } p) stick.Drag(p);
        if (pressed is Slider slider && (input.PointerHeld || up) && Alive(slider))
            if (LocalPoint(slider, input.PointerPosition) is { } p) slider.Drag(p);

        if (up)
        {
            var handler = pressed;
            pressed = null;
            scrollCandidate = null;
            if (dragging is { } list)
            {
                dragging = null;
                if (Alive(list)) list.EndDrag();
            }
            var hit = HitTest(input.PointerPosition);
            var over = hit is null ? null : HandlerFor(hit);
            switch (handler)
            {
                case Button b:
                    b.SetPressed(false);
                    if (!ReferenceEquals(over, b) || !b.isActiveAndEnabled) break;
                    // Disabled through the whole press: its answer; enabled through it: the click.
                    if (b.interactable && !pressedWhileDisabled) Run(b, "onClick", b.onClick, null);
                    else if (!b.interactable && pressedWhileDisabled) Run(b, "onDisabledClick", b.onDisabledClick, null);
                    break;
                case InputField field when ReferenceEquals(over, field) && field.isActiveAndEnabled:
                    BeginEdit(field);
                    break;
                case VirtualJoystick stick2:
                    stick2.Release();
                    break;
            }
        }

        if (FocusedField is { } focused)
        {
            if (!focused.isActiveAndEnabled) EndEdit(focused);
            else
            {
                bool changed = focused.Edit(input);
                focused.Refresh(force: changed);
                if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) EndEdit(focused);
            }
        }
    }

    private static bool Alive(Behaviour b) => !b.IsDestroyed && b.isActiveAndEnabled;

    /// <summary>
    /// A press inside a scroll view that travels past <see cref="DragThreshold"/> drags the list
    /// instead of pressing the tile under it (the tile's button lets go without a click); the wheel
    /// scrolls the view under the pointer.
    /// </summary>
    private void RouteScrolling(bool up, bool wheel)
    {
        var at = input.PointerPosition;
        if (scrollCandidate is { } candidate && dragging is null && input.PointerHeld && Vector2.Distance(at, pressOrigin) > DragThreshold)
        {
            if (Alive(candidate))
            {
                if (pressed is Button b) b.SetPressed(false);
                pressed = null;
                dragging = candidate;
                candidate.BeginDrag();
                lastDrag = pressOrigin; // the list follows the whole travel, not just what came after the threshold
            }
            scrollCandidate = null;
        }
        if (dragging is { } list && (input.PointerHeld || up))
        {
            if (!Alive(list)) dragging = null;
            else if (at != lastDrag)
            {
                float scale = Canvas.Fit(screenSize.Width, screenSize.Height).Scale;
                list.Drag(new Vector2(at.X - lastDrag.X, lastDrag.Y - at.Y) / scale);
            }
        }
        lastDrag = at;
        if (wheel && HitTest(at) is { } over && ScrollFor(over) is { } view) view.Scroll(input.ScrollDelta);
    }

    /// <summary>The nearest enabled scroll view at or above the element.</summary>
    private static ScrollRect? ScrollFor(Behaviour hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ScrollRect { isActiveAndEnabled: true } view) return view;
            if (t.gameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    /// <summary>Starts editing the field (a click on it, or Enter on the keyboard focus), caret at the end.</summary>
    public void BeginEdit(InputField field)
    {
        if (ReferenceEquals(FocusedField, field)) return;
        if (FocusedField is { } old) EndEdit(old);
        FocusedField = field;
        field.isFocused = true;
        field.BeginEdit();
        field.Refresh(force: true);
    }

    /// <summary>Stops editing the field and runs its end-of-edit calls with the field itself.</summary>
    public void EndEdit(InputField field)
    {
        if (!ReferenceEquals(FocusedField, field)) return;
        FocusedField = null;
        EditEndedFrame = World.Time.FrameCount;
        field.isFocused = false;
        if (!field.IsDestroyed) field.Refresh(force: true);
        Run(field, "onEndEdit", field.onEndEdit, field);
    }

    internal void Run(Component owner, string what, EventList events, object? argument)
    {
        try
        {
            events.Invoke(argument);
        }
        catch (Exception e) when (e is not HandlerException)
        {
            World.ReportHandlerError(owner, what, e);
        }
    }

    /// <summary>The button, input field or joystick at or above the element that was hit.</summary>
    private static Behaviour? HandlerFor(Behaviour hit)
    {
        if (hit is VirtualJoystick j) return j;
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button or InputField or VirtualJoystick or Slider && comps[i] is Behaviour b && b.isActiveAndEnabled) return b;
            if (t.gameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    // ---- layout ----

    /// <summary>Lays out every active canvas into the entry list, in drawing order.</summary>
    internal void Layout()
    {
        entries.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRoot || !c.isActiveAndEnabled) continue;
            var t = c.transform;
            if (t is RectTransform rt) rt.Sync();
            var m = Canvas.RootMatrix;
            var size = Canvas.ReferenceSize;
            float alpha = 1f;
            bool hittable = true;
            ApplyGroups(t, ref alpha, ref hittable);
            AddEntries(t, m, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), alpha, hittable, default, false);
            for (int k = 0; k < t.children.Count; k++) Walk(t.children[k], m, size, alpha, hittable, default, false);
        }
    }

    private void Walk(Transform t, Matrix3x2 parentMatrix, Vector2 parentSize, float alpha, bool hittable, Rect clip, bool clipped)
    {
        if (!t.gameObject.hierarchyActive) return;
        Vector2 size = Vector2.Zero;
        Rect local = default;
        if (t is RectTransform rt)
        {
            rt.Sync();
            size = rt.SizeIn(parentSize);
            var p = rt.pivot;
            local = new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        }
        var m = RectTransform.LocalMatrix(t) * parentMatrix;
        ApplyGroups(t, ref alpha, ref hittable);
        AddEntries(t, m, local, alpha, hittable, clip, clipped);
        if (t.gameObject.GetComponent<RectMask2D>() is { enabled: true })
        {
            var own = CanvasBounds(m, local);
            clip = clipped ? Rect.MinMaxRect(MathF.Max(clip.xMin, own.xMin), MathF.Max(clip.yMin, own.yMin), MathF.Min(clip.xMax, own.xMax), MathF.Min(clip.yMax, own.yMax)) : own;
            clipped = true;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], m, size, alpha, hittable, clip, clipped);
    }

    /// <summary>The axis-aligned bounds, in canvas units, of an element's rectangle.</summary>
    private static Rect CanvasBounds(Matrix3x2 m, Rect local)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        return Rect.MinMaxRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private static void ApplyGroups(Transform t, ref float alpha, ref bool hittable)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { enabled: true } g)
            {
                alpha *= MathUtil.Clamp01(g.alpha);
                hittable &= g.blocksRaycasts;
            }
    }

    private void AddEntries(Transform t, Matrix3x2 m, Rect local, float alpha, bool hittable, Rect clip, bool clipped)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic g && g.enabled)
                entries.Add(new Entry { Target = g, Matrix = m, Local = local, Alpha = alpha, Hittable = hittable && g.raycastTarget, Clip = clip, Clipped = clipped,
                    FillsWindow = g is Image && !clipped && CoversCanvas(m, local) });
            else if (c is VirtualJoystick j && j.enabled)
                entries.Add(new Entry { Target = j, Matrix = m, Local = local, Alpha = alpha, Hittable = hittable, Clip = clip, Clipped = clipped });
        }
    }

    /// <summary>
    /// Whether an element's rectangle is the whole reference canvas, unturned: a background or a
    /// dimmer. On a window of another shape than the canvas it is drawn over the whole window (and
    /// takes clicks there), while the rest of the UI keeps its portrait column.
    /// </summary>
    private static bool CoversCanvas(Matrix3x2 m, Rect local)
    {
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        const float slack = 1f;
        return MathF.Abs(a.X) < slack && MathF.Abs(a.Y) < slack
            && MathF.Abs(b.X - Canvas.ReferenceWidth) < slack && MathF.Abs(b.Y - Canvas.ReferenceHeight) < slack;
    }

    /// <summary>The topmost element that takes clicks under a window pixel, from the last layout.</summary>
    private Behaviour? HitTest(Vector2 screen)
    {
        var p = Canvas.ScreenToCanvas(screen, screenSize.Width, screenSize.Height);
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Hittable || (e.Clipped && !e.Clip.Contains(p))) continue;
            if (e.FillsWindow) return e.Target;
            if (!Matrix3x2.Invert(e.Matrix, out var inv)) continue;
            if (e.Local.Contains(Vector2.Transform(p, inv))) return e.Target;
        }
        return null;
    }

    /// <summary>The button, field, joystick or slider that a press at a window pixel would reach (laid out now, or as last laid out).</summary>
    internal Behaviour? HandlerAt(Vector2 screen, bool layOut)
    {
        if (layOut) Layout();
        return HitTest(screen) is { } hit ? HandlerFor(hit) : null;
    }

    /// <summary>The centre of a UI element in window pixels, from the last layout; null when it is not laid out.</summary>
    internal Vector2? ScreenCentre(Behaviour element)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (!ReferenceEquals(entries[i].Target.gameObject, element.gameObject)) continue;
            var c = Vector2.Transform(entries[i].Local.center, entries[i].Matrix);
            return Canvas.CanvasToScreen(c, screenSize.Width, screenSize.Height);
        }
        return null;
    }

    /// <summary>The buttons, fields and sliders of the last layout, in drawing order (each once).</summary>
    internal IEnumerable<Behaviour> LaidOutControls()
    {
        GameObject? last = null;
        for (int i = 0; i < entries.Count; i++)
        {
            var go = entries[i].Target.gameObject;
            if (ReferenceEquals(go, last)) continue;
            last = go;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Button or InputField or Slider) yield return (Behaviour)comps[k];
        }
    }

    /// <summary>The element whose graphic gets the keyboard-focus ring drawn around it.</summary>
    internal Behaviour? FocusRing { get; set; }

    /// <summary>The topmost element that takes clicks under a window pixel (laid out now).</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        Layout();
        return HitTest(screen)?.gameObject;
    }

    private Vector2? LocalPoint(Behaviour target, Vector2 screen)
    {
        var p = Canvas.ScreenToCanvas(screen, screenSize.Width, screenSize.Height);
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Target.gameObject, target.gameObject) && Matrix3x2.Invert(entries[i].Matrix, out var inv))
                return Vector2.Transform(p, inv);
        return null;
    }

    // ---- drawing ----

    /// <summary>The UI draw list as <see cref="BuildDrawList"/> last built it.</summary>
    public IReadOnlyList<UiDrawCommand> LastDrawList => commands;

    /// <summary>
    /// Lists what to draw on a window of that size, in window pixels, in drawing order. The list is
    /// reused: it is valid until the next call.
    /// </summary>
    public IReadOnlyList<UiDrawCommand> BuildDrawList(int windowWidth, int windowHeight)
    {
        Layout();
        commands.Clear();
        var (scale, offset) = Canvas.Fit(windowWidth, windowHeight);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target is not Graphic g) continue;
            var color = g.color * g.tint;
            color = color with { a = color.a * e.Alpha };
            if (color.a <= 0) continue;

            var m = e.Matrix;
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float rotation = -MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
            var pivot = new Vector2(offset.X + m.M31 * scale, offset.Y + (Canvas.ReferenceHeight - m.M32) * scale);
            var rect = new Rect(pivot.X + e.Local.x * sx * scale, pivot.Y - e.Local.yMax * sy * scale,
                e.Local.width * sx * scale, e.Local.height * sy * scale);
            var cmd = new UiDrawCommand { Rect = rect, Pivot = pivot, Rotation = rotation == 0 ? 0 : rotation, Color = color };
            if (e.Clipped)
            {
                // Masked: drawn only inside the masks' rectangle, and not at all when wholly outside it.
                var clipRect = CanvasPixels(e.Clip, scale, offset);
                if (clipRect.width <= 0 || clipRect.height <= 0 || !clipRect.Overlaps(CanvasPixels(CanvasBounds(m, e.Local), scale, offset))) continue;
                cmd.Clip = clipRect;
                cmd.Clipped = true;
            }

            if (g is Image img)
            {
                cmd.Kind = UiDrawKind.Image;
                cmd.Texture = img.sprite?.texture;
                cmd.Border = img.sprite?.border ?? default;
                cmd.PreserveAspect = img.preserveAspect;
                if (e.FillsWindow)
                {
                    cmd.Rect = new Rect(0, 0, windowWidth, windowHeight);
                    cmd.Pivot = new Vector2(windowWidth / 2f, windowHeight / 2f);
                    cmd.Cover = true;
                }
                commands.Add(cmd);
                if (FocusRing is { } ring && ReferenceEquals(ring.gameObject, g.gameObject)) AddFocusRing(cmd, scale);
            }
            else if (g is CameraView view)
            {
                if (view.targetCamera is not { isActiveAndEnabled: true } camera) continue;
                cmd.Kind = UiDrawKind.Scene;
                cmd.Camera = camera;
                commands.Add(cmd);
            }
            else if (g is Text text)
            {
                if (string.IsNullOrEmpty(text.text)) continue;
                cmd.Kind = UiDrawKind.Text;
                cmd.Text = text.text;
                cmd.Font = text.font ?? DefaultFont();
                cmd.FontSize = ScaledTextSize(text, cmd.Font, text.fontSize * sy * scale, rect.width);
                cmd.Alignment = text.alignment;
                cmd.Wrap = text.horizontalOverflow == HorizontalWrapMode.Wrap;
                if (OutlineOf(text) is { } outline) AddOutline(cmd, outline, sx * scale, sy * scale);
                commands.Add(cmd);
            }
        }
        return commands;
    }

    private static Rect CanvasPixels(Rect canvas, float scale, Vector2 offset)
        => new(offset.X + canvas.xMin * scale, offset.Y + (Canvas.ReferenceHeight - canvas.yMax) * scale, canvas.width * scale, canvas.height * scale);

    /// <summary>Colour and width (canvas units) of the ring that marks the keyboard focus.</summary>
    public static readonly Color FocusRingColor = new(1f, 0.85f, 0.1f, 1f);
    public const float FocusRingWidth = 10f;

    /// <summary>Four bars around the element, just outside it, turned with it.</summary>
    private void AddFocusRing(UiDrawCommand around, float scale)
    {
        float w = FocusRingWidth * scale, gap = 4f * scale;
        var r = around.Rect;
        float x0 = r.x - gap - w, y0 = r.y - gap - w, x1 = r.xMax + gap, y1 = r.yMax + gap, width = r.width + 2 * (gap + w);
        var bar = new UiDrawCommand { Kind = UiDrawKind.Image, Pivot = around.Pivot, Rotation = around.Rotation, Color = FocusRingColor, Clip = around.Clip, Clipped = around.Clipped };
        commands.Add(bar with { Rect = new Rect(x0, y0, width, w) });
        commands.Add(bar with { Rect = new Rect(x0, y1, width, w) });
        commands.Add(bar with { Rect = new Rect(x0, y0 + w, w, y1 - y0 - w) });
        commands.Add(bar with { Rect = new Rect(x1, y0 + w, w, y1 - y0 - w) });
    }

    /// <summary>
    /// The label's size with the player's text size applied. A label whose line fits its rectangle
    /// at the authored size grows only as far as it still fits on that line (a title does not break
    /// into two over what is below it); text that wraps anyway grows in full.
    /// </summary>
    private float ScaledTextSize(Text text, Font? font, float authored, float width)
    {
        float wanted = authored * TextScale;
        if (TextScale <= 1f || font is null || width <= 0 || authored <= 0) return wanted;
        const float Reference = 100f; // widths scale with the size: measure once, at one size
        float line;
        try
        {
            line = FontShaper.For(font).Layout(text.text, Reference).Width * authored / Reference;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return wanted;
        }
        if (line <= 0 || line > width) return wanted;
        return MathF.Max(authored, MathF.Min(wanted, authored * width / line * 0.98f)); // a hair inside, or rounding would wrap it
    }

    private void AddOutline(UiDrawCommand text, Outline outline, float px, float py)
    {
        var c = outline.effectColor;
        var copy = text;
        copy.Color = c with { a = c.a * text.Color.a }; // fades with the text
        float dx = outline.effectDistance.X * px, dy = -outline.effectDistance.Y * py;
        for (int k = 0; k < 4; k++)
        {
            var o = new Vector2(k < 2 ? dx : -dx, (k & 1) == 0 ? dy : -dy);
            copy.Rect = text.Rect with { x = text.Rect.x + o.X, y = text.Rect.y + o.Y };
            copy.Pivot = text.Pivot + o;
            commands.Add(copy);
        }
    }

    private static Outline? OutlineOf(Text text)
    {
        var comps = text.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Outline { enabled: true } o) return o;
        return null;
    }

    private Font? DefaultFont()
    {
        if (!defaultFontLooked)
        {
            defaultFontLooked = true;
            defaultFont = World.Content?.Load<Font>(Text.DefaultFontPath);
        }
        return defaultFont;
    }

    // ---- scripted taps ----

    /// <summary>The centre, in window pixels, of the first active UI element of that name.</summary>
    private Vector2? LocateElement(string name)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRoot || !c.isActiveAndEnabled) continue;
            if (FindActive(c.transform, name) is RectTransform rt)
                return Canvas.CanvasToScreen(rt.CanvasCenter, screenSize.Width, screenSize.Height);
        }
        return null;
    }

    private static Transform? FindActive(Transform t, string name)
    {
        if (!t.gameObject.hierarchyActive) return null;
        if (t is RectTransform && t.gameObject.name == name) return t;
        foreach (var c in t.children)
            if (FindActive(c, name) is { } f) return f;
        return null;
    }
}
