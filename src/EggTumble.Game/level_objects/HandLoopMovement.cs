using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Travels its way-points once and stays at the last one.</summary>
public class HandLoopMovement : Behaviour
{
    public List<GameObject> WayPaths = new();
    public bool canMove = true;
    public int pathCounter;
    public float Speed;

    protected override void Update()
    {
        if (!canMove) return;
        if (pathCounter == WayPaths.Count)
        {
            Log.Info("Reached at end of Parth");
            return;
        }
        MovableObject.StepTowardsWayPoint(transform, WayPaths, ref pathCounter, Speed * Time.deltaTime);
    }
}
