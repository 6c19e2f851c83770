using System.Collections.Concurrent;
using System.Reflection;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Physics;

/// <summary>Which physics events a component type overrides, found once per type: objects whose components ignore
/// contacts cost no event objects.</summary>
[Flags]
internal enum EventHooks
{
    None = 0,
    CollisionEnter = 1,
    CollisionExit = 2,
    TriggerEnter = 4,
    TriggerExit = 8,
}

internal static class EventHookCache
{
    private static readonly ConcurrentDictionary<Type, EventHooks> Cache = new();

    public static EventHooks Of(Component c) => Cache.GetOrAdd(c.GetType(), Compute);

    /// <summary>Looks up the components of <paramref name="go"/> now, so the first contact needs no reflection.</summary>
    public static void Learn(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Of(components[i]);
        }
    }

    /// <summary>True when some live component of <paramref name="go"/> overrides the event <paramref name="hook"/>.</summary>
    public static bool Wants(GameObject go, EventHooks hook)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsAlive && (Of(components[i]) & hook) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs the cache's code once on a table of its own (the warm-up's worker calls it): a table of an enum of
    /// ours is generic code the JIT compiled in the frame a level woke.</summary>
    internal static void WarmUp()
    {
        var table = new ConcurrentDictionary<Type, EventHooks>();
        foreach (var type in typeof(EventHookCache).Assembly.GetTypes().Take(64))
        {
            table.GetOrAdd(type, static _ => EventHooks.None);
        }
        table.TryGetValue(typeof(object), out _);
    }

    private static EventHooks Compute(Type type)
    {
        var hooks = EventHooks.None;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) hooks |= EventHooks.CollisionEnter;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) hooks |= EventHooks.CollisionExit;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) hooks |= EventHooks.TriggerEnter;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) hooks |= EventHooks.TriggerExit;
        return hooks;
    }

    private static bool Overrides(Type type, string method, Type argument)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
