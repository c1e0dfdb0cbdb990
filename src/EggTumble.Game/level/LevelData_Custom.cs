using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>One authored level of the level manager's list.</summary>
public sealed class LevelData_Custom
{
    /// <summary>Authoring label; nothing reads it.</summary>
    public string string_LevelName = "";

    /// <summary>Root of the level's blocks, props and trigger volumes; authored inactive.</summary>
    public GameObject? obj_LevelParent;

    /// <summary>Shown when the level is won; authored inactive.</summary>
    public GameObject? obj_LevelCompleteEgg;

    /// <summary>The level's egg body; authored kinematic.</summary>
    public Rigidbody? LevelEgg;

    /// <summary>x: lowest camera X, y: highest camera X, in world units.</summary>
    public Vector2 camClampX;

    /// <summary>The sky drawn behind the level.</summary>
    public Material? skyMat;

    /// <summary>
    /// Builds the level's objects if they are not built yet and returns the record. The scene authors
    /// every level to be built when first set up; until then the root is an empty inactive object and
    /// the fields that point into the level are empty.
    /// </summary>
    public LevelData_Custom Built()
    {
        obj_LevelParent?.BuildDeferred();
        return this;
    }

    /// <summary>The block the first-run hint points at (<see cref="FirstRunHint"/>); none: the hint shows its words alone.</summary>
    public GameObject? obj_HintTarget;
}
