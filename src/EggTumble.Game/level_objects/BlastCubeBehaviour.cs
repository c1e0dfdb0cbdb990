using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>A cube that shrinks uniformly from the moment it is enabled and disappears at size zero.</summary>
public class BlastCubeBehaviour : Behaviour
{
    /// <summary>Shrink rate in units of local scale per second.</summary>
    public float decrementSpeed;

    /// <summary>The current uniform scale, taken from the scale's X when enabled.</summary>
    public float initialScale;

    protected override void OnEnable() => initialScale = transform.localScale.X;

    protected override void Update()
    {
        float s = initialScale - decrementSpeed * Time.deltaTime;
        initialScale = s;
        if (s <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        transform.localScale = new Vector3(s);
    }
}
