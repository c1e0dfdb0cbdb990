using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Runs the calls bound in <see cref="onShown"/> each time its object is shown (activated), before
/// the components after it on the same object are enabled. The level complete panel uses it to
/// count the win on the player's level before its caption reads the level.
/// </summary>
public class ShownCalls : Behaviour
{
    public EventList onShown = new();

    protected override void OnEnable() => onShown.Invoke();
}
