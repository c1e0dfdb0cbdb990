using System.Collections.Concurrent;
using System.Reflection;

namespace EggTumble.Engine;

/// <summary>A text resource ("DataFiles/UserData").</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }
    public string text { get; }
}

/// <summary>
/// Authored content under one folder: scenes, templates, text resources and every asset kind a
/// device registers (textures, sprites, materials, clips, fonts). Assets are loaded once and cached
/// by type and path; a path has no extension, each kind knows which extensions it reads.
/// </summary>
public sealed class ContentLibrary
{
    private sealed record Loader(string[] Extensions, Func<ContentLibrary, string, string, object> Load);

    private static readonly ConcurrentDictionary<Type, Loader> loaders = new();
    private static readonly ConcurrentDictionary<string, Type> componentTypes = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scannedAssemblies = new();
    // One table of paths per asset kind: keys of reference types share the framework's precompiled dictionary code.
    private readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, object?>> cache = new();

    static ContentLibrary()
    {
        RegisterLoader(new[] { ".xml", ".txt", ".json" }, (_, path, file) => new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(file)));
        RegisterLoader(new[] { ".json" }, (lib, path, file) => new Prefab(lib, path, file));
        RegisterComponents(typeof(ContentLibrary).Assembly);
    }

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Teaches the library to read an asset kind from files with these extensions.</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<ContentLibrary, string, string, T> load) where T : class
    {
        loaders[typeof(T)] = new Loader(extensions, (lib, path, file) => load(lib, path, file));
        ValueReader.ForgetResolved();
    }

    public static bool IsAssetType(Type t) => loaders.ContainsKey(t);

    /// <summary>Makes every component type of an assembly nameable in content files.</summary>
    public static void RegisterComponents(Assembly assembly)
    {
        lock (scannedAssemblies)
        {
            if (!scannedAssemblies.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (componentTypes.TryGetValue(t.Name, out var existing) && existing != t)
                    throw new InvalidOperationException($"two component types are called {t.Name}: {existing.FullName} and {t.FullName}");
                componentTypes[t.Name] = t;
            }
        }
    }

    public static Type? ComponentType(string name) => componentTypes.TryGetValue(name, out var t) ? t : null;

    /// <summary>The full file path of a resource path, trying the extensions given; null when absent.</summary>
    public string? Locate(string path, IEnumerable<string> extensions)
    {
        if (!IsSafeRelative(path)) return null;
        foreach (var ext in extensions)
        {
            var full = Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        var exact = Path.Combine(Root, path);
        return File.Exists(exact) ? exact : null;
    }

    /// <summary>Content paths are relative and stay inside the content folder.</summary>
    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>Loads an asset by path, or null when there is no such file.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public object? Load(Type type, string path)
    {
        if (!loaders.TryGetValue(type, out var loader)) throw new ArgumentException($"no loader for assets of type {type.Name}");
        var ofKind = cache.GetOrAdd(type, static _ => new ConcurrentDictionary<string, object?>(StringComparer.Ordinal));
        if (ofKind.TryGetValue(path, out var cached)) return cached;
        return ofKind.GetOrAdd(path, p =>
        {
            long start = BootTimings.Now();
            var file = Locate(p, loader.Extensions);
            var asset = file is null ? null : loader.Load(this, p, file);
            if (BootTimings.Enabled && type != typeof(Prefab)) BootTimings.Count(type.Name + " assets loaded", start);
            return asset;
        });
    }

    /// <summary>Every asset path of a kind below a folder, sorted.</summary>
    public List<string> List(string folder, string extension)
    {
        var dir = Path.Combine(Root, folder);
        if (!IsSafeRelative(folder) || !Directory.Exists(dir)) return new List<string>();
        return Directory.GetFiles(dir, "*" + extension, SearchOption.TopDirectoryOnly)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Select(f => f[..^extension.Length])
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
    }

    public Prefab LoadScene(string path) => Load<Prefab>(path) ?? throw new ContentException(path + ".json", null, null, "scene file not found");
}

/// <summary>Static access to the current world's content, by path ("DataFiles/UserData", "LevelPrefab/Level_7").</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Content?.Load<T>(path);
}
