/*
 * Checks that faulty content fails with a ContentException naming the file, the object path and
 * the field, and that no root object is left in the world afterwards. Most tests write a small
 * JSON file into the test world's folder, load it and add it in one lambda, so it does not matter
 * which of the two steps throws. Further tests cover templates that include each other, a broken
 * template spawned during play, and a value kind with its own registered reader.
 */
namespace EggTumble.Engine.Tests.Core;

public sealed class SceneFileErrorTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Each row gives the JSON of one child object, the expected field and a part of the message.
    /// Keys of the object itself are named bare, such as position; component fields get the type in
    /// front, such as Numbers.speed. A float ends near 3.4e38, so 1e39 cannot be held, while 1e20
    /// and 2e5 fit a float and are refused by a narrower limit.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { """{ "name": "Kid", "components": [ { "type": "NoSuchThing" } ] }""", "type", "unknown component type 'NoSuchThing'" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "bogus": 1 } ] }""", "Numbers.bogus", "unknown field" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "count": "many" } ] }""", "Numbers.count", "bad value" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "speed": [1, 2] } ] }""", "Numbers.speed", "bad value" },
        { """{ "name": "Kid", "components": [ { "type": "Linker", "target": "Root/Nowhere" } ] }""", "Linker.target", "no object at 'Root/Nowhere'" },
        { """{ "name": "Kid", "components": [ { "type": "Linker", "peer": "Root" } ] }""", "Linker.peer", "has no Linker" },
        { """{ "name": "Kid", "include": "Parts/Missing" }""", "include", "no template 'Parts/Missing'" },
        // Numbers past a float's range would reach the physics as infinities.
        { """{ "name": "Kid", "position": [1e39, 0, 0] }""", "position", "out of range" },
        { """{ "name": "Kid", "scale": -1e39 }""", "scale", "out of range" },
        // Finite but past what the physics can place: 1e20 stops its broad phase.
        { """{ "name": "Kid", "position": [0, 1e20, 0] }""", "position", "out of range" },
        { """{ "name": "Kid", "scale": [1, 1, 2e5] }""", "scale", "out of range" },
        { """{ "name": "Kid", "components": [ { "type": "Numbers", "speed": 1e39 } ] }""", "Numbers.speed", "out of range" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ErrorNamesFileObjectPathAndField(string kid, string field, string problem)
    {
        // With two dollar signs only double braces mark an insertion, so the single braces of the
        // JSON stay literal. The child always sits under Root, hence the path Root/Kid.
        t.WriteContent("Scenes/Bad.json", $$"""{ "objects": [ { "name": "Root", "children": [ {{kid}} ] } ] }""");
        var e = Assert.Throws<ContentException>(() => t.World.AddScene(t.World.Content!.LoadScene("Scenes/Bad")));
        Assert.Equal("Scenes/Bad.json", e.File);
        Assert.Equal("Root/Kid", e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains("Scenes/Bad.json", e.Message);
        Assert.Contains("'Root/Kid'", e.Message);
        Assert.Contains($"'{field}'", e.Message);
        Assert.Contains(problem, e.Message);
        // Root itself is valid, yet it must not stay behind: a failed load adds nothing to the
        // world.
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void Data_that_does_not_fit_the_rest_of_its_scene_fails_the_load_naming_the_object_and_field()
    {
        // LABELS is a marker replaced by the list items. Tiles and Prices are inactive, so the
        // test also shows that the check reaches objects that are switched off.
        const string scene = """
            { "objects": [ { "name": "Shop", "children": [
                { "name": "Tiles", "active": false, "children": [ { "name": "A" }, { "name": "B" } ] },
                { "name": "Prices", "active": false, "components": [ { "type": "LabelsPerChild", "labels": [LABELS], "list": "../Tiles" } ] } ] } ] }
            """;
        t.WriteContent("Scenes/Fits.json", scene.Replace("LABELS", "\"a\", \"b\""));
        t.World.AddScene(t.World.Content!.LoadScene("Scenes/Fits"));
        Assert.Single(t.World.Roots);
        // Clears the good scene, so that the empty root list at the end speaks for the failed load
        // alone.
        t.World.UnloadScene();

        t.WriteContent("Scenes/Short.json", scene.Replace("LABELS", "\"a\""));
        var e = Assert.Throws<ContentException>(() => t.World.AddScene(t.World.Content!.LoadScene("Scenes/Short")));
        Assert.Equal("Scenes/Short.json", e.File);
        Assert.Equal("Shop/Prices", e.ObjectPath);
        Assert.Equal("LabelsPerChild.labels", e.Field);
        Assert.Contains("1 labels for 2 children", e.Message);
        Assert.Empty(t.World.Roots);
    }

    // "@BAD@" is replaced by bytes that are not UTF-8.
    [Theory]
    [InlineData("""{ "name": "Kid", "tag": "a@BAD@" }""", "Root/Kid", "tag", "not valid UTF-8")]
    [InlineData("""{ "name": "Kid", "tag": "\ud800x" }""", "Root/Kid", "tag", "lone surrogate")]
    [InlineData("""{ "name": "@BAD@" }""", "Root/[0]", "name", "not valid UTF-8")]
    [InlineData("""{ "name": "Kid", "components": [ { "type": "Probe", "label": "\udc00" } ] }""", "Root/Kid", "Probe.label", "lone surrogate")]
    [InlineData("""{ "name": "Kid", "components": [ { "type": "Probe", "l@BAD@": 1 } ] }""", "Root/Kid", "Probe.l\uFFFD\uFFFD", "field name")]
    [InlineData("""{ "name": "Kid", "position": [-Infinity, 0, 0] }""", "Root/Kid", "position", "not valid JSON at line 1")]
    [InlineData("""{ "name": "Kid", "children": [ { "name": "A" }, { "position": [NaN, 0, 0] } ] }""", "Root/Kid/[1]", "position", "not valid JSON")]
    public void UnreadableTextAndBadNumbersNameTheirObjectAndField(string kid, string objectPath, string field, string problem)
    {
        // The file is put together as bytes, because encoding a C# string would give valid UTF-8
        // in every case.
        var text = $$"""{ "objects": [ { "name": "Root", "children": [ {{kid}} ] } ] }""";
        int cut = text.IndexOf("@BAD@", StringComparison.Ordinal);
        // 0xFF never occurs in UTF-8, and 0xC3 must be followed by a continuation byte that is
        // missing here. Each decodes to one replacement character, which is why the bad field name
        // ends in two of them. The 5 is the length of the marker.
        var bytes = cut < 0
            ? System.Text.Encoding.UTF8.GetBytes(text)
            : [.. System.Text.Encoding.UTF8.GetBytes(text[..cut]), 0xFF, 0xC3, .. System.Text.Encoding.UTF8.GetBytes(text[(cut + 5)..])];
        File.WriteAllBytes(Path.Combine(t.ContentDir, "Bad.json"), bytes);
        var e = Assert.Throws<ContentException>(() => t.World.AddScene(t.World.Content!.LoadScene("Bad")));
        Assert.Equal("Bad.json", e.File);
        // An object without a readable name is given by its index among its siblings: Root/[0] for
        // the unreadable name, Root/Kid/[1] for a second child that has none.
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(field), e.Field);
        Assert.Contains(problem, e.Message);
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void TemplatesThatIncludeEachOtherAreAContentError()
    {
        t.WriteContent("Parts/A.json", """{ "objects": [ { "name": "A", "children": [ { "name": "ToB", "include": "Parts/B" } ] } ] }""");
        t.WriteContent("Parts/B.json", """{ "objects": [ { "name": "B", "children": [ { "name": "ToA", "include": "Parts/A" } ] } ] }""");
        t.WriteContent("Scenes/Top.json", """{ "objects": [ { "name": "Root", "children": [ { "include": "Parts/A" } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => t.World.AddScene(t.World.Content!.LoadScene("Scenes/Top")));
        // The error belongs to the include that closes the circle. Top includes A and A includes B
        // without trouble; B asking for A again is the fault, so the file is B.json and the path
        // starts at that file's own root.
        Assert.Equal("Parts/B.json", e.File);
        Assert.Equal("B/ToA", e.ObjectPath);
        Assert.Equal("include", e.Field);
        Assert.Contains("Parts/A.json -> Parts/B.json -> Parts/A.json", e.Message);
    }

    [Fact]
    public void ABrokenTemplateSpawnedWhilePlayingStopsTheFrameWithTheContentError()
    {
        t.WriteContent("Parts/Broken.json", """{ "objects": [ { "name": "B", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        var spawner = t.Make("Spawner").AddComponent<SpawnOnUpdate>();
        // Loading the template does not fail yet; its unknown component type comes to light when
        // Update instantiates it.
        spawner.template = t.World.Content!.Load<Prefab>("Parts/Broken");
        t.World.RethrowHandlerErrors = false; // as in the game: other handler faults are logged and play goes on
        var e = Assert.Throws<ContentException>(() => t.Frames(1));
        Assert.Equal("Parts/Broken.json", e.File);
        Assert.Equal("type", e.Field);
        // The content error leaves the frame although handler errors are not rethrown, and it is
        // not counted as one of them.
        Assert.Equal(0, t.World.HandlerErrors);
    }

    [Fact]
    public void ErrorInsideAnIncludedFileNamesThatFile()
    {
        t.WriteContent("Parts/Broken.json", """{ "objects": [ { "name": "Part", "components": [ { "type": "Numbers", "count": 1.5 } ] } ] }""");
        t.WriteContent("Scenes/Top.json", """{ "objects": [ { "name": "Root", "children": [ { "include": "Parts/Broken" } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => t.World.AddScene(t.World.Content!.LoadScene("Scenes/Top")));
        // The scene only includes the template, so the error must point to the template's file,
        // where the value 1.5 for an integer field stands.
        Assert.Equal("Parts/Broken.json", e.File);
        Assert.Equal("Numbers.count", e.Field);
        Assert.Contains("Part", e.ObjectPath);
    }

    [Fact]
    public void A_registered_value_kind_reads_its_fields_and_reports_its_errors_where_they_stand()
    {
        // Accepts a string that splits at d into exactly two integers: "2d6" gives 2 and 6. The
        // kind is tested first, so the number 7 never reaches GetString and goes to the error
        // branch, as would "2d6d1" with its three pieces.
        ValueReader.Register(typeof(DiceRoll), static (r, v, at) =>
            v.ValueKind == System.Text.Json.JsonValueKind.String && v.GetString()!.Split('d') is [var n, var s] && int.TryParse(n, out int count) && int.TryParse(s, out int sides)
                ? new DiceRoll(count, sides)
                : throw r.Fail(at, $"a roll is written like \"2d6\", not {ValueReader.Short(v)}"));
        t.WriteContent("Scenes/Dice.json", """{ "objects": [ { "name": "Table", "components": [ { "type": "DiceTable", "roll": "2d6", "more": ["1d20", "3d4"] } ] } ] }""");
        t.World.AddScene(t.World.Content!.LoadScene("Scenes/Dice"));
        var table = t.World.FindByPath("Table")!.GetComponent<DiceTable>()!;
        Assert.Equal(new DiceRoll(2, 6), table.roll);
        Assert.Equal(new[] { new DiceRoll(1, 20), new DiceRoll(3, 4) }, table.more);

        t.WriteContent("Scenes/BadDice.json", """{ "objects": [ { "name": "Table", "components": [ { "type": "DiceTable", "more": ["1d20", 7] } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => t.World.AddScene(t.World.Content!.LoadScene("Scenes/BadDice")));
        // The position handed to the reader includes the list index, so the second item is
        // reported as more[1] and not just as more.
        Assert.Equal(("Table", "DiceTable.more[1]"), (e.ObjectPath, e.Field));
        Assert.Contains("not 7", e.Message);
    }
}

/// <summary>Spawns its template on its first frame.</summary>
public class SpawnOnUpdate : Behaviour
{
    public Prefab? template;

    /// <summary>
    /// Makes a new instance at each Update for as long as template is set. Errors from Instantiate
    /// are not caught here, so they reach the world's own error handling.
    /// </summary>
    protected override void Update()
    {
        if (template is not null) Instantiate(template);
    }
}
