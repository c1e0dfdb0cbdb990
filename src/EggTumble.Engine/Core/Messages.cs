using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace EggTumble.Engine;

/// <summary>
/// Message dispatch by name. Each (type, name) pair is resolved once into a compiled delegate, so a
/// send costs a dictionary lookup and a call. Handlers may take no parameter or one parameter; the
/// argument is passed when the handler takes one.
/// </summary>
public static class Messages
{
    private sealed class Handler
    {
        public required Action<object, object?> Call;
        public required Type? ParameterType;
    }

    private static readonly ConcurrentDictionary<(Type, string), Handler?> cache = new();

    /// <summary>Runs the handler <paramref name="message"/> on <paramref name="target"/> when its type has one. Returns whether it ran.</summary>
    public static bool Send(Component target, string message, object? argument = null)
    {
        var h = Resolve(target.GetType(), message);
        if (h is null) return false;
        h.Call(target, argument);
        return true;
    }

    /// <summary>True when the type has a handler of that name.</summary>
    public static bool Has(Type type, string message) => Resolve(type, message) is not null;

    /// <summary>Parameter type of the handler, or null for a handler without parameter. Throws when there is none.</summary>
    public static Type? ParameterOf(Type type, string message)
        => (Resolve(type, message) ?? throw new MissingMethodException(type.Name, message)).ParameterType;

    private static Handler? Resolve(Type type, string message) => cache.GetOrAdd((type, message), static key => Build(key.Item1, key.Item2));

    private static Handler? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                var target = Expression.Parameter(typeof(object), "target");
                var arg = Expression.Parameter(typeof(object), "arg");
                Expression call = ps.Length == 0
                    ? Expression.Call(Expression.Convert(target, t), m)
                    : Expression.Call(Expression.Convert(target, t), m, ConvertArg(arg, ps[0].ParameterType));
                var lambda = Expression.Lambda<Action<object, object?>>(call, target, arg);
                return new Handler { Call = lambda.Compile(), ParameterType = ps.Length == 0 ? null : ps[0].ParameterType };
            }
        }
        return null;
    }

    private static Expression ConvertArg(ParameterExpression arg, Type to)
    {
        if (!to.IsValueType) return Expression.Convert(arg, to);
        // A missing argument for a value-type parameter becomes its default.
        return Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(to), Expression.Convert(arg, to));
    }
}
