using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Runs the calls bound in <see cref="onShown"/> each time its object is shown (activated), before
/// the components after it on the same object are enabled (the level complete panel starts its
/// coin reward with it).
/// </summary>
public class ShownCalls : Behaviour
{
    public EventList onShown = new();

    protected override void OnEnable() => onShown.Invoke();
}
