using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Tests;

public sealed class NativeRootsTests
{
    // The ahead-of-time build keeps a list type's constructor only when NativeRoots names it, and the
    // scene reader creates every authored List<T> by reflection: a list field added to a component
    // or a record without a line there loads in dotnet run and fails in the published game.
    [Fact]
    public void EveryAuthoredListTypeIsKept()
    {
        var kept = typeof(NativeRoots).GetMethod(nameof(NativeRoots.Keep))!
            .GetCustomAttributes<DynamicDependencyAttribute>()
            .Where(d => d.MemberTypes.HasFlag(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor))
            .Select(d => d.Type)
            .ToHashSet();

        var authored = new HashSet<Type>();
        foreach (var assembly in new[] { typeof(Component).Assembly, GameAssembly.Assembly })
        foreach (var type in assembly.GetTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly) CollectLists(f.FieldType, authored);
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.SetMethod is { IsPublic: true }) CollectLists(p.PropertyType, authored);
        }

        Assert.NotEmpty(authored);
        Assert.Empty(authored.Where(t => !kept.Contains(t)).Select(t => t.ToString()).Order());
    }

    private static void CollectLists(Type t, HashSet<Type> into)
    {
        if (t.IsArray) CollectLists(t.GetElementType()!, into);
        if (!t.IsGenericType) return;
        if (t.GetGenericTypeDefinition() == typeof(List<>)) into.Add(t);
        foreach (var arg in t.GetGenericArguments()) CollectLists(arg, into);
    }
}
