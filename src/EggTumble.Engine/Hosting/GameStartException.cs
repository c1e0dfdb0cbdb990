namespace EggTumble.Engine;

/// <summary>
/// The game cannot start as asked (a settings file that cannot be read, a data directory that is
/// a file or is in use by another game, stored data that needs the player's decision). The message
/// is for the player, names the file and the problem, and never quotes a setting's value. Nothing
/// stored has been changed when it is thrown.
/// </summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message) : base(message) { }
}
