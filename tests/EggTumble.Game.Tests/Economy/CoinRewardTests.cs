/*
 * Checks how the coins of a win fly into the coin counter and when each one is added to the
 * balance. The first three tests play the real scene through GameHarness, while the later ones use
 * PathPoint alone, a single hand-made coin, or the stream that Stream builds in a TestWorld. The
 * balance is static on UserProfile, so the harness tests measure from the balance they find, and
 * the fixture tests write zero to it at the end so that no coins leak into another test.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.LevelObjects;
using EggTumble.Game.Tests.Screens;

namespace EggTumble.Game.Tests.Economy;

/// <summary>The win's reward: coins that fly into the coin counter, in the real scene and on small fixtures.</summary>
public class CoinRewardTests
{
    /// <summary>
    /// The expected payout of one won level. It is also the number of arrivals, since the first
    /// test hears the collect sound this many times.
    /// </summary>
    private const int Reward = 25;

    /// <summary>
    /// Looks among the children of CoinCollect, where GetComponent can give null for an object that
    /// is no coin; OfType drops those. A coin that has landed and been destroyed no longer counts.
    /// </summary>
    private static List<SlerpTest> CoinsInFlight(GameHarness h)
        => h.Find("ScreenContainer/Panel_LevelComplete/CoinCollect").transform.Children.Select(c => c.gameObject.GetComponent<SlerpTest>()).OfType<SlerpTest>().ToList();

    [Fact]
    public void A_win_pays_its_reward_coin_by_coin_and_the_complete_screen_counter_follows()
    {
        using var h = new GameHarness();
        h.ShowResult(won: true);
        int before = UserProfile.CoinBalance;
        var label = h.Find("ScreenContainer/Panel_LevelComplete/CoinCounter/Text_Coins").GetComponent<Text>()!;

        // Holds only the distinct balances in order. It starts with the opening balance so that
        // the first arrival also forms a pair for the step check below.
        var balances = new List<int> { before };
        var peak = 0;
        // Stops as soon as the reward is complete, and after 200 frames at the latest, so a stream
        // that stalls fails the next assertion instead of hanging.
        for (int frame = 0; frame < 200 && UserProfile.CoinBalance < before + Reward; frame++)
        {
            h.Host.RunFrame();
            peak = Math.Max(peak, CoinsInFlight(h).Count);
            if (UserProfile.CoinBalance != balances[^1]) balances.Add(UserProfile.CoinBalance);
        }
        Assert.Equal(before + Reward, UserProfile.CoinBalance);
        // A stream that sent its next coin only after the last had landed would peak at 1.
        Assert.True(peak > 10, $"at most {peak} coins were in the air at once");
        // Each arrival adds one coin, and most frames see at most one arrival.
        Assert.All(balances.Zip(balances.Skip(1)), p => Assert.InRange(p.Second - p.First, 1, 2));
        Assert.Equal((before + Reward).ToString(), label.text);
        Assert.Equal(Reward, Sounds.Count(h, "CoinCollect"));
        // Gives the last coin a moment to be removed after it has paid.
        h.Run(0.2);
        Assert.Empty(CoinsInFlight(h));
    }

    /// <summary>
    /// The cases leave early and late in the stream, by either button. The two assertions before
    /// the tap prove that the case is real: coins are flying and part of the reward is still
    /// unpaid.
    /// </summary>
    [Theory]
    [InlineData("Button_Next", 0.55)]
    [InlineData("Button_Home", 0.55)]
    [InlineData("Button_Next", 1.5)]
    public void Leaving_the_complete_screen_while_coins_are_in_the_air_still_pays_the_whole_reward_once(string button, double after)
    {
        using var h = new GameHarness();
        h.ShowResult(won: true);
        int before = UserProfile.CoinBalance;
        h.Run(after);
        Assert.NotEmpty(CoinsInFlight(h));
        Assert.True(UserProfile.CoinBalance < before + Reward);
        h.TapObject(button);
        h.Run(0.5);
        Assert.True(h.Panel("Panel_Start").activeSelf);     // the scene was reloaded
        Assert.Equal(before + Reward, UserProfile.CoinBalance); // re-read from the saved document
        // Three more seconds would bring out a coin that survived the reload and paid a second
        // time.
        h.Run(3);
        Assert.Equal(before + Reward, UserProfile.CoinBalance);
    }

    [Fact]
    public void Coins_paid_as_the_game_ends_are_not_paid_again_when_their_screen_goes_away_after()
    {
        using var h = new GameHarness();
        h.ShowResult(won: true);
        int before = UserProfile.CoinBalance;
        h.Run(0.6);
        Assert.NotEmpty(CoinsInFlight(h));
        // The quit message makes the flying coins pay at once, without another frame. The coin
        // objects may still exist, so hiding their panel next must not trigger a second payment.
        h.World.SendToAll("OnApplicationQuit");
        Assert.Equal(before + Reward, UserProfile.CoinBalance);
        ScreenContainer.Instance!.HidePanel(h.Panel("Panel_LevelComplete"));
        h.Run(2);
        Assert.Equal(before + Reward, UserProfile.CoinBalance);
    }

    [Fact]
    public void Five_coins_leave_four_hundredths_of_a_second_apart_and_each_lands_a_second_later()
    {
        using var w = new TestWorld(seed: 1);
        // The loop below counts landings by the rise of this static balance, and the test ends by
        // comparing it with 5, so it has to begin at zero.
        UserProfile._CoinBalance = 0;
        var (anim, _) = Stream(w);
        var left = new Dictionary<SlerpTest, double>();
        var landed = new List<double>();
        var alive = new HashSet<SlerpTest>();
        anim.StartCoinnimation(5);
        // 120 steps of 0.01 s cover 1.2 s. The fifth coin leaves about 0.16 s after the first and
        // lands about 1.16 s after it.
        for (int frame = 0; frame < 120; frame++)
        {
            // A start is the clock at which a coin is first seen, as TryAdd succeeds once per
            // coin. Landings are read after the step, so both times are only as fine as one frame,
            // which the ranges below allow for.
            foreach (var t in anim.transform.Children)
                if (t.gameObject.GetComponent<SlerpTest>() is { } c && left.TryAdd(c, w.World.Time.Clock)) alive.Add(c);
            int balance = UserProfile.CoinBalance;
            w.World.Step(0.01f);
            // Two coins landing in the same step raise the balance by 2 and need two entries, or
            // landed would be too short for the pairing below.
            for (int k = 0; k < UserProfile.CoinBalance - balance; k++) landed.Add(w.World.Time.Clock);
        }
        var starts = left.Values.OrderBy(v => v).ToList();
        Assert.Equal(5, starts.Count);
        // The nominal gap is 0.04 s; with 0.01 s frames it can be seen as 0.04 or 0.05.
        for (int i = 1; i < 5; i++) Assert.InRange(starts[i] - starts[i - 1], 0.035, 0.055);
        Assert.Equal(5, UserProfile.CoinBalance);
        for (int i = 0; i < 5; i++) Assert.InRange(landed[i] - starts[i], 0.99, 1.04);
        UserProfile._CoinBalance = 0;
    }

    /// <summary>
    /// The first half tests the path formula on its own. At the midpoint the offset from the
    /// straight line must equal the bend, and at any of the 101 samples it may not exceed 0.2 on
    /// either axis. The second half checks that a real stream picks bends inside that limit.
    /// </summary>
    [Fact]
    public void A_small_spread_flight_stays_within_its_bend_of_the_straight_line_and_meets_the_bend_halfway()
    {
        var start = new Vector3(100, 200, 0);
        var end = new Vector3(-300, 900, 5);
        var bend = new Vector3(0.2f, -0.15f, 0);
        for (int i = 0; i <= 100; i++)
        {
            float u = i / 100f;
            var line = Vector3.Lerp(start, end, u);
            var p = SlerpTest.PathPoint(start, end, bend, u);
            // The extra thousandth absorbs single-precision error, as the coordinates are in the
            // hundreds while the bend is a fraction of one.
            Assert.InRange(MathF.Abs(p.X - line.X), 0, 0.2f + 1e-3f);
            Assert.InRange(MathF.Abs(p.Y - line.Y), 0, 0.2f + 1e-3f);
            Assert.Equal(line.Z, p.Z, 3);
        }
        var half = SlerpTest.PathPoint(start, end, bend, 0.5f) - Vector3.Lerp(start, end, 0.5f);
        Assert.Equal(bend.X, half.X, 3);
        Assert.Equal(bend.Y, half.Y, 3);

        using var w = new TestWorld(seed: 7);
        var (anim, _) = Stream(w);
        anim.StartCoinnimation(8);
        // 20 frames make 0.4 s. The eighth coin leaves after about 0.28 s and the first lands
        // after about 1 s, so the whole stream is in the air at once.
        w.Frames(20, 0.02f);
        var coins = anim.transform.Children.Select(c => c.gameObject.GetComponent<SlerpTest>()).OfType<SlerpTest>().ToList();
        Assert.Equal(8, coins.Count);
        Assert.All(coins, c => Assert.True(MathF.Abs(c.bending.X) <= 0.2f && MathF.Abs(c.bending.Y) <= 0.2f && c.bending.Z == 0, $"bend {c.bending}"));
        // A constant bend would pass the limit above, so at least two different ones are required.
        Assert.True(coins.Select(c => c.bending).Distinct().Count() > 1);
        // The coins are still flying here and may pay when their world is torn down, so the world
        // goes before the balance is cleared. The using disposes it a second time at the end of
        // the test.
        w.Dispose();
        UserProfile._CoinBalance = 0;
    }

    /// <summary>
    /// 2 s times 0.5 gives a flight of 1 s. Ignoring the factor would take 2 s and applying it
    /// twice 0.5 s, and either would fail the elapsed-time check.
    /// </summary>
    [Fact]
    public void The_flight_time_is_scaled_once_by_the_time_factor_and_a_coin_faces_its_way()
    {
        using var w = new TestWorld(seed: 1);
        UserProfile._CoinBalance = 0;
        var coin = w.Make("Coin").AddComponent<SlerpTest>();
        coin.timeToTravel = 2f;
        coin.TimeDecreaseFactor = 0.5f;
        coin.startPosition = Vector3.Zero;
        coin.endPosition = new Vector3(0, 100, 0);
        coin.coinsToAdd = 3;
        coin.StartAnimationProcess(true);
        double began = w.World.Time.Clock;
        int frames = 0;
        while (UserProfile.CoinBalance == 0 && frames++ < 400)
        {
            w.World.Step(0.01f);
            // Frame 50 is halfway through the flight. The way is straight up the Y axis, which is
            // an angle of 90 degrees.
            if (frames == 50) Assert.Equal(90f, MathUtil.ToEuler(coin.transform.rotation).Z, 0); // flying up
        }
        Assert.Equal(1.0, w.World.Time.Clock - began, 1);
        Assert.Equal(1f, coin.timeToTravel);
        Assert.Equal(3, UserProfile.CoinBalance);
        w.World.Step(0.01f);
        Assert.True(coin.gameObject == null);
        UserProfile._CoinBalance = 0;
    }

    /// <summary>A coin stream in an empty world: a holder with the two markers and a coin template.</summary>
    private static (CoinCollectAnimation, GameObject) Stream(TestWorld w)
    {
        // The holder stays inactive until the markers and the prefab are assigned, so the
        // animation component does not become active with empty fields.
        var holder = w.Make("Holder", active: false);
        var start = w.Make("Start", holder.transform);
        start.transform.position = new Vector3(0, 0, 0);
        var end = w.Make("End", holder.transform);
        end.transform.position = new Vector3(300, 400, 0);
        var anim = holder.AddComponent<CoinCollectAnimation>();
        GameAssembly.Register();
        anim.CoinObject = new ContentLibrary(ContentFolder.OfRepository).Load<Prefab>("Prefabs/Coin");
        anim.CoinStartPosition = start.transform;
        anim.CoinEndPosition = end.transform;
        holder.SetActive(true);
        return (anim, holder);
    }
}
