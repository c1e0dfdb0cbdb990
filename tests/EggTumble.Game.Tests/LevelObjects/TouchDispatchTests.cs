/*
 * Drives touches through the crate level and checks what they do to the blocks, the egg and the
 * manager's downObjectName. Playing opens the level and starts play, since a tap before the start
 * has no effect; most checks then press and release at screen points taken from the scene's parts.
 * A block is removed only when press and release resolve to the same target, and both pieces of
 * the crate resolve to the crate itself.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>Touches over the blocks of the crate level: a plain ice block, a crate made of two
/// primitive pieces, a stone block and a fixed metal shelf.</summary>
public sealed class TouchDispatchTests
{
    private const int CrateLevel = LevelIndex.Crate;

    /// <summary>
    /// Hands over a started scene; the caller owns it and must dispose it.
    /// </summary>
    private static LevelScene Playing()
    {
        var scene = new LevelScene(CrateLevel);
        scene.StartPlaying();
        return scene;
    }

    private static Material? Shown(ObjectInLevelBehaviour block) => block.myRenderer!.sharedMaterial;

    [Fact]
    public void A_tap_on_a_block_highlights_it_then_removes_it_with_its_effect_and_cue()
    {
        using var scene = Playing();
        using var log = Log.Capture();
        var ice = scene.Part("Ice_Top");
        var block = ice.GetComponent<ObjectInLevelBehaviour>()!;
        var at = scene.ScreenPointOf(ice);

        scene.Down(at);
        Assert.Same(block.objMat_Selected, Shown(block));
        Assert.Equal("Ice_Top", scene.Manager.downObjectName);
        // The press alone has already freed the egg, before the block is removed.
        Assert.False(scene.Egg.isKinematic);

        scene.Up(at);
        Assert.Same(block.objMat_Normal, Shown(block));
        Assert.False(ice.activeSelf);
        var shatter = scene.World.Roots.Single(r => r.name == "Shatter_Ice");
        Assert.Equal(ice.transform.position, shatter.transform.position);
        Assert.Equal("DistroyBlock", scene.Sounds().Last());
        Assert.Equal(new[] { "Touch Down object : Ice_Top", "Touch Down object : Ice_Top", "Touch Down and Up on Sameobject!!" }, log.Infos.Where(l => l.StartsWith("Touch")));
    }

    /// <summary>
    /// The left and right pieces resolve to the one crate, so pressing one and releasing on the
    /// other counts as the same target. Pressing the stone and releasing on the crate, or on
    /// nothing, leaves both standing.
    /// </summary>
    [Theory]
    [InlineData("Crate_Left", "Crate_Left", "Crate", true)]
    [InlineData("Crate_Left", "Crate_Right", "Crate", true)]
    [InlineData("Stone_Side", "Crate_Right", "Stone_Side", false)]
    [InlineData("Stone_Side", null, "Stone_Side", false)]
    public void The_release_goes_to_the_pressed_block_and_only_a_same_target_touch_removes_it(string down, string? up, string pressed, bool removed)
    {
        using var scene = Playing();
        var pressedBlock = scene.Part(pressed).GetComponent<ObjectInLevelBehaviour>()!;
        // Collected before the touch, so that a block removed by mistake is still in the list when
        // it is checked.
        var others = scene.Root.GetComponentsInChildren<ObjectInLevelBehaviour>().Where(b => b != pressedBlock).ToList();

        scene.Down(scene.ScreenPointOf(scene.Part(PathOf(down))));
        Assert.Equal(pressed, scene.Manager.downObjectName);
        Assert.Same(pressedBlock.objMat_Selected, Shown(pressedBlock));
        scene.Up(up is null ? LevelScene.EmptySky : scene.ScreenPointOf(scene.Part(PathOf(up))));

        Assert.Equal(!removed, pressedBlock.gameObject.activeSelf);
        // The highlight must be gone even when the release lands elsewhere and the block stays.
        Assert.Same(pressedBlock.objMat_Normal, Shown(pressedBlock));
        Assert.All(others, b => Assert.True(b.gameObject.activeSelf));
        Assert.All(others, b => Assert.Same(b.objMat_Normal, Shown(b)));
    }

    /// <summary>
    /// The crate's pieces are its children and need its name in the path: "Crate_Left" becomes
    /// "Crate/Crate_Left", while "Stone_Side" stays as it is.
    /// </summary>
    private static string PathOf(string part) => part.StartsWith("Crate_") ? "Crate/" + part : part;

    [Fact]
    public void A_touch_over_empty_space_or_a_fixed_part_releases_the_egg_and_removes_nothing()
    {
        using var scene = Playing();
        int blocks = scene.Root.GetComponentsInChildren<ObjectInLevelBehaviour>().Count;
        scene.Game.Tap(LevelScene.EmptySky);
        Assert.False(scene.Egg.isKinematic);
        scene.Tap(scene.Part("Backstop"));
        Assert.Equal(blocks, scene.Root.GetComponentsInChildren<ObjectInLevelBehaviour>().Count);
        Assert.Equal("", scene.Manager.downObjectName);
        Assert.Null(scene.Root.GetComponentInChildren<ParticleBurst>());
    }

    [Fact]
    public void Before_the_game_starts_a_tap_sends_nothing()
    {
        using var scene = new LevelScene(CrateLevel);
        using var log = Log.Capture();
        var ice = scene.Part("Ice_Top");
        scene.Tap(ice);
        Assert.True(ice.activeSelf);
        Assert.True(scene.Egg.isKinematic);
        Assert.Equal("", scene.Manager.downObjectName);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("Touch Down"));
    }

    [Fact]
    public void A_parentless_primitive_collider_stands_for_itself()
    {
        using var scene = Playing();
        var loose = new GameObject("Loose") { tag = MobileMouseEventHandler.PremitiveColliderTag };
        // There is no parent to pass the touch to, so the tagged object itself is returned; the
        // crate's piece below has one and gives the crate.
        Assert.Same(loose, MobileMouseEventHandler.ResolveTarget(loose));
        var part = scene.Part("Crate/Crate_Right");
        Assert.Same(scene.Part("Crate"), MobileMouseEventHandler.ResolveTarget(part));
    }
}
