using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Travels its way-points once and stays at the last one. It says "Reached at end of Parth" once
/// per arrival there, not on every frame it waits (that line once filled most of the log).
/// </summary>
public class HandLoopMovement : Behaviour
{
    public List<GameObject> WayPaths = new();
    public bool canMove = true;
    public int pathCounter;
    public float Speed;

    private bool announcedArrival;

    protected override void Update()
    {
        if (!canMove) return;
        if (pathCounter == WayPaths.Count)
        {
            if (!announcedArrival) Log.Info("Reached at end of Parth");
            announcedArrival = true;
            return;
        }
        announcedArrival = false;
        MovableObject.StepTowardsWayPoint(transform, WayPaths, ref pathCounter, Speed * Time.deltaTime);
    }
}
