using System.Collections;

namespace Ironshift.Platform.Core;

/// <summary>A wait a sequence can yield: it is asked each frame whether it is over.</summary>
public interface IWait
{
    /// <summary>True while the sequence must keep waiting. Called once per frame on the game thread.</summary>
    bool KeepWaiting(Engine engine);
}

/// <summary>Waits seconds of game time; frozen while the time scale is 0. Reusable: a sequence may yield one instance many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IWait
{
    private double _until = double.NaN;

    public float Seconds { get; } = seconds;

    public bool KeepWaiting(Engine engine)
    {
        if (double.IsNaN(_until))
        {
            _until = engine.Time.unscaledTime + Seconds;
        }
        if (engine.Time.unscaledTime >= _until)
        {
            _until = double.NaN;
            return false;
        }
        return true;
    }
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting(Engine engine) => !condition();
}

/// <summary>Waits while a condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting(Engine engine) => condition();
}

/// <summary>
/// A sequence started by <see cref="Component.StartCoroutine"/>, as its starter sees it: whether it still runs, and a
/// way to stop it. The engine reuses the sequence behind it once it has ended, so a handle kept past the end reads it
/// as ended and stops nothing, even when the same object runs another sequence by then.
/// </summary>
public readonly struct SequenceHandle
{
    private readonly Sequence? _sequence;
    private readonly int _life;

    internal SequenceHandle(Sequence sequence)
    {
        _sequence = sequence;
        _life = sequence.Life;
    }

    /// <summary>False once it ran to its end or was stopped (and for a handle of no sequence).</summary>
    public bool IsRunning => _sequence is { } s && s.Life == _life && s.IsRunning;

    /// <summary>Stops the sequence if it still runs; a handle of one that ended does nothing.</summary>
    public void Stop()
    {
        if (_sequence is { } s && s.Life == _life)
        {
            s.Stop();
        }
    }
}

/// <summary>
/// A running sequence: a C# iterator owned by a component. It may yield <c>null</c> (one frame),
/// a <see cref="WaitForSeconds"/>, an <see cref="IWait"/> (a condition, a scene load), or another iterator,
/// which runs to its end first. A sequence stops when its owner's object becomes inactive or is removed.
/// The engine keeps ended ones to run the next: a sequence is started with every press of some buttons.
/// </summary>
internal sealed class Sequence
{
    // The running iterator, and the ones it yielded from: most sequences never nest, so the stack of outer ones is
    // made only by the first that does.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private IWait? _wait;
    private double _resumeAt;
    private long _notBeforeFrame;

    public Component Owner { get; private set; } = null!;

    /// <summary>Counts the runs this object has served, so a handle of an earlier run can tell it is not its own.</summary>
    public int Life { get; private set; }

    /// <summary>False once it ran to its end or was stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts a run of <paramref name="routine"/> for <paramref name="owner"/>.</summary>
    public void Begin(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
        _outer?.Clear();
        _wait = null;
        _resumeAt = 0;
        _notBeforeFrame = 0;
        IsRunning = true;
    }

    /// <summary>Forgets an ended run, so that no handle of it reaches the next and nothing of it is kept alive.</summary>
    public void End()
    {
        IsRunning = false;
        Life++;
        Owner = null!;
        // A run stopped part way (or refused at its start) goes back to its routine here; one that ran to its end
        // went back as it ended.
        (_top as IReusableRun)?.Release();
        _top = null;
        if (_outer is not null)
        {
            foreach (var outer in _outer)
            {
                (outer as IReusableRun)?.Release();
            }
            _outer.Clear();
        }
        _wait = null;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Whether the current wait is over; timed waits compare with the game clock.</summary>
    internal bool Ready(Engine engine)
    {
        // Whatever it yielded, a sequence resumes at the earliest in the frame after it yielded.
        if (engine.Time.frameCount < _notBeforeFrame)
        {
            return false;
        }
        if (_wait is not null)
        {
            if (_wait.KeepWaiting(engine))
            {
                return false;
            }
            _wait = null;
            return true;
        }
        return engine.Time.time >= _resumeAt;
    }

    /// <summary>Runs the iterator up to its next wait; returns false when it ended.</summary>
    internal bool Advance(Engine engine)
    {
        while (IsRunning && _top is not null)
        {
            var top = _top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                engine.Log.Error($"'{Owner.gameObject.Name}' {Owner.GetType().Name} sequence failed: {ex.GetType().Name}: {ex.Message}");
                IsRunning = false;
                return false;
            }
            if (!more)
            {
                (top as IReusableRun)?.Release();
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }
            _notBeforeFrame = engine.Time.frameCount + 1;
            switch (top.Current)
            {
                case null:
                    _resumeAt = double.NegativeInfinity;
                    return true;
                case WaitForSeconds w:
                    _resumeAt = engine.Time.time + w.Seconds;
                    return true;
                case IWait wait:
                    _resumeAt = double.NegativeInfinity;
                    _wait = wait;
                    return true;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                default:
                    // Anything else waits one frame, the way a plain value is treated by most coroutine runners.
                    _resumeAt = double.NegativeInfinity;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
