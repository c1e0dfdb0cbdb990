namespace EggTumble.Engine;

/// <summary>Display sleep control.</summary>
public interface IDisplay
{
    /// <summary>Whether the screen is kept from dimming and sleeping while the game runs.</summary>
    bool KeepAwake { get; set; }
}

/// <summary>Records the keep-awake flag; the desktop session's own power settings are left alone.</summary>
public sealed class DesktopDisplay : IDisplay
{
    private bool keepAwake;

    public bool KeepAwake
    {
        get => keepAwake;
        set
        {
            if (keepAwake == value) return;
            keepAwake = value;
            Log.Info($"display: keep awake {(value ? "on" : "off")}");
        }
    }
}
