namespace EggTumble.Engine;

/// <summary>A handler exception rethrown for tests.</summary>
public sealed class HandlerException : Exception
{
    public HandlerException(string message, Exception inner) : base(message, inner) { }
}
