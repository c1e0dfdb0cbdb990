using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// An authored object tree read from a content file: a scene (several roots) or a template (one
/// root, spawned with <see cref="EngineObject.Instantiate(Prefab)"/>). The file is parsed once;
/// each build makes fresh objects whose internal references point into the new copy.
///
/// File layout (JSON):
/// <code>
/// { "objects": [ node, ... ] }
/// node: { "name": "Egg", "tag": "Egg", "layer": 0, "active": true,
///         "position": [x, y, z], "rotation": [ex, ey, ez], "scale": [x, y, z] | s,
///         "rect": { "anchorMin": [..], "anchorMax": [..], "pivot": [..], "anchoredPosition": [..], "sizeDelta": [..] },
///         "components": [ { "type": "EggBehaviour", "enabled": true, "field": value, ... } ],
///         "children": [ node, ... ] }
/// include: { "include": "Prefabs/Block", "name": ..., "position": ..., ... plus extra components and children }
/// include built when first activated: { "include": "Levels/Level07", "deferred": true, "name": ... } (see DeferredInclude)
/// </code>
/// Reference fields take a path: "Root/Child" from the file's roots, "/Root/Child" from the top of the
/// whole scene (a spawned template: the running scene), "." for the owning object,
/// "./Child" or "../Sibling" relative to it. Asset fields take a content path ("Materials/Wood").
/// </summary>
public sealed class Prefab
{
    private readonly JsonDocument document;
    private readonly ContentLibrary library;

    internal Prefab(ContentLibrary library, string path, string file)
    {
        this.library = library;
        Path = path;
        FileName = System.IO.Path.GetRelativePath(library.Root, file).Replace('\\', '/');
        long start = BootTimings.Now();
        var bytes = File.ReadAllBytes(file);
        // Text that cannot be read and syntax errors are reported with the object and field they are in.
        if (!ContentJsonCheck.TextIsPlain(bytes)) ContentJsonCheck.ThrowFirstFault(FileName, bytes);
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            ContentJsonCheck.ThrowFirstFault(FileName, bytes);
            throw new ContentException(FileName, null, null, $"not valid JSON: {e.Message}", e);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(FileName, null, null, "expected an object with an \"objects\" array");
        BootTimings.Count("scene and template files read", start);
    }

    /// <summary>Content path of the file ("LevelPrefab/Level_7").</summary>
    public string Path { get; }

    /// <summary>File name relative to the content folder, for messages.</summary>
    public string FileName { get; }

    public string name => System.IO.Path.GetFileName(Path);

    internal ContentLibrary Library => library;

    internal JsonElement Objects => document.RootElement.GetProperty("objects");

    /// <summary>Builds the first root (a template's single root), not yet in any scene.</summary>
    public GameObject Build(World world)
    {
        var roots = BuildRoots(world);
        if (roots.Count != 1) throw new ContentException(FileName, null, null, $"a template must have exactly one root object, found {roots.Count}");
        return roots[0];
    }

    /// <summary>Builds every root in file order, not yet in any scene (<see cref="World.AddScene"/> puts them there).</summary>
    internal List<GameObject> BuildRoots(World world) => new SceneBuilder(this, world).BuildAll();
}
