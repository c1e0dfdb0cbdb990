/*
 * Tests how materials are shared, copied and loaded. Assigning a material to a renderer shares it,
 * while reading the renderer's material property replaces it with a private copy, so edits made
 * that way stay on one object; sharedMaterial shows which instance is in use. The remaining tests
 * write JSON content into a TestWorld and load it through Resources, a prefab or the content
 * loader, checking both good values and the errors for bad ones.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ReadingMaterialGivesThisRendererItsOwnCopy()
    {
        using var t = new TestWorld();
        t.WriteContent("Materials/Wood.material.json", """{ "color": "#336699", "shader": "Unlit" }""");
        var wood = Resources.Load<Material>("Materials/Wood")!;
        var a = t.Make("A").AddComponent<MeshRenderer>();
        var b = t.Make("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = wood;
        b.sharedMaterial = wood;

        // The first read makes the copy and puts it on the renderer; later reads must return that
        // same copy, or each edit would land on a new one.
        var own = a.material;
        own.color = Color.red;

        Assert.NotSame(wood, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(ShaderKind.Unlit, own.shader);
        // The loaded material keeps its file's colour: 0x33, 0x66 and 0x99 are 51, 102 and 153, or
        // 0.2, 0.4 and 0.6 of 255.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f), wood.color);
        Assert.Same(wood, b.sharedMaterial);
        // Loading the path again returns the same instance, so an edit made directly to it would
        // reach every renderer sharing it.
        Assert.Same(wood, Resources.Load<Material>("Materials/Wood"));
    }

    [Fact]
    public void AssigningAMaterialSharesItUntilItIsReadBack()
    {
        using var t = new TestWorld();
        var r = t.Make("Block").AddComponent<MeshRenderer>();
        var selected = new Material("Selected") { color = Color.yellow };
        r.material = selected;
        Assert.Same(selected, r.sharedMaterial);
        // This read comes after the assignment, so it copies Selected and the blue goes to the
        // copy.
        r.material.color = Color.blue;
        Assert.Equal(Color.yellow, selected.color);
    }

    [Fact]
    public void TextureCanBeSwappedOnOneCharacterOnly()
    {
        using var t = new TestWorld();
        var dress = new Material("Dress");
        var a = t.Make("A").AddComponent<SkinnedMeshRenderer>();
        var b = t.Make("B").AddComponent<SkinnedMeshRenderer>();
        a.sharedMaterial = b.sharedMaterial = dress;
        var tex = new Texture2D("Dress2", 1, 1, new[] { Color.green });
        a.material.mainTexture = tex;
        Assert.Same(tex, a.sharedMaterial!.mainTexture);
        Assert.Null(b.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void SceneFilesNameMaterialsAndMeshes()
    {
        using var t = new TestWorld();
        t.WriteContent("Materials/Glass.material.json", """{ "color": [0.5, 0.8, 1, 0.4], "shader": "Transparent" }""");
        t.WriteContent("Prefabs/Pane.json", """{ "objects": [ { "name": "Pane", "components": [ { "type": "MeshRenderer", "mesh": "Egg", "material": "Materials/Glass" } ] } ] }""");
        // The prefab names its mesh and material as text, and both must be resolved by the time
        // the object is instantiated.
        var go = EngineObject.Instantiate(Resources.Load<Prefab>("Prefabs/Pane")!);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Egg, r.mesh);
        Assert.True(r.sharedMaterial!.IsTransparent);
        Assert.Equal(0.4f, r.sharedMaterial.color.a, 4);
    }

    [Theory]
    [InlineData("""{ "texture": "\ud800" }""", "texture")]
    [InlineData("""{ "textureScale": [1e39, 1] }""", "textureScale")]
    [InlineData("""{ "color": [-Infinity, 0, 0] }""", "color")]
    public void AMaterialWithUnreadableTextOrBadNumbersIsAContentError(string text, string field)
    {
        using var t = new TestWorld();
        t.WriteContent("Materials/Bad.material.json", text);
        var e = Assert.Throws<ContentException>(() => t.World.Content!.Load<Material>("Materials/Bad"));
        // The asset is asked for without its extension, but the error must name the actual file
        // and field so its author can find the mistake.
        Assert.Equal("Materials/Bad.material.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
