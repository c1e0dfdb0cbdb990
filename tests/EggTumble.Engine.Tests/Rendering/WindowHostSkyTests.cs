/*
 * Checks that leaving the sky out of screen rows hidden by the ground changes no pixel. The test
 * renders one still scene twice for each setting, first with the cut and then without it, and
 * compares the two pictures byte for byte. BootScene writes the scene and its materials into the
 * test's content folder and returns a booted host, which the caller disposes. The host works from
 * the folders of the TestWorld, so that has to be created first and disposed last.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public partial class WindowHostTests
{
    /// <summary>The sky left out of the rows the ground covers: the same picture, plain and with the whole look.</summary>
    [SkippableFact]
    public void TheSkyCutAboveTheGroundGivesTheSamePictureAsTheWholeSky() => OnVirtualDisplay(() =>
    {
        using var t = new TestWorld();
        using var host = BootScene(t, """
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 3, -8], "rotation": [12, 0, 0],
              "components": [ { "type": "Camera" }, { "type": "Skybox", "material": "Materials/Sky" } ] },
            { "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] },
            { "name": "Ground", "position": [0, -2, 10], "scale": [60, 2, 30], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Grass" } ] },
            { "name": "Hill", "position": [3, -1, 12], "scale": [6, 4, 6], "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "material": "Materials/Grass" } ] },
            { "name": "Block", "position": [-1, 0.5, 4], "rotation": [0, 30, 0], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Stone" } ] }
            """);
        foreach (bool whole in new[] { false, true })
        {
            host.Shadows = host.Multisample = whole;
            host.CutSky = true;
            host.RunFrame();
            // The picture is 640 rows high, so at least 100 rows must lose their sky and at least
            // one must keep it. With no row cut, the comparison below would set two whole skies
            // side by side.
            Assert.InRange(host.SkyRowsLeftOut, 100, 639);
            var cut = host.ReadPixels()!;
            host.CutSky = false;
            host.RunFrame();
            Assert.Equal(0, host.SkyRowsLeftOut);
            Assert.Equal(cut.Rgba, host.ReadPixels()!.Rgba);
        }
    });

    /// <summary>A window host booted on one scene of <paramref name="objects"/> (JSON, comma-separated), with grass, stone, wood and sky materials.</summary>
    private static WindowHost BootScene(TestWorld t, string objects)
    {
        t.WriteContent("build.json", """{ "scenes": ["Scenes/Test"] }""");
        t.WriteContent("Materials/Grass.material.json", """{ "color": "#40A040", "shader": "Lit" }""");
        t.WriteContent("Materials/Stone.material.json", """{ "color": "#C0B8A8", "shader": "Lit" }""");
        t.WriteContent("Materials/Wood.material.json", """{ "color": "#B07A40", "shader": "Lit" }""");
        t.WriteContent("Materials/Sky.material.json", """{ "color": "#6EC6FF", "color2": "#E3F2FD", "shader": "Sky" }""");
        t.WriteContent("Scenes/Test.json", "{ \"objects\": [\n" + objects + "\n] }");
        var options = new HostOptions { ContentRoot = t.ContentDir, DataDir = t.DataDir, Width = 360, Height = 640, EchoLog = false };
        // Callers compare successive frames of a scene that may not have changed. A kept picture
        // would be compared with itself, and a change of quality between two frames could make
        // them differ for a reason the test is not about.
        var host = new WindowHost(options) { AdaptiveQuality = false, KeepStillPictures = false };
        host.Boot();
        return host;
    }
}
