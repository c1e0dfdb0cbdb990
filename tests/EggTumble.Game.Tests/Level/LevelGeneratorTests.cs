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
        Assert.All(output.Files, f => Assert.StartsWith(f.Key.EndsWith(".json") ? "// Written by tools/LevelGen" : "# Written by tools/LevelGen", f.Value));
    }

    [Fact]
    public void A_misspelt_component_field_stops_the_generator()
    {
        var e = Assert.Throws<InvalidOperationException>(() => C.Of<SpringBehaviour>(("forceDirektion", V.Of(0, 1, 0))));
        Assert.Contains("SpringBehaviour has no authored field 'forceDirektion'", e.Message);
    }

    [Fact]
    public void The_generated_levels_pass_the_level_checks()
    {
        GameStatics.Reset();
        Assert.Empty(Validation.Check(ContentFolder.OfRepository));
        GameStatics.Reset();
    }
}
