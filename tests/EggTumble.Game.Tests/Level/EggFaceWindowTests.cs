using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>
/// The egg's face as a player sees it: the real game in the window host on a virtual display, its
/// drawn frames read back, and the face's own colours looked for on the egg's part of the picture.
/// </summary>
public sealed class EggFaceWindowTests
{
    // The face sprites' ink (eyes, lashes, mouth); the happy face's cheeks are a pale pink.
    private static readonly Vector3 Ink = new(0x2a, 0x1f, 0x24);

    [SkippableFact]
    public void The_face_is_drawn_on_the_egg_happy_at_rest_and_sad_in_the_air()
    {
        using var game = new WindowGame("eggtumble-face-", "0.5 tap-object Button_Start\n3.0 tap-object Plank_Wood", data =>
        {
            LevelReplay.SeedProgress(data, 0);
            var store = new PreferenceStore(Path.Combine(data, "prefs.json"));
            store.SetInt(PrefsKeys.FTUEShown, 1);
            store.Save();
        });
        var host = game.Host;
        host.RunUntil(2.9);
        var atRest = Look(host);
        Assert.True(atRest.Ink > 25, $"no face ink on the resting egg ({atRest})");
        Assert.True(atRest.Cheek > 2, $"no cheeks on the resting egg's happy face ({atRest})");
        Assert.True(atRest.Shell > 400, $"the egg's shell is not there ({atRest})");

        host.RunUntil(3.35);
        var falling = Look(host);
        Assert.True(falling.Moved, $"the egg has not left the plank ({falling})");
        Assert.True(falling.Ink > 25, $"no face ink on the falling egg ({falling})");
        Assert.True(falling.Cheek == 0, $"the falling egg still wears the happy face ({falling})");
    }

    private sealed record Seen(int Ink, int Cheek, int Shell, bool Moved);

    /// <summary>Counts face and shell colours inside the egg's outline on the last drawn frame.</summary>
    private static Seen Look(WindowHost host)
    {
        var pixels = host.ReadPixels() ?? throw new InvalidOperationException("nothing drawn");
        var egg = GameManagerCustom.Instance!.LevelEgg!.transform;
        var camera = Camera.main!;
        var centre = camera.WorldToScreenPoint(egg.position);
        // Half the egg's width in pixels at its depth; its outline is an ellipse of that width and the egg's height.
        float rx = MathF.Abs(camera.WorldToScreenPoint(egg.position + new Vector3(0.36f, 0, 0)).X - centre.X);
        float ry = MathF.Abs(camera.WorldToScreenPoint(egg.position + new Vector3(0, 0.36f, 0)).Y - centre.Y);
        int ink = 0, cheek = 0, shell = 0;
        for (int y = (int)(centre.Y - ry); y <= centre.Y + ry; y++)
            for (int x = (int)(centre.X - rx); x <= centre.X + rx; x++)
            {
                if (x < 0 || y < 0 || x >= pixels.Width || y >= pixels.Height) continue;
                float dx = (x - centre.X) / rx, dy = (y - centre.Y) / ry;
                if (dx * dx + dy * dy > 1) continue;
                int o = (y * pixels.Width + x) * 4;
                var c = new Vector3(pixels.Rgba[o], pixels.Rgba[o + 1], pixels.Rgba[o + 2]);
                if (Vector3.Distance(c, Ink) < 40) ink++;
                else if (c.X > 200 && c.X - c.Y > 30 && MathF.Abs(c.Y - c.Z) < 15) cheek++;   // pink: red over equal green and blue
                else if (c.X > 170 && c.Y > 170 && c.Z > 170) shell++;
            }
        return new Seen(ink, cheek, shell, egg.position.Y < 3.3f);
    }
}
