namespace EggTumble.Engine.Tests.Core;

public sealed class SceneFileErrorTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    public static TheoryData<string, string, string> Cases => new()
    {
        { """{ "name": "Kid", "components": [ { "type": "NoSuchThing" } ] }""", "type", "unknown component type 'NoSuchThing'" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "bogus": 1 } ] }""", "Numbers.bogus", "unknown field" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "count": "many" } ] }""", "Numbers.count", "bad value" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "speed": [1, 2] } ] }""", "Numbers.speed", "bad value" },
        { """{ "name": "Kid", "components": [ { "type": "Linker", "target": "Root/Nowhere" } ] }""", "Linker.target", "no object at 'Root/Nowhere'" },
        { """{ "name": "Kid", "components": [ { "type": "Linker", "peer": "Root" } ] }""", "Linker.peer", "has no Linker" },
        { """{ "name": "Kid", "include": "Parts/Missing" }""", "include", "no template 'Parts/Missing'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ErrorNamesFileObjectPathAndField(string kid, string field, string problem)
    {
        t.WriteContent("Scenes/Bad.json", $$"""{ "objects": [ { "name": "Root", "children": [ {{kid}} ] } ] }""");
        var e = Assert.Throws<ContentException>(() => t.World.Content!.LoadScene("Scenes/Bad").BuildScene(t.World));
        Assert.Equal("Scenes/Bad.json", e.File);
        Assert.Equal("Root/Kid", e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains("Scenes/Bad.json", e.Message);
        Assert.Contains("'Root/Kid'", e.Message);
        Assert.Contains($"'{field}'", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void ErrorInsideAnIncludedFileNamesThatFile()
    {
        t.WriteContent("Parts/Broken.json", """{ "objects": [ { "name": "Part", "components": [ { "type": "Numbers", "count": 1.5 } ] } ] }""");
        t.WriteContent("Scenes/Top.json", """{ "objects": [ { "name": "Root", "children": [ { "include": "Parts/Broken" } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => t.World.Content!.LoadScene("Scenes/Top").BuildScene(t.World));
        Assert.Equal("Parts/Broken.json", e.File);
        Assert.Equal("Numbers.count", e.Field);
        Assert.Contains("Part", e.ObjectPath);
    }
}
