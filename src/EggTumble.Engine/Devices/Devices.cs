namespace EggTumble.Engine;

/// <summary>
/// The device services the game talks to. The host installs fresh desktop stand-ins for each run
/// (<see cref="InstallDesktop"/>); tests may set any of them.
/// </summary>
public static class Devices
{
    // The run's devices (see EngineContext); a new run starts from a copy of the set around it.
    private sealed class Set
    {
        public IHaptics? haptics;
        public INotifications? notifications;
        public IShareSheet? share;
        public IScreenCapture? screenCapture;
        public ISystemBridge? system;
        public IPublisherAnalytics? publisherAnalytics;
        public IAnalyticsSdk? analyticsSdk;
        public IDisplay? display;
        public IDesktopShell? shell;

        public Set Copy() => (Set)MemberwiseClone();
    }

    private static readonly EngineContext.Slot<Set> devices = new(() => new Set(), copy: static d => d.Copy());

    private static Set Current => devices.Value;

    public static IHaptics Haptics { get => Current.haptics ??= new DesktopHaptics(); set => Current.haptics = value; }
    public static INotifications Notifications { get => Current.notifications ??= new DesktopNotifications(); set => Current.notifications = value; }
    public static IShareSheet Share { get => Current.share ??= new DesktopShareSheet(); set => Current.share = value; }
    public static IScreenCapture ScreenCapture { get => Current.screenCapture ??= new ScreenCapture(); set => Current.screenCapture = value; }
    public static ISystemBridge System { get => Current.system ??= new DesktopSystemBridge(); set => Current.system = value; }
    public static IPublisherAnalytics PublisherAnalytics { get => Current.publisherAnalytics ??= Analytics; set => Current.publisherAnalytics = value; }
    public static IAnalyticsSdk AnalyticsSdk { get => Current.analyticsSdk ??= Analytics; set => Current.analyticsSdk = value; }
    public static IDisplay Display { get => Current.display ??= new DesktopDisplay(); set => Current.display = value; }

    /// <summary>The desktop's clipboard and URL opener; a recording one unless the window host puts the real one in place.</summary>
    public static IDesktopShell Shell { get => Current.shell ??= new RecordingShell(); set => Current.shell = value; }

    /// <summary>The platform query: desktop Linux is not iOS.</summary>
    public static bool IsIos => Application.IsIos;

    private static DesktopAnalytics Analytics => Current.publisherAnalytics as DesktopAnalytics ?? Current.analyticsSdk as DesktopAnalytics ?? new DesktopAnalytics();

    /// <summary>Fresh desktop stand-ins, after the data directory and settings of the run are known.</summary>
    public static void InstallDesktop()
    {
        var analytics = new DesktopAnalytics();
        var d = Current;
        d.haptics = new DesktopHaptics();
        d.notifications = new DesktopNotifications();
        d.share = new DesktopShareSheet();
        d.screenCapture = new ScreenCapture();
        d.system = new DesktopSystemBridge();
        d.publisherAnalytics = analytics;
        d.analyticsSdk = analytics;
        d.display = new DesktopDisplay();
        d.shell = new RecordingShell();
    }
}
