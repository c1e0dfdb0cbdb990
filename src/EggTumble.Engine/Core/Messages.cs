using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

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

    // One table of names per type: keys of reference types share the framework's precompiled dictionary code.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Handler?>> cache = new();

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

    private static Handler? Resolve(Type type, string message)
    {
        var ofType = cache.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Handler?>(StringComparer.Ordinal));
        return ofType.TryGetValue(message, out var handler) ? handler : ofType.GetOrAdd(message, name =>
        {
            long start = BootTimings.Now();
            var built = Build(type, name);
            BootTimings.Count("message handlers found", start);
            return built;
        });
    }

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
                var parameter = ps.Length == 0 ? null : ps[0].ParameterType;
                var call = RuntimeFeature.IsDynamicCodeSupported ? OpenDelegate(t, m, parameter) ?? Compiled(t, m, parameter) : Invoked(m, parameter);
                return new Handler { Call = call, ParameterType = parameter };
            }
        }
        return null;
    }

    /// <summary>
    /// The handler as an open delegate inside a small generic wrapper: no code is compiled for it (the
    /// wrappers over reference types share one body), where a compiled expression costs a JIT each.
    /// Null for the forms the wrappers do not cover (by-reference or pointer parameters and returns).
    /// </summary>
    [RequiresDynamicCode("makes generic instantiations at run time")]
    private static Action<object, object?>? OpenDelegate(Type declaring, MethodInfo m, Type? parameter)
    {
        if (declaring.IsValueType || declaring.ContainsGenericParameters || m.ReturnType.IsByRef || m.ReturnType.IsPointer) return null;
        if (parameter is not null && (parameter.IsByRef || parameter.IsPointer || parameter.IsByRefLike)) return null;
        // Reference returns and arguments are passed as object and cast once, so one wrapper body serves them all.
        Type? returns = m.ReturnType == typeof(void) ? null : m.ReturnType.IsValueType ? m.ReturnType : typeof(object);
        Type binder = (parameter, returns) switch
        {
            (null, null) => typeof(Action0<>).MakeGenericType(declaring),
            (null, { } r) => typeof(Func0<,>).MakeGenericType(declaring, r),
            ({ } p, null) => typeof(Action1<,>).MakeGenericType(declaring, p),
            ({ } p, { } r) => typeof(Func1<,,>).MakeGenericType(declaring, p, r),
        };
        return ((Binder)Activator.CreateInstance(binder)!).Bind(m);
    }

    private abstract class Binder
    {
        public abstract Action<object, object?> Bind(MethodInfo m);
    }

    private sealed class Action0<T> : Binder where T : class
    {
        public override Action<object, object?> Bind(MethodInfo m)
        {
            var d = m.CreateDelegate<Action<T>>();
            return (target, _) => d((T)target);
        }
    }

    private sealed class Func0<T, TResult> : Binder where T : class
    {
        public override Action<object, object?> Bind(MethodInfo m)
        {
            var d = m.CreateDelegate<Func<T, TResult>>();
            return (target, _) => d((T)target);
        }
    }

    // A missing argument for a value-type parameter becomes its default.
    private sealed class Action1<T, TArg> : Binder where T : class
    {
        public override Action<object, object?> Bind(MethodInfo m)
        {
            var d = m.CreateDelegate<Action<T, TArg>>();
            return (target, arg) => d((T)target, arg is null ? default! : (TArg)arg);
        }
    }

    private sealed class Func1<T, TArg, TResult> : Binder where T : class
    {
        public override Action<object, object?> Bind(MethodInfo m)
        {
            var d = m.CreateDelegate<Func<T, TArg, TResult>>();
            return (target, arg) => d((T)target, arg is null ? default! : (TArg)arg);
        }
    }

    /// <summary>
    /// The handler called through reflection, for natively compiled builds, which can neither make
    /// new generic instantiations nor compile expressions. The invoker passes exceptions on unwrapped,
    /// as a delegate does, takes a missing argument for a value-type parameter as its default, and
    /// allocates nothing per call.
    /// </summary>
    private static Action<object, object?> Invoked(MethodInfo m, Type? parameter)
    {
        var invoker = MethodInvoker.Create(m);
        if (parameter is null) return (target, _) => invoker.Invoke(target);
        return (target, arg) => invoker.Invoke(target, arg);
    }

    [RequiresDynamicCode("compiles an expression at run time")]
    private static Action<object, object?> Compiled(Type declaring, MethodInfo m, Type? parameter)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        Expression call = parameter is null
            ? Expression.Call(Expression.Convert(target, declaring), m)
            : Expression.Call(Expression.Convert(target, declaring), m, ConvertArg(arg, parameter));
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }

    private static Expression ConvertArg(ParameterExpression arg, Type to)
    {
        if (!to.IsValueType) return Expression.Convert(arg, to);
        // A missing argument for a value-type parameter becomes its default.
        return Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(to), Expression.Convert(arg, to));
    }
}
