using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Turns the three pulse strengths into requests to the device's haptics. It looks at no
/// setting: the sound hub decides whether a pulse is wanted.
/// </summary>
public class VibrationController : Behaviour
{
    public static VibrationController? Instance;

    /// <summary>Wait 0 ms, vibrate 5 ms, pause 5 ms, vibrate 5 ms.</summary>
    private static readonly long[] mediumPattern = { 0, 5, 5, 5 };

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    public void VeryLightVibrate() => Devices.Haptics.Vibrate(15);

    public void LightVibrate() => Devices.Haptics.Vibrate(25);

    /// <summary>The pattern played once (repeat index -1: no repeat).</summary>
    public void MediumVibrate() => Devices.Haptics.Vibrate(mediumPattern, -1);

    public void TapVibrate() => Devices.Haptics.Vibrate();

    public void TapCancelVibrate() => Devices.Haptics.Cancel();
}
