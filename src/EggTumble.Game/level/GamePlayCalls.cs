using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Calls bound in the layout data and made when this object starts and each time it is enabled,
/// for operations of the level presentation that no code calls (dressing the bots at start-up,
/// showing a praise flyer when a result panel opens).
/// </summary>
public class GamePlayCalls : Behaviour
{
    public EventList onStart = new();
    public EventList onEnable = new();

    protected override void OnEnable() => onEnable.Invoke();

    protected override void Start() => onStart.Invoke();
}
