using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>The see-saw's force trigger: stops the egg and throws it with an authored impulse.</summary>
public class SeeSawEventoForceTrigger : Behaviour
{
    /// <summary>The impulse given to the egg, world axes.</summary>
    public Vector3 forceDirection;

    private void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Egg")) return;
        var body = other.gameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        Throw(body, forceDirection);
        AudioManager.Instance?.PlaySeeSawEggJumpTriggerSound();
    }

    /// <summary>Clears the body's motion, then applies the impulse: the throw does not depend on how it arrived.</summary>
    public static void Throw(Rigidbody body, Vector3 impulse)
    {
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.AddForce(impulse, ForceMode.Impulse);
    }
}
