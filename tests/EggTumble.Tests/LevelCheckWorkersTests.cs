using System.Diagnostics;
using System.Text.Json.Nodes;

namespace EggTumble.Tests;

/// <summary>The level check spread over worker processes reports what the one-process check reports.</summary>
public sealed class LevelCheckWorkersTests
{
    // A stand-in worker of five levels: level 2 crashes its process once booted, level 3 is not won,
    // indices past the end answer as the real worker does.
    private const string FakeWorker = """
        while read i; do
          if [ "$i" = 2 ]; then echo '{"begin":2,"count":5,"name":"L2","title":"02 Two"}'; echo 'Unhandled exception. System.Exception: boom' >&2; exit 3; fi
          if [ "$i" -ge 5 ]; then echo "{\"index\":$i,\"count\":5,\"name\":\"#$i\",\"title\":\"\",\"won\":false,\"problem\":\"no such level in the scene\"}"
          elif [ "$i" = 3 ]; then echo '{"index":3,"count":5,"name":"L3","title":"03 Three","won":false}'
          else echo "{\"index\":$i,\"count\":5,\"name\":\"L$i\",\"title\":\"\",\"won\":true,\"seconds\":$i.25}"; fi
        done
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_crashed_worker_fails_its_level_by_name_and_the_rest_are_still_checked_in_order(int jobs)
    {
        var (code, output, _) = RunFake(FakeWorker, jobs);
        Assert.Equal(1, code);
        Assert.Equal(
            """
            L0: won at 0.25 s
            L1: won at 1.25 s
            L2 "02 Two": NOT WON (the checking process stopped with exit code 3: Unhandled exception. System.Exception: boom)
            L3 "03 Three": NOT WON (not won within 30 s)
            L4: won at 4.25 s
            2 of 5 levels not won

            """.ReplaceLineEndings(), output.ReplaceLineEndings());
    }

    [Fact]
    public void An_error_that_stops_every_replay_is_said_once_and_fails_the_check()
    {
        var (code, output, errors) = RunFake("""read i; echo '{"fatal":"content error: Scenes/Game.json: broken"}'; exit 1""", 4);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal("content error: Scenes/Game.json: broken", errors.Trim());
    }

    /// <summary>
    /// The real game on a three-level copy of the content whose second solution only presses start:
    /// the workers print exactly what the one-process check prints, and fail the same way.
    /// </summary>
    [Fact]
    public void Worker_processes_print_the_same_lines_and_exit_code_as_one_process()
    {
        using var content = ThreeLevels();
        File.WriteAllText(Path.Combine(content.Path, "Levels", "Level02.solution.txt"), "0.5 tap-object Button_Start\n");

        var one = Program.Run("--verify-levels", "--jobs", "1", "--content", content.Path);
        var two = Program.Run("--verify-levels", "--jobs", "2", "--content", content.Path);
        Assert.True(one.Code == 1, one.Out + one.Err);
        Assert.Contains("Level02 \"02 Two Floors\": NOT WON (not won within 30 s)", one.Out);
        Assert.EndsWith("1 of 3 levels not won" + Environment.NewLine, one.Out);
        Assert.Equal((one.Code, one.Out), (two.Code, two.Out));
    }

    /// <summary>A level's own file is read when that level is built for its replay: a fault in it is a content error in both modes.</summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_broken_level_file_is_a_content_error_and_fails_the_check(string jobs)
    {
        using var content = ThreeLevels();
        string file = Path.Combine(content.Path, "Levels", "Level02.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"type\": \"LevelExtent\"", "\"type\": \"LevelExtentt\""));
        var (code, output, errors) = Program.Run("--verify-levels", "--jobs", jobs, "--content", content.Path);
        Assert.Equal(1, code);
        Assert.Contains("content error: Levels/Level02.json: object 'Level02': field 'type': unknown component type 'LevelExtentt'", errors);
        Assert.DoesNotContain("Level02", output);
        Assert.DoesNotContain("levels won", output);
    }

    /// <summary>A copy of the game's content with its first three levels only.</summary>
    private static TempDirectory ThreeLevels()
    {
        var content = ContentFolder.Copy("eggtumble-check-");
        KeepFirstLevels(Path.Combine(content.Path, "Scenes", "Parts", "LevelManager.json"), 3);
        return content;
    }

    private static (int Code, string Output, string Errors) RunFake(string script, int jobs)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = LevelCheckWorkers.Run(jobs, () => new ProcessStartInfo("/bin/sh", new[] { "-c", script }), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static void KeepFirstLevels(string file, int n)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var scene = JsonNode.Parse(File.ReadAllText(file), documentOptions: options)!;
        var manager = scene["objects"]![0]!;
        var records = manager["components"]![0]!["list_LevelData_Custom"]!.AsArray();
        var roots = manager["children"]![0]!["children"]!.AsArray();
        while (records.Count > n) records.RemoveAt(records.Count - 1);
        while (roots.Count > n) roots.RemoveAt(roots.Count - 1);
        File.WriteAllText(file, scene.ToJsonString());
    }
}
