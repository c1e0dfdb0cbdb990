/*
 * Measures what a frame of a UI-heavy scene costs without a window. Setup builds the world once,
 * and the benchmarks then run over that same world, so its clock and the moving objects carry on
 * from one call to the next. Frame steps the world, which runs the two nested behaviours, and then
 * asks the UI system for its draw list. DrawListOnly skips the step, so the difference between the
 * two is the cost of stepping.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;

namespace EggTumble.Bench.UI;

/// <summary>
/// One headless frame of a 300-object scene: a canvas of 200 UI elements (panels, images, labels with
/// outlines, buttons, a few flyers moved every frame) and 100 plain objects with a frame handler,
/// then the UI draw list. Budget: 0.3 ms, no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private World world = null!;
    private UiSystem ui = null!;

    public sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0, 90 * Time.deltaTime, 0));
    }

    public sealed class Flyer : Behaviour
    {
        private float phase;

        protected override void Update()
        {
            // The height wraps at 400: a phase of 10 gives 500 % 400 = 100, so the flyer jumps
            // back to 0 every 8 seconds.
            phase += Time.deltaTime;
            transform.localPosition = new Vector3(100 * MathF.Sin(phase), 50 * phase % 400, 0);
            transform.localEulerAngles = new Vector3(0, 0, 30 * phase);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.NewWorld();
        world.System<ScreenSystem>().SetSize(540, 960);
        ui = world.System<UiSystem>();

        var canvas = Ui("Canvas", null, Vector2.Zero, Vector2.Zero);
        canvas.AddComponent<Canvas>();
        int count = 0;
        for (int p = 0; p < 20; p++)
        {
            // Two columns at x = -270 and 270, ten rows from y = -900 up to 720.
            var panel = Ui($"Panel{p}", canvas, new Vector2(500, 160), new Vector2(p % 2 * 540 - 270, p / 2 * 180 - 900));
            panel.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f, 0.8f);
            count++;
            for (int k = 0; k < 9; k++, count++)
            {
                // Nine items, 52 apart, run from -208 to 208 and so sit centred on the panel.
                var child = Ui($"Item{p}_{k}", panel, new Vector2(50, 50), new Vector2(k * 52 - 208, 0));
                switch (k % 3)
                {
                    case 0:
                        child.AddComponent<Image>();
                        child.AddComponent<Button>();
                        break;
                    case 1:
                        var text = child.AddComponent<Text>();
                        text.text = "x" + k;
                        text.fontSize = 30;
                        child.AddComponent<Outline>();
                        break;
                    default:
                        child.AddComponent<Image>();
                        // One flyer a panel, 20 in all.
                        if (k == 8) child.AddComponent<Flyer>();
                        break;
                }
            }
        }
        // 20 panels with 9 items each make 200; the canvas is not counted. A changed loop fails
        // here instead of timing another scene.
        if (count != 200) throw new InvalidOperationException($"built {count} UI elements");
        for (int i = 0; i < 100; i++) BenchScene.Make(world, $"Block{i}").AddComponent<Spinner>();
        // Warm-up frames keep first-frame work out of the timings.
        for (int i = 0; i < 10; i++) Frame();
    }

    private GameObject Ui(string name, GameObject? parent, Vector2 size, Vector2 at)
    {
        // The RectTransform is handed in at creation, which the cast below relies on.
        var go = BenchScene.Make(world, name, parent?.transform, new RectTransform());
        var rt = (RectTransform)go.transform;
        // A zero size, as the canvas passes, leaves the transform's own size alone.
        if (size != Vector2.Zero) rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return go;
    }

    [Benchmark]
    public int Frame()
    {
        world.Step(1f / 60f);
        return ui.BuildDrawList(540, 960).Count;
    }

    /// <summary>The draw list alone, to tell its share of the frame.</summary>
    [Benchmark]
    public int DrawListOnly() => ui.BuildDrawList(540, 960).Count;
}
