using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>The player's figure walked with the joystick's axes, and the joystick's touches kept away from the level.</summary>
public sealed class WalkingTests
{
    private static Transform Figure(LevelScene scene) => scene.World.FindByPath("GamePlay/MyPlayer")!.transform;

    private static void Hold(LevelScene scene, float h, float v)
    {
        var input = scene.World.System<InputSystem>();
        input.SetVirtualAxis(PlayerMovement.HorizontalAxis, h);
        input.SetVirtualAxis(PlayerMovement.VerticalAxis, v);
    }

    /// <summary>Half a second at full deflection: the move (clamped to the walk area) and the facing (null: unchanged).</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, null)]      // no input: stays and keeps facing
    [InlineData(0f, 1f, 0f, 1f, null)]      // straight up: away from the camera, facing kept (angle 0)
    [InlineData(0f, -1f, 0f, -0.6f, 180f)]  // straight down: stopped at the front edge of the walk area
    [InlineData(1f, 0f, 1f, 0f, 90f)]       // right as the player sees it
    [InlineData(-1f, 0f, -1f, 0f, 270f)]
    public void The_figure_walks_at_its_speed_on_the_ground_and_faces_its_travel(float h, float v, float dx, float dz, float? yaw)
    {
        using var scene = new LevelScene();
        scene.Game.PressStart();
        var figure = Figure(scene);
        var start = figure.position;
        float startYaw = figure.eulerAngles.Y;

        Hold(scene, h, v);
        scene.Run(0.5);

        var moved = figure.position - start;
        Assert.Equal(dx, moved.X, 0.05f);
        Assert.Equal(dz, moved.Z, 0.05f);
        Assert.Equal(start.Y, figure.position.Y, 0.001f);
        Assert.Equal(yaw ?? startYaw, figure.eulerAngles.Y, 0.5f);
        Assert.True(scene.Egg.isKinematic); // walking does not release the egg
    }

    [Fact]
    public void Nothing_walks_before_the_level_runs_after_it_ends_or_in_tap_to_move_mode()
    {
        using var scene = new LevelScene();
        var figure = Figure(scene);
        var movement = figure.GetComponent<PlayerMovement>()!;
        var start = figure.position;
        Hold(scene, 1f, 1f);
        scene.Run(1.0);
        Assert.Equal(start, figure.position); // the start screen

        Hold(scene, 0f, 0f);
        scene.Game.PressStart();
        movement.SetToTapAndMove(true);
        Hold(scene, 1f, 1f);
        scene.Run(0.5);
        Assert.Equal(start, figure.position);

        movement.SetToTapAndMove(false);
        UserProfile.Instance!.IsGameStart = false;
        scene.Run(0.5);
        Assert.Equal(start, figure.position);

        UserProfile.Instance.IsGameStart = true;
        scene.World.Paused = true; // the clock stands still: run frames, not seconds
        for (int i = 0; i < 30; i++) scene.Game.Host.RunFrame();
        Assert.Equal(start, figure.position);
    }

    [Fact]
    public void A_drag_on_the_joystick_over_a_block_walks_the_figure_and_leaves_the_block_and_the_egg_alone()
    {
        using var scene = new LevelScene(0);
        scene.Game.PressStart();
        var plank = scene.Part("Plank_Wood");
        var at = scene.ScreenPointOf(plank);
        var stick = scene.World.FindByPath("ScreenContainer/Panel_GamePlay/Joystick")!;
        var rect = (RectTransform)stick.transform;
        rect.anchoredPosition = Canvas.ScreenToCanvas(at, Screen.width, Screen.height);
        var figure = Figure(scene);
        var start = figure.position;

        scene.Down(at);
        World(scene).PointerMove(at + new Vector2(40, 0));
        scene.Run(0.5);
        Assert.True(stick.GetComponent<VirtualJoystick>()!.isHeld);
        scene.Up(at);

        Assert.True(plank.activeSelf);
        Assert.True(scene.Egg.isKinematic);
        Assert.Null(scene.World.FindAll<MobileMouseEventHandler>().Single().mouseDownObject);
        Assert.True(figure.position.X > start.X + 0.5f);

        // The same tap with the joystick out of the way removes the plank.
        rect.anchoredPosition = new Vector2(190, 190);
        scene.Tap(plank);
        Assert.False(plank.activeSelf);
    }

    private static InputSystem World(LevelScene scene) => scene.World.System<InputSystem>();

    public static TheoryData<int, string> Levels() => LevelSolutionTests.Levels();

    /// <summary>Ten seconds of walking with the keys, in every direction, while the solution plays: the level is still won.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Walking_with_the_keys_while_the_solution_plays_still_wins(int index, string name)
    {
        GameStatics.Reset();
        KeyCode[][] pattern = { new[] { KeyCode.RightArrow }, new[] { KeyCode.W }, new[] { KeyCode.LeftArrow, KeyCode.S }, new[] { KeyCode.D, KeyCode.UpArrow }, new[] { KeyCode.A }, new[] { KeyCode.DownArrow } };
        float walked = 0f;
        var result = LevelReplay.Run(ContentFolder.OfRepository, index, prepare: host =>
        {
            Vector3? last = null;
            host.World.System<InputSystem>().Poll = input =>
            {
                double t = host.World.Time.Clock - 2.5;
                var now = t is >= 0 and < 10 ? pattern[(int)(t / 1.25) % pattern.Length] : Array.Empty<KeyCode>();
                foreach (var key in pattern.SelectMany(k => k)) input.SetKeyHeld(key, now.Contains(key));
                var p = host.World.FindByPath("GamePlay/MyPlayer")!.transform.position;
                if (last is { } l) walked += Vector3.Distance(l, p);
                last = p;
            };
        });
        Assert.True(result.Won, $"{name}: {result.Problem ?? "not won while walking"}");
        Assert.True(walked > 2f, $"{name}: the figure walked only {walked:0.00}");
    }
}
