/*
 * Checks how references written as paths in a JSON template are resolved when the template is
 * instantiated or included by another file. A path that starts with the template's root name or
 * with "./" must land inside the same copy, while one that starts with "/" must reach the running
 * scene. The constructor writes the Box template for each test, and the tests compare the Linker
 * references by identity, because two copies look alike in everything else.
 */
namespace EggTumble.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly TestWorld t = new();

    public TemplateTests()
    {
        // The paths look the same but fill fields of different types: target receives a game
        // object, scene a transform and peer the Linker on the object named.
        t.WriteContent("Templates/Box.json", """
            { "objects": [ { "name": "Box",
              "components": [ { "type": "Linker", "target": "Box/Lid", "scene": "/Anchor", "peer": "./Lid" } ],
              "children": [ { "name": "Lid", "components": [ { "type": "Linker", "target": "Box", "peer": "Box" } ] } ] } ] }
            """);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void CopiesReferenceTheirOwnPartsAndTheRunningScene()
    {
        // The anchor is made before the copies so that "/Anchor" has something in the running
        // scene to resolve to.
        var anchor = t.Make("Anchor");
        var template = Resources.Load<Prefab>("Templates/Box")!;
        // Loading the same path again returns the same Prefab, so both copies below come from one
        // shared template, which must not collect references from either.
        Assert.Same(template, Resources.Load<Prefab>("Templates/Box"));

        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template, anchor.transform);
        foreach (var copy in new[] { one, two })
        {
            var lid = copy.transform.Find("Lid")!.gameObject;
            var root = copy.GetComponent<Linker>()!;
            var inner = lid.GetComponent<Linker>()!;
            Assert.Same(lid, root.target);
            Assert.Same(inner, root.peer);
            Assert.Same(anchor.transform, root.scene);
            Assert.Same(copy, inner.target);
            Assert.Same(root, inner.peer);
        }
        Assert.NotSame(one.transform.Find("Lid"), two.transform.Find("Lid"));
        Assert.Same(anchor.transform, two.transform.parent);
        Assert.True(one.activeInHierarchy && two.activeInHierarchy);
    }

    [Fact]
    public void IncludedUnderAnotherNameTheFileStillResolvesItsOwnPaths()
    {
        // The root is renamed but the file's own paths still begin with "Box", so "Box/Lid" has to
        // mean Yard/Crate/Lid in one include and Yard/Chest/Lid in the other. Anchor is listed
        // after Yard, so a reference must also reach an object that comes later in the file.
        t.WriteContent("Scenes/Yard.json", """
            { "objects": [ { "name": "Yard", "children": [ { "include": "Templates/Box", "name": "Crate" },
                                                           { "include": "Templates/Box", "name": "Chest" } ] },
                           { "name": "Anchor" } ] }
            """);
        t.World.AddScene(t.World.Content!.LoadScene("Scenes/Yard"));
        foreach (var name in new[] { "Crate", "Chest" })
        {
            var copy = t.World.FindByPath("Yard/" + name)!;
            var link = copy.GetComponent<Linker>()!;
            Assert.Same(copy.transform.Find("Lid")!.gameObject, link.target);
            Assert.Same(t.World.FindByPath("Anchor")!.transform, link.scene);
            Assert.Same(copy, copy.transform.Find("Lid")!.GetComponent<Linker>()!.target);
        }
    }

    [Fact]
    public void SpawnedTemplateWithAnIncludeReachesTheRunningScene()
    {
        var anchor = t.Make("Anchor");
        t.WriteContent("Templates/Pallet.json", """
            { "objects": [ { "name": "Pallet", "children": [ { "include": "Templates/Box" } ] } ] }
            """);
        // Here the template that holds the paths lies one level inside another. "/Anchor" must
        // still leave the whole template for the scene, and "Box/Lid" must resolve to
        // Pallet/Box/Lid.
        var pallet = EngineObject.Instantiate(Resources.Load<Prefab>("Templates/Pallet")!);
        var link = pallet.transform.Find("Box")!.GetComponent<Linker>()!;
        Assert.Same(anchor.transform, link.scene);
        Assert.Same(pallet.transform.Find("Box/Lid")!.gameObject, link.target);
    }

    [Fact]
    public void MissingResourceIsNull()
    {
        Assert.Null(Resources.Load<Prefab>("Templates/Nothing"));
        // A path that leads out of the content folder gives null like a missing one, not an
        // exception.
        Assert.Null(Resources.Load<Prefab>("../outside"));
    }
}
