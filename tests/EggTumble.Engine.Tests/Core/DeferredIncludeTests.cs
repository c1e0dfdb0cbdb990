namespace EggTumble.Engine.Tests.Core;

/// <summary>Holds references into other objects the way the level manager's records do.</summary>
public class Shelf : Behaviour
{
    public List<Slot> slots = new();
    /// <summary>
    /// A plain list of references, which may not point into a deferred include; one row of Faults
    /// relies on that.
    /// </summary>
    public List<GameObject> items = new();
    public Linker? link;
}

/// <summary>
/// A record with fields of its own, so a reference in it can stay null at first and be filled once
/// the include is built.
/// </summary>
public sealed class Slot
{
    public GameObject? item;
    public Linker? link;
}

/// <summary>An include authored to be built when first activated behaves as one built with its scene.</summary>
[Collection(ProbeCalls.Name)]
public sealed class DeferredIncludeTests : IDisposable
{
    private readonly TestWorld t = new();

    public DeferredIncludeTests()
    {
        Probe.Calls.Clear();
        // The room is authored inactive, as a deferred include requires. Its references use the
        // template's own name, "Room", and must still resolve when the include node renames the
        // object to "Kitchen". "/Anchor" points out of the template into the scene.
        t.WriteContent("Rooms/Room.json", """
            { "objects": [ { "name": "Room", "active": false, "position": [1, 2, 3],
              "components": [ { "type": "Linker", "target": "Room/Lid", "scene": "/Anchor" }, { "type": "Probe", "label": "room" } ],
              "children": [ { "name": "Lid", "components": [ { "type": "Linker", "peer": "Room" } ] } ] } ] }
            """);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The argument is raw JSON for the inside of the "children" array, so several nodes need
    /// commas between them. With the $$ prefix only doubled braces are a hole; single ones are
    /// JSON.
    /// </summary>
    private GameObject Load(string yardChildren)
    {
        t.WriteContent("Scenes/Yard.json", $$"""{ "objects": [ { "name": "Yard", "children": [ {{yardChildren}} ] }, { "name": "Anchor" } ] }""");
        t.World.AddScene(t.World.Content!.LoadScene("Scenes/Yard"));
        return t.World.FindByPath("Yard")!;
    }

    /// <summary>
    /// Reaches into the deferred room by three path forms: from the root with a slash, from the
    /// root without one, and relative to the shelf. The constant shares its name with the class,
    /// but GetComponent&lt;Shelf&gt; still finds the class, since a constant is not a type.
    /// </summary>
    private const string Shelf = """
        { "name": "Shelf", "components": [ { "type": "Shelf",
            "slots": [ { "item": "/Yard/Kitchen/Lid", "link": "Yard/Kitchen" } ], "link": "../Kitchen/Lid" } ] }
        """;

    [Fact]
    public void The_stand_in_is_empty_until_activated_then_holds_what_an_eager_include_holds()
    {
        // The same template is included twice, so the eager copy can serve as the measure for the
        // deferred one.
        var yard = Load("""{ "include": "Rooms/Room", "name": "Kitchen", "deferred": true }, { "include": "Rooms/Room", "name": "Eager" }, """ + Shelf);
        var kitchen = yard.transform.Find("Kitchen")!.gameObject;
        var shelf = yard.transform.Find("Shelf")!.GetComponent<Shelf>()!;
        Assert.True(kitchen.IsDeferred);
        Assert.False(kitchen.activeSelf);
        Assert.Equal(0, kitchen.transform.childCount);
        Assert.Null(shelf.slots[0].item);
        Assert.Null(shelf.link);
        Assert.Empty(Probe.Calls);

        kitchen.SetActive(true);
        Assert.False(kitchen.IsDeferred);
        Assert.True(kitchen.activeInHierarchy);
        var lid = kitchen.transform.Find("Lid")!;
        // The shelf's references, null until now, were filled by the activation itself, with no
        // frame run in between.
        Assert.Same(lid.gameObject, shelf.slots[0].item);
        Assert.Same(kitchen.GetComponent<Linker>(), shelf.slots[0].link);
        Assert.Same(lid.GetComponent<Linker>(), shelf.link);
        Assert.True(lid.gameObject.activeInHierarchy);
        // This must come before the eager copy is activated, since its probe has the same label
        // and would add the same calls.
        Assert.Equal(new[] { "room.Awake", "room.OnEnable" }, Probe.Calls);

        // Object by object as the include built with the scene: placement, components, their references.
        var eager = yard.transform.Find("Eager")!.gameObject;
        eager.SetActive(true);
        Assert.Equal(eager.transform.localPosition, kitchen.transform.localPosition);
        Assert.Equal(eager.Components.Select(c => c.GetType()), kitchen.Components.Select(c => c.GetType()));
        Assert.Same(lid.gameObject, kitchen.GetComponent<Linker>()!.target);
        Assert.Same(t.World.FindByPath("Anchor")!.transform, kitchen.GetComponent<Linker>()!.scene);
        Assert.Same(kitchen.GetComponent<Linker>(), lid.GetComponent<Linker>()!.peer);

        // A second activation must not build the content again, so the lid remains the only child.
        kitchen.SetActive(false);
        kitchen.SetActive(true);
        Assert.Single(kitchen.transform.Children);
    }

    [Fact]
    public void Built_on_request_it_stays_inactive()
    {
        var kitchen = Load("""{ "include": "Rooms/Room", "name": "Kitchen", "deferred": true }""").transform.Find("Kitchen")!.gameObject;
        // Builds without activating: the lid exists, but no handler has run.
        kitchen.BuildDeferred();
        Assert.False(kitchen.IsDeferred);
        Assert.False(kitchen.activeSelf);
        Assert.NotNull(kitchen.transform.Find("Lid"));
        Assert.Empty(Probe.Calls);
    }

    /// <summary>
    /// The columns are the yard's children, the object to activate, and the file, field and message
    /// part expected in the error. A null object name means that Load itself must throw, before the
    /// name is used.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> Faults => new()
    {
        // What the include node or the template may hold.
        { """{ "include": "Rooms/Room", "deferred": true, "position": [0, 1, 0] }""", null, "Scenes/Yard.json", "position", "takes only" },
        { """{ "include": "Rooms/Open", "deferred": true }""", null, "Rooms/Open.json", "active", "authored inactive" },
        // References into it: fields of their own only, and found once it is built.
        { """{ "include": "Rooms/Room", "name": "Kitchen", "deferred": true }, { "name": "Shelf", "components": [ { "type": "Shelf", "items": ["/Yard/Kitchen/Lid"] } ] }""", null, "Scenes/Yard.json", "Shelf.items[0]", "a list cannot hold" },
        { """{ "include": "Rooms/Room", "name": "Kitchen", "deferred": true }, { "name": "Shelf", "components": [ { "type": "Shelf", "link": "../Kitchen/Door" } ] }""", "Kitchen", "Scenes/Yard.json", "Shelf.link", "no object at '../Kitchen/Door'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Authoring_faults_are_content_errors_naming_the_file_and_field(string children, string? buildName, string file, string field, string problem)
    {
        t.WriteContent("Rooms/Open.json", """{ "objects": [ { "name": "Open" } ] }""");
        var e = Assert.Throws<ContentException>(() =>
        {
            // Loading and activating share one lambda because a fault may surface at either. The
            // missing Door passes the load and is found when the kitchen is built, yet the error
            // names the scene file that holds the reference.
            var yard = Load(children);
            yard.transform.Find(buildName!)!.gameObject.SetActive(true);
        });
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
