using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Can mark itself initialised; nothing in the game calls it or reads the mark.</summary>
public class FirebaseController : Behaviour
{
    public static FirebaseController? Instance;

    /// <summary>A device token; nothing sets or reads it.</summary>
    public static string myDeviceFCMToken = "";

    public bool isFirebaseInitialized;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    public void InitializeFirebase()
    {
        isFirebaseInitialized = true;
        Log.Error("TEST Firebase successfully Initiallized");
    }
}
