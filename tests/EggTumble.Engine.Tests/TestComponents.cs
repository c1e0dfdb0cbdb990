using System.Runtime.CompilerServices;

namespace EggTumble.Engine.Tests;

/// <summary>Scene files written by these tests may name this assembly's test components.</summary>
internal static class TestComponents
{
#pragma warning disable CA2255 // the components must be known before any test reads a scene file
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentLibrary.RegisterComponents(typeof(TestComponents).Assembly);
}
