using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Runs the calls bound in <see cref="onShown"/> on the frame a watched screen panel becomes
/// visible (a praise flyer and a happy emoji with the level complete panel, a sad emoji with the
/// level failed one). The panel is only watched, never changed.
/// </summary>
public class GamePlayPanelCue : Behaviour
{
    public GameObject? panel;
    public EventList onShown = new();

    private bool wasShown;

    protected override void OnEnable() => wasShown = panel != null && panel.activeInHierarchy;

    protected override void Update()
    {
        bool shown = panel != null && panel.activeInHierarchy;
        if (shown && !wasShown) onShown.Invoke();
        wasShown = shown;
    }
}
