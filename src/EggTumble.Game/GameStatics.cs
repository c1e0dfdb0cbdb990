using System.Reflection;

namespace EggTumble.Game;

/// <summary>
/// The game's process-wide state in one place: every manager's single <c>Instance</c>, the profile's
/// static values and its three change events. A scene reload keeps all of it (the new scene's
/// managers take their instances over); <see cref="Reset"/> returns it to how a fresh process
/// starts, for tests and tools that run the game more than once in one process.
/// </summary>
public static class GameStatics
{
    // Every game class with a static Instance of its own type, found once, so that a manager added
    // later is reset without anyone remembering to list it.
    private static readonly FieldInfo[] instances = GameAssembly.Assembly.GetTypes()
        .Select(t => t.GetField("Instance", BindingFlags.Public | BindingFlags.Static))
        .Where(f => f is not null && !f.IsInitOnly && f.FieldType == f.DeclaringType)
        .Select(f => f!)
        .ToArray();

    /// <summary>Forgets every manager instance and puts the profile's static values and events back to their start.</summary>
    public static void Reset()
    {
        foreach (var f in instances) f.SetValue(null, null);
        UserProfile.ResetStatics();
        FirebaseController.myDeviceFCMToken = "";
    }
}
