/*
 * Drives the text and the image flyer through one shared wrapper, so the same checks can run on
 * both kinds. A test builds its flyer inactive under a common parent, activates it, steps the
 * world in fixed frames and reads back local position, alpha and active state. Activation begins
 * the rest that comes before rising and fading, while a restart makes the flyer rise without it.
 * The expected numbers depend on the frame length and on the order in which delayed calls and
 * coroutines run within a frame, so a change to either means working them out again.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Profile;

namespace EggTumble.Game.Tests.Flyers;

/// <summary>The praise and emoji flyers on frames of 0.02 s: rest, rise, fade, switch off.</summary>
public sealed class FlyerTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly ProfileFixture fx = new();
    private readonly GameObject place;

    public FlyerTests()
    {
        place = new GameObject("Place", fx.World, new RectTransform());
        // The parent stands away from the origin, so a flyer that reset its world position instead
        // of its local one would not read as zero.
        place.transform.position = new Vector3(100, 200, 0);
        fx.World.AddToScene(place);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>One flyer seen the same way whichever kind it is.</summary>
    private sealed record Flyer(GameObject Go, Func<float> Alpha, Action<string?> Restart, Text? Label, Outline? Outline)
    {
        public Vector3 Local => Go.transform.localPosition;
    }

    /// <summary>
    /// The flyer is built switched off, because activation starts its routine and the component
    /// fields must be filled in by then. The alpha of 0.3 and the position (30, -40) are values
    /// that activation has to replace with 1 and zero.
    /// </summary>
    private Flyer Make(string kind, bool outline = true, string? sibling = null)
    {
        if (sibling is not null) fx.World.AddToScene(new GameObject(sibling, fx.World, new RectTransform()), place.transform);
        var go = new GameObject(kind, fx.World, new RectTransform());
        go.SetActive(false);
        Flyer flyer;
        if (kind == "text")
        {
            var label = go.AddComponent<Text>();
            label.color = new Color(1, 0.8f, 0.2f, 0.3f);
            var line = outline ? go.AddComponent<Outline>() : null;
            var fly = go.AddComponent<TextFlyerEffect>();
            (fly.myTextComponent, fly.myOutlineComponent, fly.initialOutlineColor, fly.msg) = (label, line, new Color(0.5f, 0.2f, 0, 0.6f), "Great!");
            flyer = new Flyer(go, () => label.color.a, fly.StartTextFlyer, label, line);
        }
        else
        {
            var image = go.AddComponent<Image>();
            image.color = new Color(1, 1, 1, 0.3f);
            var fly = go.AddComponent<ImageFlyerEffect>();
            fly.myImageComponent = image;
            flyer = new Flyer(go, () => image.color.a, fly.StartTextFlyer, null, null);
        }
        fx.World.AddToScene(go, place.transform);
        go.transform.localPosition = new Vector3(30, -40, 0);
        return flyer;
    }

    private void Run(double seconds)
    {
        // Rounding gives whole frame counts although 0.02 is not exact as a float: 0.98 s is 49
        // frames and 0.1 s is 5.
        for (int i = 0, n = (int)Math.Round(seconds / Dt); i < n; i++)
        {
            fx.World.Frame(Dt);
            fx.World.EndFrame();
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("image")]
    public void Rests_for_one_second_then_rises_at_move_speed_and_switches_itself_off_once_faded(string kind)
    {
        var f = Make(kind);
        // The second pass wakes the same flyer after it has switched itself off, so the faded
        // alpha and the raised position of the first pass must not survive.
        for (int pass = 0; pass < 2; pass++)
        {
            f.Go.SetActive(true);
            Assert.Equal((Vector3.Zero, 1f), (f.Local, f.Alpha()));

            Run(0.98);
            Assert.Equal((Vector3.Zero, 1f), (f.Local, f.Alpha()));

            Run(0.1);  // the delayed start runs at 1 s, after that frame's step
            float y = f.Local.Y;
            // One frame of rising is 0.02 × 50 = 1 unit, so between one and five of the last five
            // frames may have moved the flyer. The next five frames must then add exactly 5 units.
            Assert.InRange(y, Dt * 50 - 1e-3f, 5 * Dt * 50 + 1e-3f);
            Run(0.1);
            Assert.Equal(y + 5 * Dt * 50, f.Local.Y, 3);
            Assert.Equal(0f, f.Local.X);
            Assert.True(f.Alpha() < 1f);

            double switchedOffAt = 0;
            while (f.Go.activeSelf && switchedOffAt < 5)
            {
                float before = f.Alpha();
                Run(Dt);
                switchedOffAt += Dt;
                // Alpha may drop to 0.05 or less in one frame and be noticed only in the next, so
                // a flyer may stay active for a single frame below the limit.
                if (f.Go.activeSelf) Assert.True(f.Alpha() > 0.05f || before > 0.05f, "an active flyer whose alpha was already at 0.05 or less");
            }
            Assert.False(f.Go.activeSelf);
            Assert.True(f.Alpha() <= 0.05f);
            // A routine started by a frame handler first steps on the next frame, after the older ones,
            // and the routine started first writes last: the fade is linear over fadeSpeed seconds.
            // 51 resting frames, the first fade frame, 48 fading frames down to 1 - 48 × 0.02 = 0.04,
            // and the frame whose step sees it and switches the flyer off.
            Assert.InRange(1.2 + switchedOffAt, 100.5 * Dt, 102.5 * Dt);
        }
    }

    [Fact]
    public void Re_activating_while_the_start_is_pending_rests_a_full_second_again()
    {
        var f = Make("text");
        f.Go.SetActive(true);
        Run(0.6);
        f.Go.SetActive(false);
        f.Go.SetActive(true);
        // The clock is now at 1.5 s, past the 1 s mark of the first activation, so a start left
        // over from it would have moved the flyer. The second start is due at 1.6 s, and the last
        // run ends at 1.7 s.
        Run(0.9);
        Assert.Equal((Vector3.Zero, 1f), (f.Local, f.Alpha()));
        Run(0.2);
        Assert.True(f.Local.Y > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outline_starts_at_its_authored_colour_and_fades_with_the_label(bool withOutline)
    {
        var f = Make("text", withOutline);
        f.Go.SetActive(true);
        Assert.Equal("Great!", f.Label!.text);
        Assert.Equal(new Color(1, 0.8f, 0.2f, 1), f.Label.color);
        if (withOutline) Assert.Equal(new Color(0.5f, 0.2f, 0, 0.6f), f.Outline!.effectColor);

        Run(1.1);
        // Keeps the comparison in the middle of the fade, where neither end value could match by
        // chance.
        Assert.InRange(f.Label.color.a, 0.06f, 0.99f);
        Assert.Equal((1f, 0.8f, 0.2f), (f.Label.color.r, f.Label.color.g, f.Label.color.b));
        // Once the fade runs, the outline takes over the label's alpha as it is, not scaled by its
        // own 0.6, and keeps its red, green and blue.
        if (withOutline) Assert.Equal(new Color(0.5f, 0.2f, 0, f.Label.color.a), f.Outline!.effectColor);
    }

    [Fact]
    public void A_single_fade_reaches_its_target_after_its_time_and_ends_after_twice_that()
    {
        var f = Make("text");
        f.Go.SetActive(true);
        var fly = f.Go.GetComponent<TextFlyerEffect>()!;
        // Without its delayed start the flyer begins no fade of its own, so the one started below
        // is the only writer of the alpha.
        fly.CancelInvoke(nameof(TextFlyerEffect.setCanFadeTrue));
        var fade = fly.StartCoroutine(fly.FadeTo(0.2f, 1f));

        Run(0.5);
        // Halfway from 1 to 0.2 is 1 - 0.8 × 0.5 = 0.6.
        Assert.Equal(0.6f, f.Alpha(), 2);
        Run(0.5);
        Assert.Equal(0.2f, f.Alpha(), 3);
        Run(0.9);
        // At 1.9 s the routine is still running, though the target was reached at 1 s; the next
        // run ends at 2.02 s, just past twice the fade time.
        Assert.False(fade.IsFinished);
        Run(0.12);
        Assert.True(fade.IsFinished);
        Assert.Equal(0.2f, f.Alpha(), 3);
        Assert.True(f.Go.activeSelf);
    }

    [Theory]
    [InlineData("text", null, "")]
    [InlineData("text", "Superb!", "Superb!")]
    [InlineData("image", "ignored", null)]
    public void Restarting_shows_the_new_text_on_top_and_rises_at_once(string kind, string? text, string? shown)
    {
        var f = Make(kind, sibling: "Before");
        // The flyer now has one sibling on each side, so being last after the restart means that
        // it was moved.
        fx.World.AddToScene(new GameObject("After", fx.World, new RectTransform()), place.transform);
        f.Go.SetActive(true);
        Run(0.5);

        f.Restart(text);
        Assert.Same(f.Go.transform, place.transform.GetChild(place.transform.childCount - 1));
        if (shown is not null) Assert.Equal(shown, f.Label!.text);
        Run(0.1);
        // Five frames give the full 5 units although only half of the first rest had passed, so
        // the restart itself sets off the rise. The alpha is still 1 here, and the fade must have
        // begun by 1.06 s after the restart.
        Assert.Equal(5 * Dt * 50, f.Local.Y, 3);
        Assert.Equal(1f, f.Alpha());
        Run(0.96);
        Assert.True(f.Alpha() < 1f);
    }
}
