using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Starts the analytics SDK before its first frame at every scene load and wraps the SDK's session
/// and progression calls. The session opens when the game launches and closes when it quits; the
/// level manager's start, win and loss reports send the progression events ("Level_" + number).
/// </summary>
public class GameAnalyticsManager : Behaviour
{
    private static World? sessionOpenIn;

    public static GameAnalyticsManager? Instance;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    protected override void Start()
    {
        Devices.AnalyticsSdk.Initialize();
        if (Instance == this && OncePerRun.First(ref sessionOpenIn)) StartGASession();
    }

    private void OnApplicationQuit()
    {
        if (Instance == this && ReferenceEquals(sessionOpenIn, World.Current)) EndGASession();
    }

    public void StartGASession() => Devices.AnalyticsSdk.StartSession();

    public void EndGASession() => Devices.AnalyticsSdk.EndSession();

    public void SendLevelStartEvent(int levelNo) => Progression(ProgressionStatus.Start, levelNo);

    public void SendLevelCompleteEvent(int levelNo) => Progression(ProgressionStatus.Complete, levelNo);

    public void SendLevelFailEvent(int levelNo) => Progression(ProgressionStatus.Fail, levelNo);

    /// <summary>The SDK's name of a level: "Level_" and the number in decimal.</summary>
    public static string ProgressionName(int levelNo) => "Level_" + levelNo.ToString(CultureInfo.InvariantCulture);

    private static void Progression(ProgressionStatus status, int levelNo) => Devices.AnalyticsSdk.AddProgressionEvent(status, ProgressionName(levelNo));
}
