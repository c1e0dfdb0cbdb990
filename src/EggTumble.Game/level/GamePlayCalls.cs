using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Start-up calls bound in the layout data for operations of the level presentation that no code
/// calls (dressing the bots once the profile is loaded). <see cref="showOnStart"/> objects are
/// activated first: a canvas activated here is drawn above the canvases enabled during the scene
/// load, which is where the flyers belong.
/// </summary>
public class GamePlayCalls : Behaviour
{
    public List<GameObject> showOnStart = new();
    public EventList onStart = new();

    protected override void Start()
    {
        foreach (var go in showOnStart)
            if (go != null) go.SetActive(true);
        onStart.Invoke();
    }
}
