/*
 * Reads the analytics calls that a harness run leaves in the desktop record file and compares
 * them, in order, with the expected SDK calls. SdkCalls turns each recorded line into a short
 * string for the tests to assert on; a progression status of 1 is a level start, 2 a completion
 * and 3 a failure.
 */
using System.Text.Json.Nodes;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// A line with a progression argument becomes, say, "progression 2 Level_12"; the others give
    /// the bare operation name.
    /// </summary>
    private static List<string> SdkCalls(GameHarness h) => DeviceRecord.ReadLines(DesktopAnalytics.FileName)
        .Where(l => (string?)l["receiver"] == "sdk")
        .Select(l => (string)l["operation"]! + (l["arguments"]!["progression"] is JsonNode p ? $" {(int)l["arguments"]!["status"]!} {p}" : ""))
        .ToList();

    [Fact]
    public void A_level_complete_event_passes_status_2_and_the_level_name()
    {
        using var h = new GameHarness();
        GameAnalyticsManager.Instance!.SendLevelCompleteEvent(12);
        GameAnalyticsManager.Instance.SendLevelStartEvent(3);
        GameAnalyticsManager.Instance.SendLevelFailEvent(0);
        Assert.Equal(new[] { "progression 2 Level_12", "progression 1 Level_3", "progression 3 Level_0" }, SdkCalls(h).Where(c => c.StartsWith("progression")));
    }

    [Fact]
    public void Every_scene_load_starts_the_sdk_the_run_has_one_session_and_levels_report_their_progress()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        Assert.Equal(new[] { "initialize", "session_start" }, SdkCalls(h));

        h.PressStart();
        h.Find("GameManagerCustom").GetComponent<GameManagerCustom>()!.LevelFailedProcess();
        // Loading the scene again initializes the SDK a second time but opens no second session.
        SceneManager.LoadScene(0);
        h.Run(0.1);
        h.Host.RequestQuit();
        h.Host.Run();

        Assert.Equal(new[] { "initialize", "session_start", "progression 1 Level_1", "progression 3 Level_1", "initialize", "session_end" }, SdkCalls(h));
        Assert.Equal(-1, Application.targetFrameRate); // not iOS: the frame rate is left alone
        Assert.False(FirebaseController.Instance!.isFirebaseInitialized);
    }
}
