using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Runs the calls bound in <see cref="onShown"/> each time its object is shown (activated). The
/// completion egg uses it to count the win on the player's level as soon as the egg appears in
/// the goal, so that the complete screen two seconds later shows the level just won.
/// </summary>
public class ShownCalls : Behaviour
{
    public EventList onShown = new();

    protected override void OnEnable() => onShown.Invoke();
}
