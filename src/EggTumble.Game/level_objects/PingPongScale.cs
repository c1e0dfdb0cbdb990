using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Scales its object uniformly by an authored curve of the game clock.</summary>
public class PingPongScale : Behaviour
{
    public AnimationCurve? animationCurve;

    /// <summary>The local scale at factor 1.</summary>
    public System.Numerics.Vector3 finalScale;

    /// <summary>The factor applied this frame.</summary>
    public float graphValue;

    protected override void Update()
    {
        if (animationCurve is null) return;
        graphValue = animationCurve.Evaluate(Time.time);
        transform.localScale = finalScale * graphValue;
    }
}
