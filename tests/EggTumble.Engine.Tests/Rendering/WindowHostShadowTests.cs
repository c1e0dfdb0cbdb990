/*
 * Checks that repairing the shadow map only around moved casters gives the same pixels as drawing
 * it whole. One scene is booted through BootScene; each step then moves two objects, renders with
 * reuse on, reads the picture, renders the same state with reuse off and compares the bytes. The
 * test body runs inside OnVirtualDisplay, which supplies the display that the host's window needs.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public partial class WindowHostTests
{
    /// <summary>A shadow map mended only where casters moved gives the picture of one drawn whole.</summary>
    [SkippableFact]
    public void AShadowMapMendedWhereCastersMovedGivesThePictureOfOneDrawnWhole() => OnVirtualDisplay(() =>
    {
        using var t = new TestWorld();
        using var host = BootScene(t, """
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 4, -7], "rotation": [30, 0, 0], "components": [ { "type": "Camera" } ] },
            { "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] },
            { "name": "Ground", "scale": [12, 0.2, 12], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Stone" } ] },
            { "name": "Tower", "position": [-1, 1, 1], "scale": [1, 2, 1], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Wood" } ] },
            { "name": "Ball", "position": [1.5, 0.6, -1], "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "material": "Materials/Wood" } ] },
            { "name": "Far", "position": [0, 500, 0], "components": [ { "type": "MeshRenderer", "mesh": "Capsule", "material": "Materials/Wood" } ] }
            """);
        // Gives the host a shadow map to start from, since the first step below already expects a
        // mend.
        host.RunFrame();
        var ball = host.World.FindActive("Ball")!.transform;
        var far = host.World.FindActive("Far")!.transform;
        // The ball rolls into the tower's shadow and out, one far off the map moving with it; a
        // colour alone changes nothing the map holds.
        foreach (var step in new[] { new Vector3(-0.4f, 0, 0.3f), new Vector3(-0.9f, 0.2f, 0.6f), new Vector3(0.3f, 0, 0), Vector3.Zero })
        {
            if (step == Vector3.Zero) host.World.FindActive("Tower")!.GetComponent<MeshRenderer>()!.material.color = new Color(0.2f, 0.6f, 0.3f);
            ball.position += step;
            far.position += step;
            host.ReuseShadowMap = true;
            host.RunFrame();
            // A real step must mend the map, while the zero step, which only recolours the tower,
            // must draw no shadows. Without this check two full redraws would match and prove
            // nothing.
            Assert.True(step == Vector3.Zero ? host.ShadowDrawCalls == 0 : host.ShadowMapMended, $"step {step}");
            var mended = host.ReadPixels()!;
            // The whole redraw is the reference picture, and it also leaves the next step a map
            // without earlier mends.
            host.ReuseShadowMap = false;
            host.RunFrame();
            Assert.False(host.ShadowMapMended);
            Assert.Equal(mended.Rgba, host.ReadPixels()!.Rgba);
        }
    });
}
