namespace EggTumble.Engine;

/// <summary>
/// The device services the game talks to. The host installs fresh desktop stand-ins for each run
/// (<see cref="InstallDesktop"/>); tests may set any of them.
/// </summary>
public static class Devices
{
    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<IHaptics?> hapticsSlot = new(() => null);
    private static ref IHaptics? haptics => ref hapticsSlot.Value;
    private static readonly EngineContext.Slot<INotifications?> notificationsSlot = new(() => null);
    private static ref INotifications? notifications => ref notificationsSlot.Value;
    private static readonly EngineContext.Slot<IShareSheet?> shareSlot = new(() => null);
    private static ref IShareSheet? share => ref shareSlot.Value;
    private static readonly EngineContext.Slot<IScreenCapture?> screenCaptureSlot = new(() => null);
    private static ref IScreenCapture? screenCapture => ref screenCaptureSlot.Value;
    private static readonly EngineContext.Slot<ISystemBridge?> systemSlot = new(() => null);
    private static ref ISystemBridge? system => ref systemSlot.Value;
    private static readonly EngineContext.Slot<IPublisherAnalytics?> publisherAnalyticsSlot = new(() => null);
    private static ref IPublisherAnalytics? publisherAnalytics => ref publisherAnalyticsSlot.Value;
    private static readonly EngineContext.Slot<IAnalyticsSdk?> analyticsSdkSlot = new(() => null);
    private static ref IAnalyticsSdk? analyticsSdk => ref analyticsSdkSlot.Value;
    private static readonly EngineContext.Slot<IDisplay?> displaySlot = new(() => null);
    private static ref IDisplay? display => ref displaySlot.Value;
    private static readonly EngineContext.Slot<IDesktopShell?> shellSlot = new(() => null);
    private static ref IDesktopShell? shell => ref shellSlot.Value;

    public static IHaptics Haptics { get => haptics ??= new DesktopHaptics(); set => haptics = value; }
    public static INotifications Notifications { get => notifications ??= new DesktopNotifications(); set => notifications = value; }
    public static IShareSheet Share { get => share ??= new DesktopShareSheet(); set => share = value; }
    public static IScreenCapture ScreenCapture { get => screenCapture ??= new ScreenCapture(); set => screenCapture = value; }
    public static ISystemBridge System { get => system ??= new DesktopSystemBridge(); set => system = value; }
    public static IPublisherAnalytics PublisherAnalytics { get => publisherAnalytics ??= Analytics; set => publisherAnalytics = value; }
    public static IAnalyticsSdk AnalyticsSdk { get => analyticsSdk ??= Analytics; set => analyticsSdk = value; }
    public static IDisplay Display { get => display ??= new DesktopDisplay(); set => display = value; }

    /// <summary>The desktop's clipboard and URL opener; a recording one unless the window host puts the real one in place.</summary>
    public static IDesktopShell Shell { get => shell ??= new RecordingShell(); set => shell = value; }

    /// <summary>The platform query: desktop Linux is not iOS.</summary>
    public static bool IsIos => Application.IsIos;

    private static DesktopAnalytics Analytics => publisherAnalytics as DesktopAnalytics ?? analyticsSdk as DesktopAnalytics ?? new DesktopAnalytics();

    /// <summary>Fresh desktop stand-ins, after the data directory and settings of the run are known.</summary>
    public static void InstallDesktop()
    {
        var analytics = new DesktopAnalytics();
        haptics = new DesktopHaptics();
        notifications = new DesktopNotifications();
        share = new DesktopShareSheet();
        screenCapture = new ScreenCapture();
        system = new DesktopSystemBridge();
        publisherAnalytics = analytics;
        analyticsSdk = analytics;
        display = new DesktopDisplay();
        shell = new RecordingShell();
    }
}
