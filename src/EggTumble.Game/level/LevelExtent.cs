using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// On a level root: the part of the level's plane (z = 0, world units) that its pieces take up,
/// the pieces' drawn outlines and their movers' way-points, without the pit below. Written by the
/// level generator, for the camera to frame the whole puzzle.
/// </summary>
public sealed class LevelExtent : Behaviour
{
    /// <summary>Lower left corner (least x and y).</summary>
    public Vector2 min;

    /// <summary>Upper right corner (greatest x and y).</summary>
    public Vector2 max;

    public Vector2 center => (min + max) / 2;

    public Vector2 size => max - min;
}
