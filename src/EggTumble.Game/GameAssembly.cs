namespace EggTumble.Game;

/// <summary>Names the game's assembly so that hosts can make its components known to content files.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>Registers every component type of the game with the content loader, and the game's start checks with the host.</summary>
    public static void Register()
    {
        EggTumble.Engine.ContentLibrary.RegisterComponents(Assembly);
        ProfileStartChecks.Register();
    }
}
