using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A see-saw: the plank eases towards the left pose once the egg has landed, and towards the right
/// pose when a stone lands; a stone after the egg arms the force trigger that throws the egg.
/// </summary>
public class SeeSawBehaviour : Behaviour
{
    public Transform? objToRotate;
    public Transform? leftSideRotation;
    public Transform? rightSideRotation;

    /// <summary>Turning rate: the fraction per frame is frame time × speed.</summary>
    public float speed = 0.1f;

    public bool rotate_LeftSide;
    public bool rotate_RightSide;
    public bool isStoneAlreadyPlaced;
    public bool isEggAlreadyPlaced;

    /// <summary>The force-trigger volume, authored inactive.</summary>
    public GameObject? obj_EggForceTrigger;

    protected override void Update()
    {
        if (rotate_LeftSide)
        {
            rotate_RightSide = false;
            TurnTowards(leftSideRotation);
        }
        if (rotate_RightSide)
        {
            rotate_LeftSide = false;
            TurnTowards(rightSideRotation);
        }
    }

    private void TurnTowards(Transform? pose)
    {
        if (objToRotate == null || pose == null) return;
        // Quaternion.Lerp normalises and takes the shorter way.
        objToRotate.rotation = Quaternion.Lerp(objToRotate.rotation, pose.rotation, MathUtil.Clamp01(Time.deltaTime * speed));
    }
}
