using System.Globalization;
using System.Text;
using EggTumble.Engine;
using EggTumble.Engine.Testing;

namespace EggTumble.Game.Tests.Level;

/// <summary>
/// The level check loads the content once and replays every level from it. A replay changes its
/// own world (blocks vanish, the egg rolls, renderers get their own materials); none of that may
/// reach the loaded content, so the next replay starts from the scene as authored.
/// </summary>
public sealed class SharedContentTests
{
    [Fact]
    public void A_replay_leaves_shared_content_as_it_was_loaded()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        string root = ContentFolder.OfRepository;
        var shared = new ContentLibrary(root);
        string fresh = BootedScene(root, null);
        Assert.Equal(fresh, BootedScene(root, shared));

        var first = LevelReplay.Run(root, 0, shared: shared);
        Assert.True(first.Won, first.Problem ?? "not won");
        GameStatics.Reset();
        Assert.Equal(fresh, BootedScene(root, shared));

        GameStatics.Reset();
        var again = LevelReplay.Run(root, 0, shared: shared);
        Assert.Equal(first.SecondsToWin, again.SecondsToWin);
    }

    /// <summary>Every object of the scene just after the start: path, activity, pose, components and their materials.</summary>
    private static string BootedScene(string root, ContentLibrary? shared)
    {
        using var dir = new TempDirectory("eggtumble-shared-");
        LevelReplay.SeedProgress(dir.Path, 0);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = root, Content = shared, DataDir = dir.Path, Seed = 1, EchoLog = false });
        host.Boot();
        var sb = new StringBuilder();
        foreach (var r in host.World.Roots) Describe(r, sb);
        host.World.UnloadScene();
        GameStatics.Reset();
        return sb.ToString();
    }

    private static void Describe(GameObject go, StringBuilder sb)
    {
        var t = go.transform;
        sb.Append(CultureInfo.InvariantCulture, $"{t.PathFromRoot()} {go.activeSelf} {t.localPosition} {t.localRotation} {t.localScale}");
        foreach (var c in go.Components)
        {
            sb.Append(' ').Append(c.GetType().Name);
            if (c is MeshRenderer { sharedMaterial: { } m }) sb.Append(CultureInfo.InvariantCulture, $"[{m.name} {m.color} {m.mainTexture?.name}]");
        }
        sb.Append('\n');
        for (int i = 0; i < t.childCount; i++) Describe(t.GetChild(i).gameObject, sb);
    }
}
