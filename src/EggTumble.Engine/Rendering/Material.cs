using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Diffuse light from the scene's directional light, plus ambient and a little rim light.</summary>
    Lit,
    /// <summary>Colour × texture, no lighting.</summary>
    Unlit,
    /// <summary>Lit, alpha blended, drawn after the opaque objects from back to front.</summary>
    Transparent,
    /// <summary>The background: a vertical gradient from <see cref="Material.color"/> (top) to <see cref="Material.color2"/> (bottom), or its texture.</summary>
    Sky,
}

/// <summary>
/// Colour, texture and shader of a drawn surface, read from content/Materials/Name.material.json (or Name.json):
/// <code>{ "color": "#RRGGBB" | "#RRGGBBAA" | [r, g, b(, a)], "texture": "Textures/block_wood", "shader": "Lit", "color2": ... }</code>
/// Loading the same path twice gives the same shared instance; change a copy
/// (<see cref="Material(Material)"/>, or <see cref="MeshRenderer.material"/>) to recolour one object.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        this.name = name;
    }

    /// <summary>A copy with the same settings (the texture is shared, not copied).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        color2 = source.color2;
        mainTexture = source.mainTexture;
        shader = source.shader;
        textureScale = source.textureScale;
    }

    public string name { get; set; }

    public Color color { get => tint; set => Set(ref tint, value); }

    /// <summary>Second colour: the sky's bottom colour.</summary>
    public Color color2 { get; set; } = Color.white;

    /// <summary>The surface texture (multiplied by <see cref="color"/>); null for plain colour.</summary>
    public Texture2D? mainTexture { get => texture; set => Set(ref texture, value); }

    public ShaderKind shader { get => kind; set => Set(ref kind, value); }

    /// <summary>How many times the texture repeats across a face.</summary>
    public System.Numerics.Vector2 textureScale { get => repeat; set => Set(ref repeat, value); }

    private Color tint = Color.white;
    private Texture2D? texture;
    private ShaderKind kind = ShaderKind.Lit;
    private System.Numerics.Vector2 repeat = System.Numerics.Vector2.One;

    /// <summary>Changes whenever one of the settings a draw list takes (colour, texture, shader, repeat) is set.</summary>
    internal int version;

    private static int edits;

    /// <summary>Changes whenever any material's <see cref="version"/> does, so a kept draw list knows when to look.</summary>
    internal static int Edits => Volatile.Read(ref edits);

    /// <summary>Sets one of the settings a draw list takes and counts the edit (see <see cref="version"/>).</summary>
    private void Set<T>(ref T setting, T value)
    {
        setting = value;
        version++;
        Interlocked.Increment(ref edits);
    }

    /// <summary>True when the material is drawn in the blended pass.</summary>
    public bool IsTransparent => shader == ShaderKind.Transparent || (shader != ShaderKind.Sky && color.a < 0.999f);

    public override string ToString() => $"{name} ({shader})";

    /// <summary>Reads a material file; texture paths are loaded through <paramref name="library"/>.</summary>
    internal static Material Read(ContentLibrary library, string path, string file)
    {
        string shown = Path.GetRelativePath(library.Root, file).Replace('\\', '/');
        JsonDocument doc;
        var bytes = File.ReadAllBytes(file);
        // A material is one flat object, so the first text fault is in the field it names.
        if (!ContentJsonCheck.TextIsPlain(bytes)) ContentJsonCheck.ThrowFirstFault(shown, bytes);
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            ContentJsonCheck.ThrowFirstFault(shown, bytes);
            throw new ContentException(shown, null, null, $"not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(shown, null, null, "a material is a JSON object");
            var m = new Material(Path.GetFileName(path));
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "color": m.color = ReadColor(prop.Value, shown, "color"); break;
                    case "color2": m.color2 = ReadColor(prop.Value, shown, "color2"); break;
                    case "texture":
                        if (prop.Value.ValueKind == JsonValueKind.Null) break;
                        if (prop.Value.ValueKind != JsonValueKind.String) throw new ContentException(shown, null, "texture", "expected a texture path");
                        m.mainTexture = library.Load<Texture2D>(prop.Value.GetString()!)
                            ?? throw new ContentException(shown, null, "texture", $"no texture '{prop.Value.GetString()}'");
                        break;
                    case "shader":
                        if (prop.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<ShaderKind>(prop.Value.GetString(), false, out var kind) || !Enum.IsDefined(kind))
                            throw new ContentException(shown, null, "shader", $"expected one of {string.Join(", ", Enum.GetNames<ShaderKind>())}");
                        m.shader = kind;
                        break;
                    case "textureScale":
                        if (prop.Value.ValueKind != JsonValueKind.Array || prop.Value.GetArrayLength() != 2 || prop.Value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                            throw new ContentException(shown, null, "textureScale", "expected [x, y]");
                        m.textureScale = new System.Numerics.Vector2(prop.Value[0].GetSingle(), prop.Value[1].GetSingle());
                        if (!float.IsFinite(m.textureScale.X) || !float.IsFinite(m.textureScale.Y)) throw new ContentException(shown, null, "textureScale", "a number is out of range");
                        break;
                    case "comment": break;
                    default: throw new ContentException(shown, null, prop.Name, "unknown material key");
                }
            }
            return m;
        }
    }

    private static Color ReadColor(JsonElement v, string file, string field)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var f = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (f.All(x => x is >= 0 and <= 1)) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw new ContentException(file, null, field, "bad colour: use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1");
    }
}
