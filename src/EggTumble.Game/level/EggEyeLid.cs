using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A closed-eye image of the egg's face: while it is shown, the open eye it covers is hidden, so a
/// blink swaps one real image for the other instead of painting over the open eye.
/// </summary>
public sealed class EggEyeLid : Behaviour
{
    /// <summary>The open eye this closed eye replaces.</summary>
    public GameObject? obj_OpenEye;

    protected override void OnEnable() => obj_OpenEye?.SetActive(false);

    protected override void OnDisable() => obj_OpenEye?.SetActive(true);
}
