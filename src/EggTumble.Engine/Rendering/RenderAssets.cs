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

    /// <summary>The border of <c>Name.sprite.json</c> beside a sprite's picture, if there is one.</summary>
    private static System.Numerics.Vector4 ReadBorder(ContentLibrary lib, string pictureFile)
    {
        string file = Path.ChangeExtension(pictureFile, ".sprite.json");
        if (!File.Exists(file)) return default;
        string shown = Path.GetRelativePath(lib.Root, file).Replace('\\', '/');
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
            var b = doc.RootElement.GetProperty("border");
            if (b.ValueKind != System.Text.Json.JsonValueKind.Array || b.GetArrayLength() != 4) throw new FormatException();
            var v = new System.Numerics.Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            if (!(v.X >= 0 && v.Y >= 0 && v.Z >= 0 && v.W >= 0) || !float.IsFinite(v.X + v.Y + v.Z + v.W)) throw new FormatException();
            return v;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ContentException(shown, null, "border", "expected [left, bottom, right, top] in texture pixels, none negative", e);
        }
    }

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ContentLibrary.RegisterLoader(new[] { ".png" }, (lib, path, file) => new Texture2D(Path.GetFileName(path), file));
        ContentLibrary.RegisterLoader(new[] { ".png" }, (lib, path, file) =>
            new Sprite(Path.GetFileName(path), lib.Load<Texture2D>(path) ?? new Texture2D(Path.GetFileName(path), file)) { border = ReadBorder(lib, file) });
        ContentLibrary.RegisterLoader(new[] { ".ttf", ".otf" }, (lib, path, file) => new Font(Path.GetFileName(path), file));
        ContentLibrary.RegisterLoader(new[] { ".material.json", ".json" }, (lib, path, file) => Material.Read(lib, path, file));
    }
}
