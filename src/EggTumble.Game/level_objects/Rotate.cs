using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Spins its object about the vertical axis at 100 degrees per second.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    private Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
