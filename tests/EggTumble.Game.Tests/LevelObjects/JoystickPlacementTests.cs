using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>The joystick in the window's bottom-left corner, clear of every level's puzzle and of the figure, in every window shape.</summary>
public sealed class JoystickPlacementTests
{
    private static readonly (int W, int H)[] Windows = { (540, 960), (1920, 1080), (1024, 768) };

    public static TheoryData<int, string> Levels() => LevelSolutionTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_joystick_sits_in_the_windows_corner_clear_of_the_pieces_and_the_figure(int index, string name)
    {
        using var scene = new LevelScene(index);
        scene.Game.PressStart();
        var stick = (RectTransform)scene.World.FindByPath("ScreenContainer/Panel_GamePlay/Joystick")!.transform;
        var figure = scene.World.FindByPath("GamePlay/MyPlayer")!.transform;
        var ui = scene.World.System<UiSystem>();
        foreach (var (w, h) in Windows)
        {
            scene.World.System<ScreenSystem>().SetSize(w, h);
            scene.Game.Host.RunFrame();
            var at = $"{name} at {w}x{h}";
            var box = stick.GetScreenRect(w, h);
            float scale = Canvas.Fit(w, h).Scale;

            // On the bottom edge of the window itself (not of the portrait column), on its left, and not shrunk to a dot.
            Assert.True(box.xMin >= 0 && box.xMin < w / 3f && box.yMax <= h && box.yMax > h - 40 * scale, $"{at}: the joystick is at {box}");
            Assert.True(box.width >= 120 * scale - 0.5f, $"{at}: the joystick is only {box.width:0} px across");
            Assert.Same(stick.gameObject, ui.Raycast(box.center));

            // No ray through the joystick meets a piece of the puzzle.
            var cam = Camera.main!;
            for (int i = 0; i <= 8; i++)
                for (int j = 0; j <= 8; j++)
                {
                    var p = new Vector2(box.xMin + box.width * i / 8f, box.yMin + box.height * j / 8f);
                    if (Physics.Raycast(cam.ScreenPointToRay(p), out var hit) && hit.transform.IsChildOf(scene.Root.transform))
                        Assert.Fail($"{at}: the joystick covers {hit.transform.PathFromRoot()} at {p}");
                }

            // Nor does it cover the figure, from its feet to the top of its head.
            var controller = figure.GetComponent<CharacterController>()!;
            float tall = controller.height * figure.lossyScale.Y;
            for (int k = 0; k <= 10; k++)
            {
                var s = cam.WorldToScreenPoint(figure.position + new Vector3(0, tall * k / 10f, 0));
                Assert.False(box.Contains(new Vector2(s.X, s.Y)), $"{at}: the joystick covers the figure at {s}");
            }
        }
    }
}
