/*
 * Runs the repository's own content through the engine: the demo scene started by name, a start
 * scene that cannot be found, and the figure prefab with a changed texture. The first two tests
 * drive a HeadlessHost built from HostOptions, where Boot loads the start scene before any frame
 * runs. The third gives a TestWorld its ContentLibrary directly and then loads through Resources.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>The drawing content shipped in the repository loads and is what the game relies on.</summary>
public class ContentTests
{
    [Fact]
    public void TheDemoSceneStartsHeadlessByName()
    {
        using var t = new TestWorld();
        var options = new HostOptions { ContentRoot = ContentFolder.OfRepository, DataDir = t.DataDir, EchoLog = false, StartScene = "Demo/Demo", QuitAfter = 3.2, Seed = 7 };
        using var host = new HeadlessHost(options);
        host.Boot();
        Assert.Equal("Demo/Demo", host.World.ActiveSceneName);
        // The build list starts with another scene, so the demo can only have been chosen through
        // StartScene.
        Assert.Equal("Scenes/Game", host.World.BuildList[0]);
        Assert.NotNull(host.World.FindActive("Burst"));
        // The headless host builds both draw lists every frame, as a window would, without drawing them.
        host.RunFrame();
        var frame = host.World.System<RenderWorld>().LastFrame;
        Assert.NotEmpty(host.World.System<UiSystem>().LastDrawList);
        Assert.NotNull(frame.Camera);
        Assert.Equal(ShaderKind.Sky, frame.Sky!.shader);
        Assert.True(frame.Opaque.Count >= 8);
        Assert.NotNull(host.World.System<InputSystem>().Locate("Egg"));
        // Runs on until the 3.2 given as QuitAfter is reached; by then the Burst object that was
        // active after Boot must be gone.
        host.Run();
        Assert.Null(host.World.FindActive("Burst"));
    }

    [Fact]
    public void AnUnknownStartSceneIsAContentError()
    {
        using var t = new TestWorld();
        var options = new HostOptions { ContentRoot = ContentFolder.OfRepository, DataDir = t.DataDir, EchoLog = false, StartScene = "Demo/Nowhere" };
        using var host = new HeadlessHost(options);
        var e = Assert.Throws<ContentException>(host.Boot);
        Assert.Contains("Demo/Nowhere", e.Message);
    }

    [Fact]
    public void TheFigureWearsItsDressOnStickMan()
    {
        using var t = new TestWorld();
        t.World.Content = new ContentLibrary(ContentFolder.OfRepository);
        var figure = EngineObject.Instantiate(Resources.Load<Prefab>("Characters/Figure")!);
        var stickMan = figure.transform.Find("Stick_Man")!;
        Assert.Same(figure.transform, stickMan.parent);
        var body = stickMan.GetComponent<SkinnedMeshRenderer>()!;
        Assert.NotNull(body.sharedMaterial!.mainTexture);
        Assert.True(figure.GetComponentsInChildren<MeshRenderer>().Count >= 6);

        var dress = Resources.Load<Texture2D>("Textures/Characters/Char2_Dress3")!;
        // Setting the texture through material must give this renderer its own copy; a write to
        // the shared material would show up on the second figure below.
        body.material.mainTexture = dress;
        var other = EngineObject.Instantiate(Resources.Load<Prefab>("Characters/Figure")!);
        Assert.NotSame(dress, other.transform.Find("Stick_Man")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!.mainTexture);
    }
}
