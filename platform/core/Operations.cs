using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Ironshift.Platform.Core;

/// <summary>
/// Resolves operation names (button bindings, animation events, delayed calls) to compiled delegates,
/// once per type and name. An unknown name writes a log line naming the object and the operation.
/// </summary>
public static class Operations
{
    private sealed record Entry(Action<Component>? NoArg, Action<Component, object?>? WithArg, Type? ArgType);

    private static readonly ConcurrentDictionary<(Type, string), Entry?> Cache = new();

    /// <summary>True when <paramref name="type"/> has an operation of that name with no or one parameter.</summary>
    public static bool Exists(Type type, string operation) => Resolve(type, operation) is not null;

    /// <summary>
    /// Calls <paramref name="operation"/> on <paramref name="target"/>. With an argument the one-parameter overload
    /// is preferred (the argument is converted to its type); without, the no-parameter one.
    /// Exceptions thrown by the operation are logged with the object's name, never passed to the caller,
    /// so a faulty handler cannot stop the frame.
    /// </summary>
    public static bool Call(Component target, string operation, object? argument = null)
    {
        var entry = Resolve(target.GetType(), operation);
        if (entry is null)
        {
            target.Engine.Log.Warning($"'{target.gameObject.Name}' has no operation '{operation}' on {target.GetType().Name}; call ignored");
            return false;
        }
        try
        {
            if (entry.WithArg is not null && (argument is not null || entry.NoArg is null))
            {
                entry.WithArg(target, Convert(argument, entry.ArgType!));
            }
            else
            {
                entry.NoArg!(target);
            }
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            target.Engine.Log.Error($"'{target.gameObject.Name}' {target.GetType().Name}.{operation} failed: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>A delegate for a no-argument operation, or null when there is none (used by the scheduler).</summary>
    internal static Action<Component>? ResolveNoArg(Type type, string operation) => Resolve(type, operation)?.NoArg;

    private static Entry? Resolve(Type type, string operation)
    {
        if (Cache.TryGetValue((type, operation), out var entry))
        {
            return entry;
        }
        // A learned type answers a name it has no operation for from its list, with nothing added: an animation event
        // asks every component of its object, and each miss kept would add an entry in the middle of play.
        if (Learned.TryGetValue(type, out var names) && !names.Contains(operation))
        {
            return null;
        }
        return Cache.GetOrAdd((type, operation), static key => Build(key.Item1, key.Item2));
    }

    /// <summary>The names of every method of a learned type that could be an operation, at any level of its classes.</summary>
    private static readonly ConcurrentDictionary<Type, HashSet<string>> Learned = new();

    /// <summary>
    /// Makes ready, while a level is built, the delegates the delayed calls of <paramref name="type"/>'s components and
    /// the events and buttons calling them will ask for: every no-parameter operation its own classes declare, and the
    /// list of names it has at all, so asking for one it lacks is answered without a lookup. Each is built as the first
    /// call by name would build it, so nothing changes what a call does; only when. Once per type for the process.
    /// </summary>
    public static void Learn(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Learned.ContainsKey(type))
        {
            return;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        var own = new List<string>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && !ps[0].ParameterType.IsByRef))
                {
                    names.Add(m.Name);
                }
                // The engine's own base class is left to the first call: its many helpers are not called by name.
                if (ps.Length == 0 && t != typeof(Component) && m.ReturnType == typeof(void) && !m.IsSpecialName)
                {
                    own.Add(m.Name);
                }
            }
        }
        foreach (var name in own)
        {
            try
            {
                Resolve(type, name);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Nothing is kept for it: its first call looks it up again and meets the fault where it always did.
            }
        }
        Learned.TryAdd(type, names);
    }

    private static Entry? Build(Type type, string name)
    {
        MethodInfo? noArg = null;
        MethodInfo? oneArg = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    noArg ??= m;
                }
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
                {
                    oneArg ??= m;
                }
            }
        }
        if (noArg is null && oneArg is null)
        {
            return null;
        }
        Action<Component>? a0 = noArg is null ? null : NoArgCall(noArg);
        Action<Component, object?>? a1 = null;
        Type? argType = null;
        if (oneArg is not null)
        {
            argType = oneArg.GetParameters()[0].ParameterType;
            a1 = OneArgCall(oneArg, argType);
        }
        return new Entry(a0, a1, argType);
    }

    // A method of a class is bound as an open delegate and cast to inside a small generic wrapper, whose code the runtime
    // shares between all classes: nothing is compiled per operation, where a compiled expression cost a millisecond or
    // two of the JIT the first time each operation ran (a level's first frames schedule several). A virtual method is
    // still called on the object's own override. Methods that return a value, and those of value types, keep the compiled expression.
    private static readonly MethodInfo WrapNoArgMethod = typeof(Operations).GetMethod(nameof(WrapNoArg), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WrapOneArgMethod = typeof(Operations).GetMethod(nameof(WrapOneArg), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> NoArgCall(MethodInfo method)
    {
        var owner = method.DeclaringType!;
        if (!owner.IsValueType && !owner.ContainsGenericParameters && method.ReturnType == typeof(void))
        {
            var open = method.CreateDelegate(typeof(Action<>).MakeGenericType(owner));
            return (Action<Component>)WrapNoArgMethod.MakeGenericMethod(owner).Invoke(null, [open])!;
        }
        var self = Expression.Parameter(typeof(Component), "self");
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(self, owner), method), self).Compile();
    }

    private static Action<Component, object?> OneArgCall(MethodInfo method, Type argType)
    {
        var owner = method.DeclaringType!;
        if (!owner.IsValueType && !owner.ContainsGenericParameters && method.ReturnType == typeof(void)
            && !argType.IsPointer && !argType.IsByRefLike)
        {
            var open = method.CreateDelegate(typeof(Action<,>).MakeGenericType(owner, argType));
            return (Action<Component, object?>)WrapOneArgMethod.MakeGenericMethod(owner, argType).Invoke(null, [open])!;
        }
        var self = Expression.Parameter(typeof(Component), "self");
        var arg = Expression.Parameter(typeof(object), "arg");
        return Expression.Lambda<Action<Component, object?>>(
            Expression.Call(Expression.Convert(self, owner), method, Expression.Convert(arg, argType)), self, arg).Compile();
    }

    private static Action<Component> WrapNoArg<T>(Action<T> call) where T : class => self => call((T)(object)self);

    private static Action<Component, object?> WrapOneArg<T, TArg>(Action<T, TArg> call) where T : class =>
        (self, arg) => call((T)(object)self, (TArg)arg!);

    private static object? Convert(object? value, Type to)
    {
        if (value is null)
        {
            return to.IsValueType ? Activator.CreateInstance(to) : null;
        }
        if (to.IsInstanceOfType(value))
        {
            return value;
        }
        if (value is string s)
        {
            if (to == typeof(int)) return int.Parse(s, CultureInfo.InvariantCulture);
            if (to == typeof(float)) return float.Parse(s, CultureInfo.InvariantCulture);
            if (to == typeof(bool)) return bool.Parse(s);
        }
        return System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }
}
