/*
 * Runs the game headless, through Program.Run, on a tiny content folder and checks the exit code,
 * the error text and the world left behind. The constructor writes a build.json that names one
 * scene, Scenes/Tiny, and each test writes Tiny.json itself before it starts a run. Because the
 * run happens inside the test process, World.Current can still be read once it has returned.
 * SpawnAfter is a component for these scenes that loads a template in the middle of play.
 */
using EggTumble.Engine;

namespace EggTumble.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempDirectory dir = new("eggtumble-exe-");
    private string Root => dir.Path;
    private string Content => Path.Combine(Root, "content");
    private string Data => Path.Combine(Root, "data");

    public HeadlessRunTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Scenes"));
        File.WriteAllText(Path.Combine(Content, "build.json"), """{ "scenes": ["Scenes/Tiny"] }""");
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with decimal commas, 0.5
    /// would reach the command line as "0,5".
    /// </summary>
    private (int Code, string Out, string Err) RunHeadless(double seconds)
        => Program.Run("--headless", "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Data, "--seed", "3", "--content", Content, "--quiet");

    [Fact]
    public void TinyContentRunsToItsQuitTimeAndExitsCleanly()
    {
        File.WriteAllText(Path.Combine(Content, "Scenes", "Tiny.json"), """
            { "objects": [ { "name": "Stage", "children": [ { "name": "Prop", "position": [1, 2, 3] } ] } ] }
            """);
        var (code, _, err) = RunHeadless(0.5);
        Assert.True(code == 0, err);
        // The clock may pass the quit time by less than one step of 1/60 s, so a run of 0.5 s ends
        // between 0.5 and about 0.517; the 1e-9 absorbs rounding.
        Assert.True(World.Current.Time.Clock >= 0.5 - 1e-9);
        Assert.True(World.Current.Time.Clock < 0.5 + 1.0 / 60 + 1e-9);
        Assert.NotNull(World.Current.FindByPath("Stage/Prop"));
        Assert.True(File.Exists(Path.Combine(Data, "game.log")));
    }

    /// <summary>
    /// In the first case the bad action is on the script's second line, hence "script.txt:2". In
    /// the second, null leaves the file unwritten, so the message only has to name it.
    /// </summary>
    [Theory]
    [InlineData("0.5 tap 0.5 0.5\n1.0 jump\n", "script.txt:2: unknown or incomplete action")]
    [InlineData(null, "script.txt")]
    public void UnreadableScriptExitsNonZeroWithAMessage(string? script, string message)
    {
        File.WriteAllText(Path.Combine(Content, "Scenes", "Tiny.json"), """{ "objects": [ { "name": "Stage" } ] }""");
        var file = Path.Combine(Root, "script.txt");
        if (script is not null) File.WriteAllText(file, script);
        var (code, _, err) = Program.Run("--headless", "--quit-after", "0.5", "--data-dir", Data, "--content", Content, "--quiet", "--script", file);
        Assert.Equal(1, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void ContentErrorExitsNonZeroWithTheLoadersMessage()
    {
        File.WriteAllText(Path.Combine(Content, "Scenes", "Tiny.json"), """
            { "objects": [ { "name": "Stage", "components": [ { "type": "NoSuchComponent" } ] } ] }
            """);
        var (code, _, err) = RunHeadless(0.5);
        Assert.NotEqual(0, code);
        Assert.Contains("Scenes/Tiny.json: object 'Stage': field 'type': unknown component type 'NoSuchComponent'", err);
    }

    [Fact]
    public void ABrokenTemplateLoadedWhilePlayingExitsLikeABrokenScene()
    {
        // Scenes name components by type, so this assembly has to be registered before
        // "SpawnAfter" can be found.
        ContentLibrary.RegisterComponents(typeof(SpawnAfter).Assembly);
        Directory.CreateDirectory(Path.Combine(Content, "Parts"));
        File.WriteAllText(Path.Combine(Content, "Parts", "Late.json"), """
            { "objects": [ { "name": "Late", "position": [0, 0, 0], "components": [ { "type": "NoSuchComponent" } ] } ] }
            """);
        File.WriteAllText(Path.Combine(Content, "Scenes", "Tiny.json"), """
            { "objects": [ { "name": "Stage", "components": [ { "type": "SpawnAfter", "seconds": 0.25, "template": "Parts/Late" } ] } ] }
            """);
        var (code, _, err) = RunHeadless(2);
        Assert.Equal(1, code);
        Assert.Contains("content error: Parts/Late.json: object 'Late': field 'type': unknown component type 'NoSuchComponent'", err);
        // The spawn comes in the first update at or after 0.25 s, so a clock still under 0.3 shows
        // that the error ended the run there and not at the 2 s quit time.
        Assert.InRange(World.Current.Time.Clock, 0.25, 0.3);
    }
}

/// <summary>Spawns its template once the game clock passes a time.</summary>
public class SpawnAfter : Behaviour
{
    /// <summary>
    /// The scene sets these two public fields through the keys "seconds" and "template", so
    /// renaming one means changing the JSON above.
    /// </summary>
    public float seconds;
    public Prefab? template;

    protected override void Update()
    {
        if (template is not null && Time.time >= seconds)
        {
            Instantiate(template);
            // Clearing the template makes the spawn happen once; otherwise each later update would
            // spawn another.
            template = null;
        }
    }
}
