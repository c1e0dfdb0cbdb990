namespace EggTumble.Engine;

/// <summary>
/// Told when each part of a window frame has been handed to the driver (tools time the parts of a
/// frame with it; the game sets none). <paramref name="pass"/> is a fixed name: "begin", "shadow map",
/// "opaque", "sky", "transparent", "resolve", "ui", "shown".
/// </summary>
internal interface IPassClock
{
    void Mark(string pass);
}
