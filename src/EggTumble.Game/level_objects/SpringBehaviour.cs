using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>A spring: the egg entering its volume is stopped and thrown; the spring bounces.</summary>
public class SpringBehaviour : Behaviour
{
    public const string AnimationStateParameter = "AnimationState";

    public Animator? mySpringAnimator;

    /// <summary>The impulse given to the egg, world axes.</summary>
    public Vector3 forceDirection;

    private void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Egg")) return;
        var body = other.gameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        SeeSawEventoForceTrigger.Throw(body, forceDirection);
        mySpringAnimator?.SetInteger(AnimationStateParameter, 1);
        AudioManager.Instance?.PlaySpringTriggerSound();
    }

    /// <summary>Called by the bounce animation's event when it ends.</summary>
    public void changeStateToIdle() => mySpringAnimator?.SetInteger(AnimationStateParameter, 0);
}
