using System.Runtime.CompilerServices;

namespace EggTumble.Engine;

/// <summary>Teaches the scene loader UI objects when the engine loads: a node with "rect" gets a <see cref="RectTransform"/>.</summary>
internal static class UiContent
{
#pragma warning disable CA2255 // content kinds must be known before any content is read; a module initializer runs once
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneBuilder.RegisterTransformKind<RectTransform>("rect");
}
