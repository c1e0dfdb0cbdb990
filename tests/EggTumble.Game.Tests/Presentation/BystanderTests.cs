/*
 * Projects the bystanders' mesh points into the window for each level at three window sizes, and
 * requires that all or none of them show, depending on the window's shape. It then casts rays from
 * the camera at points up each figure's height and fails if a piece of the level is hit first.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.Presentation;

/// <summary>The two bystanders beside the puzzle: never cut by the window's edge, and never behind a piece.</summary>
public sealed class BystanderTests
{
    private static readonly string[] Bystanders = { "Bot_1", "Bot_2" };

    public static TheoryData<int, string> Levels() => LevelSolutionTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_bystander_is_wholly_in_view_or_wholly_out_and_no_piece_stands_in_front_of_it(int index, string name)
    {
        using var scene = new LevelScene(index);
        scene.Game.PressStart();
        var cam = Camera.main!;
        foreach (var (w, h, inView) in new[] { (540, 960, false), (1920, 1080, true), (1024, 768, true) })
        {
            scene.World.System<ScreenSystem>().SetSize(w, h);
            foreach (var bot in Bystanders)
            {
                var figure = scene.World.FindByPath("GamePlay/" + bot)!.transform;
                var at = $"{bot} in {name} at {w}x{h}";
                // Each vertex goes from its part's local space to the world and then to the
                // screen, so the drawn shape is judged and not just a pivot.
                var points = figure.GetComponentsInChildren<MeshRenderer>()
                    .SelectMany(r => PrimitiveMeshes.Get(r.mesh, 8).Positions.Select(v => cam.WorldToScreenPoint(Vector3.Transform(v, r.transform.localToWorldMatrix))))
                    .ToList();
                // Z > 0 keeps out points behind the camera, whose X and Y could still fall within
                // the window.
                int shown = points.Count(p => p.Z > 0 && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h);
                Assert.True(shown == 0 || shown == points.Count, $"{at}: {shown} of its {points.Count} points are in the window");
                // The portrait window shows the puzzle's column alone; a wider one shows the bystanders beside it.
                Assert.True(inView == (shown > 0), $"{at}: {(shown > 0 ? "in view" : "out of view")}");

                float tall = 1.8f * figure.lossyScale.Y;
                // Ten heights, from a tenth of the figure's up to its top: at scale 1, 0.18 to
                // 1.8. A hit counts only if it lies under the level's root.
                for (int k = 1; k <= 10; k++)
                {
                    var s = cam.WorldToScreenPoint(figure.position + new Vector3(0, tall * k / 10f, 0));
                    if (Physics.Raycast(cam.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit) && hit.transform.IsChildOf(scene.Root.transform))
                        Assert.Fail($"{at}: {hit.transform.PathFromRoot()} stands in front of it");
                }
            }
        }
    }
}
