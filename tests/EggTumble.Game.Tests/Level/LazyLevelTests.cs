using System.Globalization;
using System.Text;
using EggTumble.Engine;
using EggTumble.Engine.Testing;

namespace EggTumble.Game.Tests.Level;

/// <summary>
/// The scene builds a level when it is first set up instead of with the scene. A level built that
/// way is the level built with the scene: object by object once set up, and won at the same moment.
/// </summary>
public sealed class LazyLevelTests : IDisposable
{
    // The same content with every level built with the scene.
    private readonly TempDirectory eager = ContentFolder.Copy("eggtumble-eager-");

    public LazyLevelTests()
    {
        string manager = Path.Combine(eager.Path, "Scenes", "Parts", "LevelManager.json");
        string text = File.ReadAllText(manager);
        Assert.Contains("\"deferred\": true", text);
        File.WriteAllText(manager, text.Replace("\"deferred\": true", "\"deferred\": false"));
    }

    public void Dispose() => eager.Dispose();

    [Fact]
    public void Only_the_level_being_played_is_built()
    {
        using var scene = new LevelScene(index: 3);
        var levels = scene.Manager.list_LevelData_Custom;
        Assert.All(levels.Where((_, i) => i != 3), l => Assert.True(l.obj_LevelParent!.IsDeferred && l.LevelEgg is null));
        Assert.False(levels[3].obj_LevelParent!.IsDeferred);
        Assert.True(levels[3].obj_LevelParent!.activeInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(31)]
    public void A_level_built_when_first_set_up_matches_one_built_with_the_scene(int index)
    {
        Assert.Equal(SetUpLevel(eager.Path, index), SetUpLevel(ContentFolder.OfRepository, index));
        GameStatics.Reset();
        var built = LevelReplay.Run(eager.Path, index);
        GameStatics.Reset();
        var lazy = LevelReplay.Run(ContentFolder.OfRepository, index);
        Assert.True(lazy.Won, lazy.Problem);
        Assert.Equal(built.SecondsToWin, lazy.SecondsToWin);
    }

    /// <summary>The chosen level once set up: its record, then every object with its placement and components.</summary>
    private static string SetUpLevel(string content, int index)
    {
        GameAssembly.Register();
        GameStatics.Reset();
        using var dir = new TempDirectory("eggtumble-lazy-");
        LevelReplay.SeedProgress(dir.Path, index);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDir = dir.Path, Seed = 1, EchoLog = false });
        host.Boot();
        host.RunFrame();
        var level = GameManagerCustom.Instance!.list_LevelData_Custom[index];
        var root = level.obj_LevelParent!;
        var sb = new StringBuilder();
        string Where(Component? c) => c == null ? "-" : c.transform.PathFromRoot();
        sb.AppendLine($"{level.string_LevelName} egg {Where(level.LevelEgg)} win {Where(level.obj_LevelCompleteEgg?.transform)} hint {Where(level.obj_HintTarget?.transform)} clamp {level.camClampX} sky {level.skyMat?.name}");
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var go = t.gameObject;
            sb.Append(CultureInfo.InvariantCulture, $"{t.PathFromRoot()} {go.activeSelf}/{go.activeInHierarchy} {go.tag} {go.layer} {t.localPosition} {t.localRotation} {t.localScale} {t.position}:");
            foreach (var c in go.Components)
                sb.Append(' ').Append(c.GetType().Name).Append(c is Behaviour b ? (b.enabled ? "+" : "-") : "");
            sb.AppendLine();
        }
        // What the scene's searches see: components of active objects only.
        sb.AppendLine(string.Join(",", root.GetComponentsInChildren<Component>(includeInactive: false).Select(c => c.GetType().Name)));
        host.World.UnloadScene();
        GameStatics.Reset();
        return sb.ToString();
    }
}
