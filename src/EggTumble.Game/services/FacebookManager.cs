using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// On iOS, asks for 60 frames per second when created; elsewhere (the desktop, Android) it leaves
/// the frame rate alone. Pausing and resuming the app change nothing, so it has no handler for them.
/// </summary>
public class FacebookManager : Behaviour
{
    public const int IosFrameRate = 60;

    protected override void Awake()
    {
        if (Devices.IsIos) Application.targetFrameRate = IosFrameRate;
    }
}
