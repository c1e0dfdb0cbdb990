using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>The publisher's analytics kit: level progress, each with a level value and an optional score.</summary>
public interface IPublisherAnalytics
{
    void LevelStarted(string level, string? score = null);
    void LevelRestarted(string level, string? score = null);
    void LevelFailed(string level, string? score = null);
    void LevelComplete(string level, string? score = null);
}

/// <summary>Progression status codes of the analytics SDK.</summary>
public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>The analytics SDK: start-up, sessions and progression events.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK; it takes its keys and options from its own settings.</summary>
    void Initialize();
    void StartSession();
    void EndSession();
    void AddProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>
/// Both analytics receivers on the desktop: each call is logged and appended to <c>analytics.jsonl</c>
/// as {"time", "receiver": "kit" | "sdk", "operation", "arguments": {...}}.
/// </summary>
public sealed class DesktopAnalytics : IPublisherAnalytics, IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    public void LevelStarted(string level, string? score = null) => Kit("level_started", level, score);
    public void LevelRestarted(string level, string? score = null) => Kit("level_restarted", level, score);
    public void LevelFailed(string level, string? score = null) => Kit("level_failed", level, score);
    public void LevelComplete(string level, string? score = null) => Kit("level_complete", level, score);

    public void Initialize() => Sdk("initialize");
    public void StartSession() => Sdk("session_start");
    public void EndSession() => Sdk("session_end");

    public void AddProgressionEvent(ProgressionStatus status, string progression)
        => Write("sdk", "progression", $"{status} {progression}", new JsonObject { ["status"] = (int)status, ["progression"] = progression });

    private void Kit(string name, string level, string? score)
        => Write("kit", name, level, new JsonObject { ["level"] = level, ["score"] = score });

    private void Sdk(string name) => Write("sdk", name, "", new JsonObject());

    private static void Write(string receiver, string name, string detail, JsonObject arguments)
    {
        Log.Info($"analytics {receiver}: {name} {detail}".TrimEnd());
        DeviceRecord.AppendLine(FileName, new JsonObject { ["receiver"] = receiver, ["operation"] = name, ["arguments"] = arguments });
    }
}
