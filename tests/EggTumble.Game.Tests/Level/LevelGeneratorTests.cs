/*
 * Compares the level generator's output with the repository's content, then checks that content
 * through Validation and in a booted scene. LevelExtentTests builds the levels one after another
 * in a single LevelScene and measures the LevelExtent on each root.
 */
using EggTumble.LevelGen;

namespace EggTumble.Game.Tests.Level;

/// <summary>The level files are what the generator writes, and the generator stops at an authoring mistake.</summary>
public sealed class LevelGeneratorTests
{
    [Fact]
    public void Every_generated_file_matches_the_generator()
    {
        var output = LevelGen.Program.Generate();
        Assert.Empty(output.Stale(ContentFolder.OfRepository));
        // The header uses the comment sign of the file type: two slashes for .json, a hash for the
        // rest.
        Assert.All(output.Files, f => Assert.StartsWith(f.Key.EndsWith(".json") ? "// Written by tools/LevelGen" : "# Written by tools/LevelGen", f.Value));
    }

    [Fact]
    public void A_misspelt_component_field_stops_the_generator()
    {
        // The field name is checked as the component is described, so a typo throws here and names
        // both component and field.
        var e = Assert.Throws<InvalidOperationException>(() => C.Of<SpringBehaviour>(("forceDirektion", V.Of(0, 1, 0))));
        Assert.Contains("SpringBehaviour has no authored field 'forceDirektion'", e.Message);
    }

    [Fact]
    public void The_generated_levels_pass_the_level_checks()
    {
        // Static game state is cleared before the check so that earlier tests cannot affect it,
        // and again afterwards for later ones.
        GameStatics.Reset();
        Assert.Empty(Validation.Check(ContentFolder.OfRepository));
        GameStatics.Reset();
    }
}

/// <summary>Each level root carries its extent for the camera, and it holds the egg and the goal.</summary>
public sealed class LevelExtentTests
{
    [Fact]
    public void Every_level_extent_holds_its_egg_and_its_goal_and_not_the_pit()
    {
        using var scene = new LevelScene();
        // Built() is needed because the scene defers the levels that are not in play, and a
        // deferred level has no LevelEgg yet.
        foreach (var level in scene.Manager.list_LevelData_Custom.Select(l => l.Built()))
        {
            var root = level.obj_LevelParent!;
            var extent = root.GetComponent<LevelExtent>();
            Assert.NotNull(extent);
            foreach (var inside in new[] { level.LevelEgg!.transform.position, level.obj_LevelCompleteEgg!.transform.position })
                Assert.True(inside.X >= extent!.min.X && inside.X <= extent.max.X && inside.Y >= extent.min.Y && inside.Y <= extent.max.Y,
                    $"{root.name}: {inside} outside {extent.min}..{extent.max}");
            Assert.InRange(extent!.size.X, 2f, 14f);
            Assert.True(extent.min.Y > -7.3f, $"{root.name}: the extent reaches down into the pit ({extent.min.Y})");
        }
    }
}
