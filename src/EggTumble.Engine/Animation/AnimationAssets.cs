using System.Runtime.CompilerServices;

namespace EggTumble.Engine;

/// <summary>Teaches the content library the animation controller asset kind when the engine loads.</summary>
internal static class AnimationAssets
{
#pragma warning disable CA2255 // asset kinds must be known before any content is read; a module initializer runs once
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        ContentLibrary.RegisterLoader(new[] { ".controller.json" }, (lib, path, file) => AnimatorController.Read(path, File.ReadAllText(file)));
}
