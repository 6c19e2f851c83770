using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// What a widget calls when something happens to it: bindings by operation name on a target component, each with
/// an optional fixed argument (the way scene data binds <c>SelectLevel(12)</c>), and C# listeners. Bindings run
/// first, in the order added, then listeners. An unknown operation writes a log line and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Binding[] _bindings = [];
    private Action[] _listeners = [];

    internal readonly record struct Binding(Component Target, string Operation, object? Argument);

    public int BindingCount => _bindings.Length;

    /// <summary>Binds <paramref name="operation"/> of <paramref name="target"/>, called with <paramref name="argument"/> when given.
    /// Build time: the names are checked when the event fires, so a wrong one is logged, never thrown.</summary>
    public void AddCall(Component target, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        _bindings = [.. _bindings, new Binding(target, operation, argument)];
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    /// <summary>Looks the bound operations up now (while a level is set up), not at the first press.</summary>
    internal void PrepareCalls() => Prepare(_bindings);

    internal static void Prepare(Binding[] bindings)
    {
        foreach (var b in bindings)
        {
            Operations.Exists(b.Target.GetType(), b.Operation);
        }
    }

    /// <summary>Removes the C# listeners; bindings stay, as they are scene data.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Fires the event. A listener that throws is logged against <paramref name="source"/> and the rest still run.
    /// Bindings and listeners added while it fires take part from the next time.</summary>
    public void Invoke(Component source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bindings = _bindings;
        foreach (var b in bindings)
        {
            if (b.Target.IsAlive)
            {
                Operations.Call(b.Target, b.Operation, b.Argument);
            }
        }
        var listeners = _listeners;
        foreach (var l in listeners)
        {
            try
            {
                l();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                source.Log.Error($"'{source.gameObject.Name}' {source.GetType().Name} listener failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}

/// <summary>
/// An event that carries a value (a slider's new value). A binding without a fixed argument receives the value;
/// one with a fixed argument receives that instead.
/// </summary>
public sealed class UIEvent<T>
{
    private UIEvent.Binding[] _bindings = [];
    private Action<T>[] _listeners = [];

    public int BindingCount => _bindings.Length;

    /// <summary>Binds <paramref name="operation"/> of <paramref name="target"/>; it receives the event's value, or <paramref name="argument"/> when given.</summary>
    public void AddCall(Component target, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        _bindings = [.. _bindings, new UIEvent.Binding(target, operation, argument)];
    }

    /// <summary>Looks the bound operations up now (while a level is set up), not at the first change.</summary>
    internal void PrepareCalls() => UIEvent.Prepare(_bindings);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Fires the event with <paramref name="value"/>; failures are logged against <paramref name="source"/>.</summary>
    public void Invoke(Component source, T value)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bindings = _bindings;
        foreach (var b in bindings)
        {
            if (b.Target.IsAlive)
            {
                Operations.Call(b.Target, b.Operation, b.Argument ?? value);
            }
        }
        var listeners = _listeners;
        foreach (var l in listeners)
        {
            try
            {
                l(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                source.Log.Error($"'{source.gameObject.Name}' {source.GetType().Name} listener failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
