using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace EggTumble.Generators;

/// <summary>
/// Writes, for every component type of the assembly being compiled and every plain record its
/// fields hold, a table of setters for its authorable members (public writable fields and public
/// settable properties), so that the scene builder sets fields with ordinary compiled code instead
/// of reflection. The members listed are exactly those the reflection path finds (<c>FieldMap</c>),
/// with the same names and types; a type with a member the generated code cannot set (an init-only
/// property, a type it cannot name) is written as incomplete, and the loader reads that whole type
/// by reflection instead. The tables register themselves with the engine when the assembly loads.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class FieldSetterGenerator : IIncrementalGenerator
{
    private const string ComponentName = "EggTumble.Engine.Component";
    private const string EngineObjectName = "EggTumble.Engine.EngineObject";

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers | SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.ExpandValueTuple);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The tables depend on the whole assembly's types; the source is cached while the text stays the same.
        var source = context.CompilationProvider.Select(static (compilation, _) => Write(compilation));
        context.RegisterSourceOutput(source, static (spc, text) =>
        {
            if (text is not null) spc.AddSource("FieldSetters.g.cs", text);
        });
    }

    private sealed class Table
    {
        public INamedTypeSymbol Type = null!;
        public bool Complete = true;
        public readonly List<(string Name, ITypeSymbol MemberType, ISymbol Member)> Members = new();
    }

    private static string? Write(Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        var engineObject = compilation.GetTypeByMetadataName(EngineObjectName);
        if (component is null || engineObject is null) return null;

        var tables = new List<Table>();
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        var queue = new Queue<INamedTypeSymbol>();
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
            if (!type.IsAbstract && type.TypeKind == TypeKind.Class && DerivesFrom(type, component) && seen.Add(type)) queue.Enqueue(type);

        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            if (!Accessible(compilation, type)) continue;
            var table = Collect(compilation, type, component, engineObject);
            tables.Add(table);
            // Records held in the fields (directly, in arrays, lists or nullables) are read member by member too.
            foreach (var m in table.Members)
                if (RecordIn(m.MemberType, compilation, component) is { } record && seen.Add(record)) queue.Enqueue(record);
        }
        if (tables.Count == 0) return null;
        tables.Sort((a, b) => string.CompareOrdinal(RuntimeName(a.Type), RuntimeName(b.Type)));
        return Render(compilation, tables);
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol inner)
                foreach (var t in AllTypes(inner)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }

    private static bool Accessible(Compilation compilation, ITypeSymbol type)
        => compilation.IsSymbolAccessibleWithin(type, compilation.Assembly) && !IsGeneric(type);

    private static bool IsGeneric(ITypeSymbol type)
    {
        for (var t = type as INamedTypeSymbol; t is not null; t = t.ContainingType)
            if (t.IsGenericType) return true;
        return false;
    }

    /// <summary>
    /// The members the reflection path finds, in its order of precedence: public writable fields
    /// (of the type and its bases; where a base hides a name the base's field is the one set), then
    /// public settable properties not declared by the engine's object and component bases (the most
    /// derived declaration of a name wins, and a name already taken by a field stays the field's).
    /// </summary>
    private static Table Collect(Compilation compilation, INamedTypeSymbol type, INamedTypeSymbol component, INamedTypeSymbol engineObject)
    {
        var table = new Table { Type = type };
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object && t.SpecialType != SpecialType.System_ValueType; t = t.BaseType) chain.Add(t);

        var fields = new Dictionary<string, IFieldSymbol>();
        var fieldOrder = new List<string>();
        foreach (var t in chain)
            foreach (var f in t.GetMembers().OfType<IFieldSymbol>())
            {
                if (f.IsStatic || f.IsConst || f.IsReadOnly || f.DeclaredAccessibility != Accessibility.Public || f.IsImplicitlyDeclared) continue;
                if (!fields.ContainsKey(f.Name)) fieldOrder.Add(f.Name);
                fields[f.Name] = f; // the reflection map keeps the last one it meets: the base's
            }
        foreach (var name in fieldOrder)
        {
            var f = fields[name];
            if (!CanWrite(compilation, f, f.Type)) table.Complete = false;
            else table.Members.Add((name, f.Type, f));
        }

        var taken = new HashSet<string>(fieldOrder);
        var overridden = new HashSet<IPropertySymbol>(SymbolEqualityComparer.Default);
        foreach (var t in chain)
            foreach (var p in t.GetMembers().OfType<IPropertySymbol>())
            {
                if (p.IsStatic) continue;
                // An override stands for the whole chain of the property, with its own accessors only.
                for (var o = p.OverriddenProperty; o is not null; o = o.OverriddenProperty) overridden.Add(o);
                if (overridden.Contains(p)) continue;
                if (p.IsIndexer || p.SetMethod is not { DeclaredAccessibility: Accessibility.Public }) continue;
                if (SymbolEqualityComparer.Default.Equals(t, engineObject) || SymbolEqualityComparer.Default.Equals(t, component)) continue;
                if (!taken.Add(p.Name)) continue;
                if (p.SetMethod.IsInitOnly || !CanWrite(compilation, p, p.Type)) table.Complete = false;
                else table.Members.Add((p.Name, p.Type, p));
            }
        return table;
    }

    private static bool CanWrite(Compilation compilation, ISymbol member, ITypeSymbol memberType)
        => compilation.IsSymbolAccessibleWithin(member, compilation.Assembly)
           && compilation.IsSymbolAccessibleWithin(memberType, compilation.Assembly)
           && memberType.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.Dynamic)
           && !memberType.IsRefLikeType
           && (member is not IPropertySymbol p || p.ReturnsByRef == false && p.ReturnsByRefReadonly == false);

    /// <summary>A plain record of this assembly a member of this type holds (itself, or as an array, list or nullable element).</summary>
    private static INamedTypeSymbol? RecordIn(ITypeSymbol type, Compilation compilation, INamedTypeSymbol component)
    {
        while (true)
        {
            if (type is IArrayTypeSymbol array) { type = array.ElementType; continue; }
            if (type is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } generic
                && (generic.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T
                    || generic.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>"))
            {
                type = generic.TypeArguments[0];
                continue;
            }
            break;
        }
        if (type is not INamedTypeSymbol named || !SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, compilation.Assembly)) return null;
        if (named.TypeKind is not (TypeKind.Class or TypeKind.Struct) || named.IsAbstract || named.IsStatic || IsGeneric(named)) return null;
        if (named.TypeKind == TypeKind.Class && (DerivesFrom(named, component) || !named.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)))
            return null;
        return named;
    }

    /// <summary>The type's name as the runtime spells it (<c>Type.FullName</c>: nested types after a '+').</summary>
    private static string RuntimeName(INamedTypeSymbol type)
    {
        var name = type.MetadataName;
        for (var t = type.ContainingType; t is not null; t = t.ContainingType) name = t.MetadataName + "+" + name;
        var ns = type.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
    }

    private static string Render(Compilation compilation, List<Table> tables)
    {
        var sb = new StringBuilder();
        string ns = "EggTumble.Generated." + new string(compilation.AssemblyName!.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        sb.Append("// <auto-generated/>\n#nullable disable\n#pragma warning disable\n");
        sb.Append("namespace ").Append(ns).Append(";\n\n");
        sb.Append("/// <summary>Setters for the authorable members of this assembly's components and records, used by the scene builder.</summary>\n");
        sb.Append("internal static class FieldSetters\n{\n");
        sb.Append("    [global::System.Runtime.CompilerServices.ModuleInitializer]\n");
        sb.Append("    internal static void Register() => global::EggTumble.Engine.FieldSetterTables.Register(typeof(FieldSetters).Assembly, For);\n\n");
        sb.Append("    private static global::EggTumble.Engine.FieldSetterTable For(global::System.Type type)\n    {\n");
        sb.Append("        switch (type.FullName)\n        {\n");
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            sb.Append("            case \"").Append(RuntimeName(t.Type)).Append("\": return type == typeof(").Append(t.Type.ToDisplayString(TypeFormat)).Append(") ? T").Append(i).Append("() : null;\n");
        }
        sb.Append("            default: return null;\n        }\n    }\n");
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            string self = t.Type.ToDisplayString(TypeFormat);
            sb.Append("\n    private static global::EggTumble.Engine.FieldSetterTable T").Append(i).Append("() => new global::EggTumble.Engine.FieldSetterTable(")
              .Append(t.Complete ? "true" : "false").Append(')');
            foreach (var (name, memberType, member) in t.Members)
            {
                string mt = memberType.ToDisplayString(TypeFormat);
                string target = t.Type.IsValueType
                    ? $"global::System.Runtime.CompilerServices.Unsafe.Unbox<{self}>(o)"
                    : $"(({member.ContainingType.ToDisplayString(TypeFormat)})o)";
                // As reflection does, a null for a plain value-type member sets its default.
                string value = memberType.IsValueType && memberType.OriginalDefinition.SpecialType != SpecialType.System_Nullable_T
                    ? $"v is null ? default({mt}) : ({mt})v"
                    : $"({mt})v";
                sb.Append("\n        .Add(\"").Append(name).Append("\", typeof(").Append(mt).Append("), static (o, v) => ")
                  .Append(target).Append('.').Append(Escape(member.Name)).Append(" = ").Append(value).Append(')');
            }
            sb.Append(";\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    private static string Escape(string name) => SyntaxFacts(name) ? "@" + name : name;

    private static bool SyntaxFacts(string name)
        => Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None;
}
