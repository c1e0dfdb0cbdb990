using System.Runtime.CompilerServices;

namespace EggTumble.Engine;

/// <summary>
/// Teaches the content library the drawing asset kinds: textures and sprites (PNG), fonts (TTF)
/// and materials (JSON). Runs when the engine assembly loads, so every host and every test can
/// name these assets in content files; nothing here touches the window or the GPU.
/// </summary>
public static class RenderAssets
{
    private static int registered;

#pragma warning disable CA2255 // the engine's asset kinds must be known before any content is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ContentLibrary.RegisterLoader(new[] { ".png" }, (lib, path, file) => new Texture2D(Path.GetFileName(path), file));
        ContentLibrary.RegisterLoader(new[] { ".png" }, (lib, path, file) =>
            new Sprite(Path.GetFileName(path), lib.Load<Texture2D>(path) ?? new Texture2D(Path.GetFileName(path), file)));
        ContentLibrary.RegisterLoader(new[] { ".ttf", ".otf" }, (lib, path, file) => new Font(Path.GetFileName(path), file));
        ContentLibrary.RegisterLoader(new[] { ".material.json", ".json" }, (lib, path, file) => Material.Read(lib, path, file));
    }
}
