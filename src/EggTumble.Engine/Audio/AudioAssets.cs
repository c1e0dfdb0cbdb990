/*
 * Hooks WAV reading into the content library, with one guarded method behind both the module
 * initializer and direct calls.
 */
using System.Runtime.CompilerServices;

namespace EggTumble.Engine;

/// <summary>Teaches the content library the sound asset kind when the engine loads.</summary>
public static class AudioAssets
{
    private static int registered;

#pragma warning disable CA2255 // asset kinds must be known before any content is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    public static void Register()
    {
        // The atomic swap returns the old value: 0 lets the first caller register, 1 turns later
        // ones back.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ContentLibrary.RegisterLoader(new[] { ".wav" }, (lib, path, file) => AudioClip.FromWav(Path.GetFileName(path), File.ReadAllBytes(file)));
    }
}
