/*
 * Tests the coin, level and power counters, each built by Counter as a component with its label in
 * an otherwise empty world. A test sets static values on UserProfile, shows the counter, then
 * raises a change or steps the world and reads the label. Because those values and the events are
 * static, the statics are reset before and after every test.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.LevelObjects;

namespace EggTumble.Game.Tests.Economy;

/// <summary>The three HUD counters on small fixtures: a label and its counter in an empty world.</summary>
public sealed class HudCounterTests : IDisposable
{
    private readonly TestWorld w = new(seed: 1);

    /// <summary>
    /// xUnit creates a new instance for every test, so this runs before each one, after the world
    /// field has been created.
    /// </summary>
    public HudCounterTests() => GameStatics.Reset();

    public void Dispose()
    {
        // The world goes first, so whatever its counters do while being torn down happens before
        // the statics are reset.
        w.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Builds the counter while its object is inactive, so wire can connect the label before the
    /// counter is first shown. Activating the object comes last, which means the returned counter
    /// has already been shown and is listening.
    /// </summary>
    private T Counter<T>(Action<T, Text> wire, string initial = "") where T : Behaviour, new()
    {
        var go = w.Make("Counter", active: false);
        var label = go.AddComponent<Text>();
        label.text = initial;
        var counter = go.AddComponent<T>();
        wire(counter, label);
        go.SetActive(true);
        return counter;
    }

    [Fact]
    public void A_spending_counts_the_coin_label_down_over_one_second_and_ends_on_the_exact_balance()
    {
        UserProfile._CoinBalance = 500;
        var coins = Counter<CoinTextUpdater>((c, t) => c.txtCoins = t, "500");
        var label = coins.txtCoins!;
        UserProfile.DeductCoins(200);          // the event arrives with the deduction flag
        Assert.Equal("500", label.text);        // the first frame shows the start value
        var seen = new List<int>();
        // Eight steps of 0.125 s make exactly 1 s, since 0.125 has an exact binary form. The
        // fourth reading is at 0.5 s: 500 + (300 - 500) * 0.5 = 400.
        for (int i = 0; i < 8; i++)
        {
            w.World.Step(0.125f);
            seen.Add(int.Parse(label.text));
        }
        Assert.Equal(400, seen[3]);             // t = 0.5
        Assert.Equal(300, seen[^1]);
        // Equal to its own descending sort, so the label never rises on the way, though it may
        // repeat a value.
        Assert.Equal(seen.OrderByDescending(v => v), seen);
        Assert.All(seen, v => Assert.InRange(v, 300, 500));
    }

    /// <summary>
    /// The negative case tells truncation from rounding down, which would show -5.
    /// </summary>
    [Theory]
    [InlineData(500, 300, 0.5f, 400)]
    [InlineData(300, 500, 0.5f, 400)]
    [InlineData(10, 0, 0.99f, 0)]           // 0.1 truncates towards zero
    [InlineData(-10, 0, 0.55f, -4)]         // -4.5 truncates towards zero
    [InlineData(500, 300, 1.7f, 300)]       // t is clamped
    public void Count_down_values_are_truncated_single_precision_lerps(int from, int to, float t, int shown)
        => Assert.Equal(shown, CoinTextUpdater.CountValue(from, to, t));

    [Fact]
    public void An_addition_jumps_at_once_and_a_shown_counter_repaints_from_the_balance_after_a_tenth_of_a_second()
    {
        UserProfile._CoinBalance = 120;
        var coins = Counter<CoinTextUpdater>((c, t) => c.txtCoins = t, "999");
        // Five frames reach 0.08 s and the two further ones 0.112 s, so the repaint falls between
        // the two assertions.
        w.Frames(5, 0.016f);
        Assert.Equal("999", coins.txtCoins!.text);
        w.Frames(2, 0.016f);
        Assert.Equal("120", coins.txtCoins.text);

        // No frame runs between the addition and the check, so the label must be written by the
        // event itself: 120 + 230 = 350.
        UserProfile.AddCoins(230);
        Assert.Equal("350", coins.txtCoins.text);
    }

    [Fact]
    public void A_label_without_a_number_is_left_alone_by_a_spending_and_a_hidden_counter_does_not_listen()
    {
        UserProfile._CoinBalance = 100;
        var coins = Counter<CoinTextUpdater>((c, t) => c.txtCoins = t, "lots");
        UserProfile.DeductCoins(10);
        w.Frames(3, 0.1f);
        Assert.Equal("90", coins.txtCoins!.text); // the repaint after 0.1 s, not the count-down
        coins.gameObject.SetActive(false);
        // The balance is now 140, but the label keeps 90 because the counter is inactive.
        UserProfile.AddCoins(50);
        Assert.Equal("90", coins.txtCoins.text);
    }

    /// <summary>
    /// The number is padded to at least two digits and a longer one is not cut.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 00")]
    [InlineData(7, "Level 07")]
    [InlineData(9, "Level 09")]
    [InlineData(10, "Level 10")]
    [InlineData(123, "Level 123")]
    public void Level_caption(int level, string caption) => Assert.Equal(caption, UserLevelTextUpdater.Caption(level));

    [Fact]
    public void The_level_counter_follows_the_level_event_and_waits_for_a_profile_to_repaint()
    {
        UserProfile._UserCurrentLevel = 9;
        var level = Counter<UserLevelTextUpdater>((c, t) => c.txtLevel = t, "?");
        // Half a second is well past the tenth after which the coin counter repaints, so the
        // unchanged label shows that this counter is waiting.
        w.Frames(10, 0.05f);
        Assert.Equal("?", level.txtLevel!.text);   // no profile in this world
        level.OnUserLevelUpdatedEvent("");
        Assert.Equal("Level 09", level.txtLevel.text);
    }

    /// <summary>
    /// A count of zero or less reads "0" when the counter appears and "+" once a change is
    /// announced. A positive count reads the same both times.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "+")]
    [InlineData(-2, "0", "+")]
    [InlineData(3, "3", "3")]
    public void A_power_counter_shows_zero_when_shown_and_plus_after_a_later_change(int count, string whenShown, string afterChange)
    {
        // Two records share id 2 and the first one has to win: the label must follow count, not
        // the 7 of the later record.
        UserProfile._PowerDetails = new() { new PowerData(1, 9, "Bomb", 100), new PowerData(2, count, "Shrink", 150), new PowerData(2, 7, "Twin", 1) };
        var power = Counter<PowerCountUpdater>((c, t) => { c.powerID = 2; c.txtCount = t; }, "x");
        Assert.Equal(whenShown, power.txtCount!.text);
        new UserProfile().OnPowerCountUpdate(); // raises the power-count event
        Assert.Equal(afterChange, power.txtCount.text);
    }

    /// <summary>
    /// Id 0 stands for a counter with no power set, and id 5 has no record in the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_power_counter_without_an_id_or_a_record_leaves_its_label_when_shown(int powerId)
    {
        UserProfile._PowerDetails = new() { new PowerData(1, 4, "Bomb", 100) };
        var power = Counter<PowerCountUpdater>((c, t) => { c.powerID = powerId; c.txtCount = t; }, "x");
        Assert.Equal("x", power.txtCount!.text);
    }
}
