using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>A moving platform: travels its way-points in order and loops back to the first.</summary>
public class MovableObject : Behaviour
{
    /// <summary>Distance under which a way-point counts as reached.</summary>
    public const float ArrivalDistance = 0.1f;

    public List<GameObject> WayPaths = new();
    public bool canMove = true;
    public int pathCounter;
    public float Speed;

    protected override void Update()
    {
        if (!canMove || WayPaths.Count == 0) return;
        if (pathCounter == WayPaths.Count) pathCounter = 0;
        StepTowardsWayPoint(transform, WayPaths, ref pathCounter, Speed * Time.deltaTime);
    }

    /// <summary>Moves towards way-point <paramref name="counter"/>; on arrival advances the index and stays put.</summary>
    internal static void StepTowardsWayPoint(Transform mover, List<GameObject> points, ref int counter, float maxStep)
    {
        if (counter < 0 || counter >= points.Count || points[counter] == null) return;
        var target = points[counter].transform.position;
        if (System.Numerics.Vector3.Distance(mover.position, target) < ArrivalDistance)
        {
            counter++;
            return;
        }
        mover.position = MathUtil.MoveTowards(mover.position, target, maxStep);
    }
}
