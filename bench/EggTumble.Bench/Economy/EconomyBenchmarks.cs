using System.Numerics;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Bench.Economy;

/// <summary>
/// Opening the store in the real game scene, booted headless: the panel's enable handler reads the
/// profile, refreshes every tile of tab 1 and dresses the preview, and its counters subscribe.
/// Closing again is part of each operation. The button-press cue is left out (no sound hub), so the
/// figure is the store's own work. Budget: 1 ms.
/// </summary>
[MemoryDiagnoser]
public class StoreOpenBench
{
    private HeadlessGame game = null!;
    private GameObject panel = null!;
    private CoinTextUpdater coins = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Register();
        game = new HeadlessGame();
        game.Run(0.2);
        AudioManager.Instance = null;
        panel = game.Find("ScreenContainer/Panel_Store");
        panel.SetActive(true);
        coins = panel.GetComponentInChildren<CoinTextUpdater>() ?? throw new InvalidOperationException("the store has no coin counter");
        Open();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public int Open()
    {
        panel.SetActive(true);
        int shown = panel.GetComponent<StoreScreen>()!.DressID;
        panel.SetActive(false);
        coins.CancelInvoke(); // its repaint would run a tenth of a second later; no frame runs here
        return shown;
    }
}

/// <summary>
/// One headless frame while 50 reward coins are in the air (each turning to face its way and moving
/// on its bent path) with a coin, a level and a power counter subscribed to the profile's events.
/// Budget: 0.1 ms and no allocation per frame once the coins exist.
/// </summary>
[MemoryDiagnoser]
public class CoinFlightBench
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Register();
        world = BenchScene.NewWorld();
        world.Content = new ContentLibrary(ContentFolder.OfRepository);
        world.System<ScreenSystem>().SetSize(540, 960);
        var canvas = BenchScene.Make(world, "Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        Label<CoinTextUpdater>(canvas, (c, t) => c.txtCoins = t);
        Label<UserLevelTextUpdater>(canvas, (c, t) => c.txtLevel = t);
        Label<PowerCountUpdater>(canvas, (c, t) => { c.powerID = 1; c.txtCount = t; });

        var holder = BenchScene.Make(world, "CoinCollect", canvas.transform, new RectTransform());
        var start = BenchScene.Make(world, "CoinStart", holder.transform, new RectTransform());
        var end = BenchScene.Make(world, "CoinEnd", holder.transform, new RectTransform());
        ((RectTransform)end.transform).anchoredPosition = new Vector2(-400, 850);
        var stream = holder.AddComponent<CoinCollectAnimation>();
        stream.CoinObject = world.Content.Load<Prefab>("Prefabs/Coin");
        stream.CoinStartPosition = start.transform;
        stream.CoinEndPosition = end.transform;
        stream.StartCoinnimation(50);
        for (int i = 0; i < 150; i++)
        {
            world.Step(1f / 60f);
            foreach (var t in holder.transform.Children)
                if (t.gameObject.GetComponent<SlerpTest>() is { } coin) coin.timeToTravel = 1e6f; // in the air for good
        }
        int flying = holder.transform.Children.Count(t => t.gameObject.GetComponent<SlerpTest>() is not null);
        if (flying != 50) throw new InvalidOperationException($"{flying} coins in the air");
    }

    private void Label<T>(GameObject canvas, Action<T, Text> wire) where T : Behaviour, new()
    {
        var go = BenchScene.Make(world, typeof(T).Name, canvas.transform, new RectTransform());
        var text = go.AddComponent<Text>();
        text.text = "0";
        wire(go.AddComponent<T>(), text);
    }

    [GlobalCleanup]
    public void Cleanup() => world.UnloadScene();

    [Benchmark]
    public float Frame()
    {
        world.Step(1f / 60f);
        return world.Time.DeltaTime;
    }
}
