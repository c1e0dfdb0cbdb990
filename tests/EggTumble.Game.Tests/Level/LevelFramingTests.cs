using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>
/// The camera frames each level whole in every window shape: the level's extent in view from
/// wherever the follow can slide the camera, clear of the HUD, the pit along the bottom, and
/// neither the pit's ends nor the ground's sides in sight.
/// </summary>
public sealed class LevelFramingTests
{
    /// <summary>Portrait phone, a taller phone, portrait tablet, 16:9, 4:3, 21:9.</summary>
    private static readonly (int W, int H)[] Windows = { (540, 960), (1080, 2400), (768, 1024), (1920, 1080), (1024, 768), (2520, 1080) };

    public static TheoryData<int, string> Levels() => LevelSolutionTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_whole_level_is_in_view_and_the_scenery_has_no_edge_in_sight(int index, string name)
    {
        using var scene = new LevelScene(index);
        var extent = scene.Root.GetComponent<LevelExtent>()!;
        var follow = Camera.main!.GetComponent<CamFollowCustom>()!;
        var hud = new[] { "Image_LevelBadge", "Button_Reload", "Button_Pause" }
            .Select(n => (RectTransform)scene.World.FindByPath("ScreenContainer/Panel_GamePlay/" + n)!.transform).ToList();
        var band = scene.Root.transform.Find("Pit/Floor/Band")!;
        var grounds = GamePlay.Instance!.currentLevelObject!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.gameObject.name.StartsWith("Ground", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(grounds);

        foreach (var (w, h) in Windows)
        {
            scene.World.System<ScreenSystem>().SetSize(w, h);
            scene.Game.Host.RunFrame();
            var cam = Camera.main!;
            foreach (float x in new[] { follow.myCamClampX.X, follow.myCamClampX.Y })
            {
                var p = cam.transform.position;
                cam.transform.position = new Vector3(x + follow.offset.X, p.Y, p.Z);
                var at = $"{name} at {w}x{h}, camera at x = {x}";
                Vector2 Screen(Vector3 world) { var s = cam.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

                var corners = new[] { extent.min, new Vector2(extent.min.X, extent.max.Y), extent.max, new Vector2(extent.max.X, extent.min.Y) }
                    .Select(c => Screen(scene.Root.transform.TransformPoint(new Vector3(c, 0)))).ToList();
                var box = new Rect(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Y) - corners.Min(c => c.Y));
                Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= w && box.yMax <= h, $"{at}: the level's extent {box} is not wholly in the window");
                foreach (var element in hud)
                    Assert.False(box.Overlaps(element.GetScreenRect(w, h)), $"{at}: the level's extent {box} runs under {element.gameObject.name}");

                // The pit shows along the bottom from edge to edge.
                var top = band.TransformPoint(new Vector3(0, 0.5f, -0.5f));
                Assert.InRange(Screen(new Vector3(p.X, top.Y, top.Z)).Y, 0f, h);
                Assert.True(Screen(band.TransformPoint(new Vector3(-0.5f, 0.5f, -0.5f))).X < 0 && Screen(band.TransformPoint(new Vector3(0.5f, 0.5f, -0.5f))).X > w,
                    $"{at}: an end of the pit is in sight");

                // The ground's sides stay outside the window from its front to its far edge.
                foreach (var ground in grounds)
                    foreach (float z in new[] { -0.5f, 0.5f })
                    {
                        var left = Screen(ground.transform.TransformPoint(new Vector3(-0.5f, 0.5f, z)));
                        var right = Screen(ground.transform.TransformPoint(new Vector3(0.5f, 0.5f, z)));
                        Assert.True(left.X < 0 && right.X > w, $"{at}: a side of {ground.gameObject.name} is in sight ({left.X:0}, {right.X:0})");
                    }
                cam.transform.position = p;
            }
        }
    }
}
