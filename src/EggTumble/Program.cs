/*
 * Exits 2 on bad arguments, otherwise with Launcher's result unless help was asked.
 */
using EggTumble;
using EggTumble.Engine;
using EggTumble.Game;

var cl = CommandLine.Parse(args, out var error);
if (cl is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
// Help returns before Launcher registers or boots anything.
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return Launcher.Run(cl);
