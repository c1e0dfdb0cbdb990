/*
 * Runs the window host on a private X server and judges it by the pixels and draw counts it
 * produces. Each test hands its body to OnVirtualDisplay, which starts Xvfb, points DISPLAY at it,
 * runs the body, then restores DISPLAY and stops the server. One body compares kept frames with
 * redrawn ones by stepping the host frame by frame; the other lets the host run to its own end and
 * inspects the screenshot it wrote. DISPLAY belongs to the whole process, so the class sits in the
 * collection that runs with nothing beside it.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>Runs the real window host on a private virtual display (Xvfb) and looks at its screenshot.</summary>
[Collection(ProcessWide.Name)]
public partial class WindowHostTests
{
    /// <summary>
    /// A nonzero overwrite replaces a value that is already set; with 0 the C library would keep
    /// the old one.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a program cannot handle, so a polite stop has to
    /// go through the C library.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>Raylib reads the native environment, the host the managed one: set both.</summary>
    private static void SetDisplay(string value)
    {
        SetNativeEnv("DISPLAY", value, 1);
        // On Unix .NET works on its own copy of the environment, so neither call reaches the
        // other's copy. An empty value removes the variable here, while the native one stays set
        // but empty.
        Environment.SetEnvironmentVariable("DISPLAY", value.Length == 0 ? null : value);
    }

    /// <summary>
    /// Tries the PATH folders in order and returns the first full path that exists, or null when
    /// none does.
    /// </summary>
    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void DrawsTheSceneAndTheUiIntoAScreenshot() => OnVirtualDisplay(RunHostAndCheck);

    [SkippableFact]
    public void AStillSceneKeptAndItsShadowMapKeptGiveTheSamePictureAsOnesDrawnAgain() => OnVirtualDisplay(CompareKeptAndRedrawnPictures);

    /// <summary>Runs <paramref name="test"/> with DISPLAY set to a private Xvfb server; skips where there is none.</summary>
    private static void OnVirtualDisplay(Action test)
    {
        // A skip is raised as an exception, so tests that come through here need SkippableFact;
        // under a plain Fact it would count as a failure.
        Skip.IfNot(OperatingSystem.IsLinux(), "the window test runs on Linux under Xvfb");
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb is null, "Xvfb is not installed, so there is no display to open the window on");

        // Xvfb picks a free display itself (taking over locks left by servers that died) and prints
        // its number once it accepts clients.
        using var server = Process.Start(new ProcessStartInfo(xvfb!, "-displayfd 1 -screen 0 640x800x24 -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        // Read before DISPLAY is changed, so that the finally block can put the old value back
        // even when the test body throws.
        string? previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var ready = server.StandardOutput.ReadLineAsync();
            int display = -1;
            // The && keeps Result from being read, and so from blocking, when the ten seconds run
            // out. A server that exits without printing gives a null line, which fails to parse
            // and ends in the same message.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(ready.Result, out display), "Xvfb did not start");
            SetDisplay($":{display}");
            test();
        }
        finally
        {
            // DISPLAY is restored before the server stops, so later code in the process is not
            // left pointing at a display that is gone.
            SetDisplay(previousDisplay ?? "");
            // A terminated server removes its lock file and socket; a killed one leaves them behind.
            if (!server.HasExited) SendSignal(server.Id, SigTerm);
            // Killing is the last resort, for a server still running five seconds after the
            // signal.
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit(5000);
        }
    }

    /// <summary>
    /// Walks one host through a fixed series of frames, where each check depends on the frames
    /// before it: first reuse on a still scene, then a full redraw as reference, then what a moved
    /// object forces to be drawn again.
    /// </summary>
    private static void CompareKeptAndRedrawnPictures()
    {
        using var t = new TestWorld();
        t.WriteContent("build.json", """{ "scenes": ["Scenes/Shade"] }""");
        t.WriteContent("Materials/Stone.material.json", """{ "color": "#C0B8A8", "shader": "Lit" }""");
        t.WriteContent("Materials/Glass.material.json", """{ "color": "#3080FF80", "shader": "Transparent" }""");
        t.WriteContent("Materials/Green.material.json", """{ "color": "#00FF00", "shader": "Unlit" }""");
        t.WriteContent("Scenes/Shade.json", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 4, -7], "rotation": [30, 0, 0], "components": [ { "type": "Camera" } ] },
              { "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] },
              { "name": "Ground", "scale": [12, 0.2, 12], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Stone" } ] },
              { "name": "Block", "position": [0, 1, 0], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Stone" } ] },
              { "name": "Ball", "position": [1.5, 0.6, -1], "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "material": "Materials/Stone" } ] },
              { "name": "Pane", "position": [-1.5, 0.8, -2], "scale": [1, 1.5, 0.1], "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Glass" } ] },
              { "name": "Edge", "position": [3.4, 1, 0], "scale": 2, "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "material": "Materials/Green" } ] },
              { "name": "Behind", "position": [0, 4, -12], "components": [ { "type": "MeshRenderer", "mesh": "Capsule", "material": "Materials/Green" } ] }
            ] }
            """);
        var options = new HostOptions { ContentRoot = t.ContentDir, DataDir = t.DataDir, Width = 360, Height = 640, EchoLog = false };
        // Adaptive quality is off so that frames stay comparable; keeping still pictures is left
        // at its default, because that is what the first frames test.
        using var host = new WindowHost(options) { AdaptiveQuality = false };
        host.Boot();
        host.RunFrame();
        Assert.True(host.ShadowDrawCalls > 0, "the first frame draws the shadow map");
        Assert.False(host.PictureKept);
        // The shadow map is expected to be reused from the second frame on, the whole picture only
        // by the third.
        host.RunFrame();
        Assert.Equal(0, host.ShadowDrawCalls);
        host.RunFrame();
        Assert.True(host.PictureKept, "a still scene's third frame is its kept picture");
        // The capsule behind the camera is left out; the ball whose middle is out of view but whose
        // side reaches in is drawn, into the picture's right edge.
        Assert.Equal(4, host.SceneDrawCalls);
        var kept = host.ReadPixels()!;
        int edgeGreen = 0;
        // Scans only the right tenth of the picture, columns 324 to 359 of 360. The ball's
        // material is unlit pure green, so low red with high green picks it out from the stone and
        // glass.
        for (int y = 0; y < kept.Height; y++)
            for (int x = kept.Width * 9 / 10; x < kept.Width; x++)
                if (kept.Rgba[(y * kept.Width + x) * 4] < 20 && kept.Rgba[(y * kept.Width + x) * 4 + 1] > 230) edgeGreen++;
        Assert.True(edgeGreen > 100, $"only {edgeGreen} pixels of the ball at the edge");
        // Both kinds of reuse go off together, so this frame has to draw everything and can serve
        // as the reference.
        host.ReuseShadowMap = host.KeepStillPictures = false;
        host.RunFrame();
        Assert.True(host.ShadowDrawCalls > 0 && !host.PictureKept, "drawn again, with its shadow map");
        var redrawn = host.ReadPixels()!;
        Assert.Equal(kept.Rgba, redrawn.Rgba);
        // The shapes do cast onto the ground: without shadows the picture is another.
        host.Shadows = false;
        // Guards the comparison above: if shadows never reached the picture, a wrong kept shadow
        // map would go unnoticed.
        host.RunFrame();
        Assert.NotEqual(kept.Rgba, host.ReadPixels()!.Rgba);

        // Two frames bring the shadow map back and let it settle, so the counts below come from
        // the moves alone.
        host.Shadows = host.ReuseShadowMap = host.KeepStillPictures = true;
        host.RunFrame();
        host.RunFrame();
        host.World.FindActive("Pane")!.transform.position += new System.Numerics.Vector3(0.5f, 0, 0);
        host.RunFrame();
        Assert.False(host.PictureKept, "a moved pane draws the scene again");
        // Moving the transparent pane must redraw the picture but leave the shadow map as it is;
        // moving the opaque block, next, must redraw the map too.
        Assert.Equal(0, host.ShadowDrawCalls);
        host.World.FindActive("Block")!.transform.position += new System.Numerics.Vector3(0.5f, 0, 0);
        host.RunFrame();
        Assert.True(host.ShadowDrawCalls > 0, "a moved block draws the shadow map again");
    }

    /// <summary>
    /// Lets the host run by itself for half a second with a screenshot due at 0.3 seconds, then
    /// checks the last frame through screen capture and the written PNG by counting pixels of known
    /// colours in known places.
    /// </summary>
    private static void RunHostAndCheck()
    {
        using var t = new TestWorld();
        t.WriteContent("build.json", """{ "scenes": ["Scenes/Look"] }""");
        t.WriteContent("Materials/Red.material.json", """{ "color": "#FF0000", "shader": "Unlit" }""");
        t.WriteContent("Materials/Blue.material.json", """{ "color": "#3060FF", "shader": "Lit" }""");
        t.WriteContent("Materials/Sky.material.json", """{ "color": "#202080", "color2": "#E0E0A0", "shader": "Sky" }""");
        t.WriteContent("Scenes/Look.json", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -6],
                "components": [ { "type": "Camera" }, { "type": "Skybox", "material": "Materials/Sky" } ] },
              { "name": "Sun", "rotation": [40, 20, 0], "components": [ { "type": "Light" } ] },
              { "name": "Cube", "position": [-1, 0.5, 0], "scale": 1.4, "rotation": [0, 30, 0],
                "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "Materials/Red" } ] },
              { "name": "Ball", "position": [1.1, -0.8, 0],
                "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "material": "Materials/Blue" } ] },
              { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Label", "rect": { "anchoredPosition": [0, -600], "sizeDelta": [840, 240] },
                  "components": [ { "type": "Image", "color": "#141414" } ],
                  "children": [ { "name": "Text", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                  "components": [ { "type": "Text", "text": "Tumble!", "fontSize": 144, "alignment": "MiddleCenter", "color": "#FFFFFF" } ] } ] },
                { "name": "Badge", "rect": { "anchoredPosition": [420, 840], "sizeDelta": [120, 120] },
                  "components": [ { "type": "Image" } ] }
              ] }
            ] }
            """);
        // The test's content folder starts empty, so the label's font is copied in from the
        // repository; File.Copy does not create the target folder itself.
        Directory.CreateDirectory(Path.Combine(t.ContentDir, "Fonts"));
        File.Copy(Path.Combine(ContentFolder.OfRepository, "Fonts", "DejaVuSans-Bold.ttf"), Path.Combine(t.ContentDir, "Fonts", "DejaVuSans-Bold.ttf"));
        // Nothing here creates the shots folder, so finding the file later also shows that the
        // host makes it.
        string png = Path.Combine(t.Root, "shots", "look.png");
        var options = new HostOptions { ContentRoot = t.ContentDir, DataDir = t.DataDir, Width = 360, Height = 640, QuitAfter = 0.5, EchoLog = false };
        options.Screenshots.Add((png, 0.3));
        // 1080 × 1920 canvas units fitted into 360 × 640 pixels: a third.
        var label = new Rect(40, 480, 280, 80);
        // The badge's centre is (540 + 420, 960 + 840) = (960, 1800) in canvas units. With y
        // counted down from the top, that is (960 / 3, (1920 - 1800) / 3) = (320, 40) in pixels,
        // and 120 units become 40 pixels.
        var badge = new Rect(300, 20, 40, 40);
        var green = new Texture2D("Green", 2, 2, Enumerable.Repeat(new Color(0f, 1f, 0f), 4).ToArray());
        using (var host = new WindowHost(options))
        {
            host.Boot();
            // The Badge object exists only once Boot has loaded the scene, and its sprite must be
            // in place before Run draws the frame for the screenshot.
            host.World.FindActive("Badge")!.GetComponent<Image>()!.sprite = new Sprite("Green", green);
            Assert.Equal(0, host.Run());
            // The unlit cube and the lit ball differ in surface: one draw call each.
            Assert.Equal(2, host.SceneDrawCalls);
            // Screen capture reads the same last drawn frame.
            var captured = EggTumble.Engine.Devices.ScreenCapture.ReadPixels();
            Assert.NotNull(captured);
            Assert.Equal((360, 640), (captured!.Width, captured.Height));
            // The cube's material is unlit, so its red must arrive as exactly 255, 0, 0; this also
            // shows that the bytes are in red, green, blue order.
            Assert.Contains(Enumerable.Range(0, captured.Width * captured.Height), i => captured.Rgba[i * 4] == 255 && captured.Rgba[i * 4 + 1] == 0 && captured.Rgba[i * 4 + 2] == 0);
        }

        Assert.True(File.Exists(png), "no screenshot written");
        var (width, height, rgba) = PngReader.Read(png);
        Assert.Equal((360, 640), (width, height));
        var colours = new HashSet<int>();
        // The extremes start reversed, so if no ball pixel is found the difference is 0 - 255 and
        // the contrast check fails.
        int red = 0, labelDark = 0, labelLight = 0, badgeGreen = 0, ballDarkest = 255, ballBrightest = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                byte r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                colours.Add(r << 16 | g << 8 | b);
                if (r == 255 && g == 0 && b == 0) red++;
                // Picks the ball's blue in the right half and rejects both sky colours: #202080
                // has blue 128, not above 32 + 100, and #E0E0A0 has less blue than red.
                if (b > r + 100 && b > g + 40 && x > 180)
                {
                    ballDarkest = Math.Min(ballDarkest, (int)b);
                    ballBrightest = Math.Max(ballBrightest, (int)b);
                }
                // Testing pixel centres makes the count exact: the 40 × 40 badge holds 1600
                // centres, of which more than 1400 must be green.
                if (r == 0 && g == 255 && b == 0 && badge.Contains(new Vector2(x + 0.5f, y + 0.5f))) badgeGreen++;
                if (label.Contains(new Vector2(x + 0.5f, y + 0.5f)))
                {
                    // The label's background #141414 is 20 in each channel, under the limit of 30;
                    // the white letters pass 200, and their blended edges may fall into neither
                    // count.
                    if (r < 30 && g < 30 && b < 30) labelDark++;
                    if (r > 200 && g > 200 && b > 200) labelLight++;
                }
            }
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours");
        Assert.True(red > 2000, $"only {red} pixels of the cube's red");
        Assert.True(ballBrightest - ballDarkest > 60, $"the lit ball is flat ({ballDarkest}..{ballBrightest})");
        Assert.True(labelDark > 5000, $"label background missing ({labelDark} dark pixels)");
        Assert.True(badgeGreen > 1400, $"texture made in code not drawn ({badgeGreen} green pixels)");
        Assert.True(labelLight > 200, $"label text missing ({labelLight} light pixels)");
    }
}
