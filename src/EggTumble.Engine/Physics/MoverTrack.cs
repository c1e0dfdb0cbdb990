using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Turns the moves that game code makes to a kinematic object's transform into a steady velocity.
/// Moves made in frame handlers are measured per frame (at the start of the next frame, over that
/// frame's length), so a platform moved every frame keeps one speed even though frames and fixed
/// steps do not line up; moves made in fixed-step handlers are measured per step. The two add up.
/// </summary>
internal struct MoverTrack
{
    private Vector3 refPos;
    private Quaternion refRot;
    private Vector3 frameVel;
    private Vector3 frameAng;

    public void Reset(Vector3 pos, Quaternion rot)
    {
        refPos = pos;
        refRot = rot;
        frameVel = Vector3.Zero;
        frameAng = Vector3.Zero;
    }

    /// <summary>At the start of a frame: what the previous frame's handlers did, over its length.</summary>
    public void OnFrame(Vector3 pos, Quaternion rot, float previousFrame)
    {
        if (previousFrame > 0)
        {
            frameVel = (pos - refPos) / previousFrame;
            frameAng = PhysicsMath.AngularVelocity(refRot, rot, previousFrame);
        }
        else
        {
            frameVel = Vector3.Zero;
            frameAng = Vector3.Zero;
        }
        refPos = pos;
        refRot = rot;
    }

    /// <summary>Before a step: the frame's velocity plus what fixed-step handlers did since the last look.</summary>
    public void OnStep(Vector3 pos, Quaternion rot, float dt, out Vector3 velocity, out Vector3 angular)
    {
        velocity = frameVel;
        angular = frameAng;
        if (pos != refPos) velocity += (pos - refPos) / dt;
        if (rot != refRot) angular += PhysicsMath.AngularVelocity(refRot, rot, dt);
        refPos = pos;
        refRot = rot;
    }
}
