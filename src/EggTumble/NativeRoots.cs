using System.Diagnostics.CodeAnalysis;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble;

/// <summary>
/// What the ahead-of-time compiled build must keep beyond the engine and game assemblies, which it
/// keeps whole (every component type, field, property, handler and constructor the scene builder
/// reaches by name). Rooting cannot reach the constructors of framework collections over our types:
/// a <c>List&lt;T&gt;</c> field authored in a scene file is created by reflection when the file is
/// read, so every such list type is named here (a test checks the list is complete).
/// </summary>
internal static class NativeRoots
{
    private const DynamicallyAccessedMemberTypes Ctor = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    [DynamicDependency(Ctor, typeof(List<int>))]
    [DynamicDependency(Ctor, typeof(List<string>))]
    [DynamicDependency(Ctor, typeof(List<GameObject>))]
    [DynamicDependency(Ctor, typeof(List<RectTransform>))]
    [DynamicDependency(Ctor, typeof(List<Sprite>))]
    [DynamicDependency(Ctor, typeof(List<Text>))]
    [DynamicDependency(Ctor, typeof(List<Texture2D>))]
    [DynamicDependency(Ctor, typeof(List<BotParameters>))]
    [DynamicDependency(Ctor, typeof(List<CharacterTextures>))]
    [DynamicDependency(Ctor, typeof(List<CharacterTileArt>))]
    [DynamicDependency(Ctor, typeof(List<LevelData_Custom>))]
    public static void Keep()
    {
    }
}
