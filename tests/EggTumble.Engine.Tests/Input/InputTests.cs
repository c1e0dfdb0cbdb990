/*
 * Drives the engine's input system and its script player through a real world and checks what a
 * game would read back in each frame. Pointer, key, axis and text input is put in through Sys, and
 * Frame then advances the world by one step of 1/60 s, which turns what was injected into that
 * frame's state. Injection therefore has to come before the step whose result is asserted. The
 * last two tests cover InputScript, first the errors for bad lines, then a script played against
 * the world clock.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly TestWorld w = new();
    private InputSystem Sys => w.World.System<InputSystem>();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Runs the injection before the step, so the returned values are those of the very frame that
    /// takes the events up. With no touch the phase is null, and GetTouch(0) is not called.
    /// </summary>
    private (int Count, TouchPhase? Phase, bool Down, bool Up) Frame(Action<InputSystem>? inject = null)
    {
        inject?.Invoke(Sys);
        w.World.Step(1f / 60f);
        return (Sys.TouchCount, Sys.TouchCount > 0 ? Sys.GetTouch(0).phase : null, Sys.PointerDownThisFrame, Sys.PointerUpThisFrame);
    }

    [Fact]
    public void The_pointer_is_touch_zero_through_its_phases()
    {
        var a = new Vector2(100, 200);
        var b = new Vector2(130, 180);
        Assert.Equal((1, TouchPhase.Began, true, false), Frame(s => s.PointerDown(a)));
        Assert.Equal((1, TouchPhase.Stationary, false, false), Frame());
        Assert.Equal((1, TouchPhase.Moved, false, false), Frame(s => s.PointerMove(b)));
        // The delta spans the whole move of this frame: (130, 180) - (100, 200) = (30, -20).
        Assert.Equal(b - a, Sys.GetTouch(0).deltaPosition);
        // A released touch still counts as one touch during its Ended frame, so its last position
        // can be read; the count falls to 0 only in the frame after.
        Assert.Equal((1, TouchPhase.Ended, false, true), Frame(s => s.PointerUp(b)));
        Assert.Equal(b, Sys.GetTouch(0).position);
        Assert.Equal(0, Sys.GetTouch(0).fingerId);
        Assert.Equal((0, (TouchPhase?)null, false, false), Frame());
    }

    [Fact]
    public void A_press_and_release_in_one_frame_shows_the_press_now_and_the_release_next_frame()
    {
        var p = new Vector2(10, 10);
        // Both events arrive before the same step. The release is held over to the next one, so
        // code that polls once per frame sees both edges.
        Assert.Equal((1, TouchPhase.Began, true, false), Frame(s => { s.PointerDown(p); s.PointerUp(p); }));
        Assert.Equal((1, TouchPhase.Ended, false, true), Frame());
        Assert.Equal((0, (TouchPhase?)null, false, false), Frame());
    }

    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 1f, 1f)]
    [InlineData(new[] { KeyCode.S, KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f, 0f)]
    public void Arrow_keys_and_wasd_drive_the_named_axes(KeyCode[] held, float horizontal, float vertical)
    {
        // Two keys for the same direction do not add up (S with the down arrow gives -1, not -2),
        // opposite keys cancel to 0, and a diagonal stays (1, 1) without being normalised.
        foreach (var k in held) Sys.SetKeyHeld(k, true);
        Frame();
        Assert.Equal((horizontal, vertical), (Sys.GetAxis("Horizontal"), Sys.GetAxis("Vertical")));
    }

    [Fact]
    public void The_joystick_axis_wins_over_the_keys_while_off_centre_and_is_clamped()
    {
        Sys.SetKeyHeld(KeyCode.RightArrow, true);
        Sys.SetVirtualAxis("Horizontal", -3f);
        Frame();
        Assert.Equal(-1f, Sys.GetAxis("Horizontal"));
        // An axis at 0 counts as centred and gives way to the key that is still held. No step
        // comes in between: the axis is worked out when it is read.
        Sys.SetVirtualAxis("Horizontal", 0f);
        Assert.Equal(1f, Sys.GetAxis("Horizontal"));
    }

    /// <summary>The gamepad's left stick (right and up positive): centred inside the dead zone, rescaled beyond it.</summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    public void The_gamepad_stick_feeds_the_axes_beyond_its_dead_zone(float x, float y, float horizontal, float vertical)
    {
        // Length is limited to 1 with the direction kept: (3, 4) has length 5 and reads (0.6,
        // 0.8). A push of 0.15 reads 0, and 0.6 reads 0.5 rather than 0.6 because of the
        // rescaling.
        Sys.SetGamepadStick(new System.Numerics.Vector2(x, y));
        Frame();
        Assert.Equal(horizontal, Sys.GetAxis("Horizontal"), 0.001f);
        Assert.Equal(vertical, Sys.GetAxis("Vertical"), 0.001f);
    }

    [Fact]
    public void The_on_screen_joystick_wins_over_the_gamepad_stick_which_wins_over_the_keys()
    {
        Sys.SetKeyHeld(KeyCode.LeftArrow, true);
        Sys.SetGamepadStick(new System.Numerics.Vector2(1f, 0f));
        // The three sources hold different values (-0.5, 1 and -1), so the number read tells which
        // one won as they are centred one by one.
        Sys.SetVirtualAxis("Horizontal", -0.5f);
        Frame();
        Assert.Equal(-0.5f, Sys.GetAxis("Horizontal"));
        Sys.SetVirtualAxis("Horizontal", 0f);
        Assert.Equal(1f, Sys.GetAxis("Horizontal"));
        Sys.SetGamepadStick(System.Numerics.Vector2.Zero);
        Assert.Equal(-1f, Sys.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_key_press_and_typed_text_last_one_frame()
    {
        Frame(s => { s.KeyPress(KeyCode.Return); s.TypeText("Ada"); });
        Assert.True(Sys.GetKeyDown(KeyCode.Return));
        Assert.Equal("Ada", Sys.TypedText);
        // No release is injected: the key press ends by itself with the next step, and the typed
        // text is emptied with it.
        Frame();
        Assert.False(Sys.GetKey(KeyCode.Return));
        Assert.Equal("", Sys.TypedText);
    }

    [Theory]
    [InlineData("tap 0.5 0.5", "expected '<seconds> <action> ...'")]
    [InlineData("-1 tap 0.5 0.5", "a finite number of seconds, 0 or more")]
    [InlineData("NaN tap 0.5 0.5", "a finite number of seconds, 0 or more")]
    [InlineData("Infinity key Return", "a finite number of seconds, 0 or more")]
    [InlineData("1 tap 0.5", "fractions 0..1")]
    [InlineData("1 tap NaN 0.5", "fractions 0..1")]
    [InlineData("1 tap 1.5 0.5", "fractions 0..1")]
    [InlineData("1 jump", "unknown or incomplete action")]
    [InlineData("1 tap-object", "unknown or incomplete action")]
    [InlineData("1 key Banana", "unknown or incomplete action")]
    public void A_bad_script_line_names_its_file_and_line(string bad, string problem)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# fine\n0.1 tap 0.5 0.5\n" + bad + "\n", "play.txt"));
        Assert.Contains("play.txt:3:", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_script_is_played_in_time_order_with_taps_released_one_frame_later()
    {
        // Script taps are fractions of the screen, so at 500 by 1000 the tap at 0.2 0.3 lands on
        // (100, 300).
        w.World.System<ScreenSystem>().SetSize(500, 1000);
        Sys.AddObjectLocator(InputSystem.SceneLocator, name => name == "Button_Start" ? new Vector2(250, 800) : null);
        var script = InputScript.Parse("""
            0.10 tap-object Button_Start   # by name
            0.05 tap 0.2 0.3
            0.20 key Return
            """);
        // The events are sorted by time, not kept as written: the tap at 0.05 stands second in the
        // text but comes first here.
        Assert.Equal(new[] { InputScript.Action.Tap, InputScript.Action.TapObject, InputScript.Action.Key }, script.Events.Select(e => e.Action));
        w.World.System<ScriptPlayer>().Play(script);

        var presses = new List<(double Time, Vector2 At, bool Down)>();
        bool returnSeen = false;
        while (w.World.Time.Clock < 0.3)
        {
            w.World.Step(1f / 60f);
            if (Sys.PointerDownThisFrame) presses.Add((w.World.Time.Clock, Sys.PointerPosition, true));
            if (Sys.PointerUpThisFrame) presses.Add((w.World.Time.Clock, Sys.PointerPosition, false));
            returnSeen |= Sys.GetKeyDown(KeyCode.Return);
        }

        // Each position appears twice, once for the press and once for its release.
        Assert.Equal(new[] { new Vector2(100, 300), new Vector2(100, 300), new Vector2(250, 800), new Vector2(250, 800) }, presses.Select(p => p.At));
        Assert.Equal(new[] { true, false, true, false }, presses.Select(p => p.Down));
        // A press shows in the first step whose clock has reached its time, so it may come up to
        // one frame late; 1e-6 allows for rounding.
        Assert.InRange(presses[0].Time, 0.05, 0.05 + 1.0 / 60 + 1e-6);
        Assert.Equal(1.0 / 60, presses[1].Time - presses[0].Time, 6);
        Assert.InRange(presses[2].Time, 0.10, 0.10 + 1.0 / 60 + 1e-6);
        Assert.True(returnSeen);
        Assert.True(w.World.System<ScriptPlayer>().Finished);
    }
}
