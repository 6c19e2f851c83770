using System.Collections;

namespace Ironshift.Platform.Core;

/// <summary>
/// One step of a <see cref="Routine{TArg}"/>: the work up to its next wait. It returns what an iterator would yield
/// there (null for one frame, a <see cref="WaitForSeconds"/>, an <see cref="IWait"/>), or <see cref="Routine.End"/>
/// once the run has nothing left to do. <paramref name="step"/> is 0 at the start of every run; the step moves it on
/// to tell the next call where to resume.
/// </summary>
public delegate object? RoutineStep<TArg>(TArg arg, ref int step);

/// <summary>What a <see cref="RoutineStep{TArg}"/> returns when its run is over.</summary>
public static class Routine
{
    /// <summary>Ends the run, like falling off the end of an iterator.</summary>
    public static readonly object End = new();
}

/// <summary>The engine tells a run it has finished with it: ended, stopped, or never started.</summary>
internal interface IReusableRun
{
    void Release();
}

/// <summary>
/// A sequence a component starts again and again (with a press of a fire button, a kill, a form switch) whose runs
/// are kept and handed out again once the engine is done with them. The compiler's iterator is a new object at every
/// start; over a long fight those add up. Make the routine with its owner (a field set in the constructor), so even
/// the first start finds a run ready; a start while every run is busy makes one more, kept from then on.
/// </summary>
/// <remarks>
/// Pass what <see cref="Start"/> returns to <see cref="Component.StartCoroutine"/> at once and keep nothing of it
/// (keep the <see cref="SequenceHandle"/> instead): once the run ends, the next start may be handed the same object.
/// Runs are for the game thread, like everything else a component does.
/// </remarks>
public sealed class Routine<TArg>
{
    private readonly RoutineStep<TArg> _step;
    private Run? _free;

    /// <param name="step">The routine's body, one wait at a time.</param>
    /// <param name="ready">Runs made now: as many as may run at once in play.</param>
    public Routine(RoutineStep<TArg> step, int ready = 1)
    {
        _step = step ?? throw new ArgumentNullException(nameof(step));
        for (int i = 0; i < ready; i++)
        {
            Give(new Run(this));
        }
    }

    /// <summary>A run of the routine with <paramref name="arg"/>, for <see cref="Component.StartCoroutine"/>.</summary>
    public IEnumerator Start(TArg arg)
    {
        var run = _free ?? new Run(this);
        _free = run.NextFree;
        run.Begin(arg);
        return run;
    }

    /// <summary>How many runs wait to be handed out.</summary>
    public int FreeRuns
    {
        get
        {
            int n = 0;
            for (var r = _free; r is not null; r = r.NextFree)
            {
                n++;
            }
            return n;
        }
    }

    private void Give(Run run)
    {
        run.NextFree = _free;
        _free = run;
    }

    private sealed class Run(Routine<TArg> routine) : IEnumerator, IReusableRun
    {
        private TArg _arg = default!;
        private int _step;
        private object? _current;
        private bool _out;
        private bool _ended;

        public Run? NextFree;

        public object? Current => _current;

        public void Begin(TArg arg)
        {
            _arg = arg;
            _step = 0;
            _current = null;
            _ended = false;
            _out = true;
            NextFree = null;
        }

        public bool MoveNext()
        {
            if (_ended || !_out)
            {
                return false;
            }
            var next = routine._step(_arg, ref _step);
            if (ReferenceEquals(next, Routine.End))
            {
                _ended = true;
                _current = null;
                return false;
            }
            _current = next;
            return true;
        }

        public void Reset() => throw new NotSupportedException("a routine's run starts again only through Routine.Start");

        /// <summary>Back to the routine, once: nothing of the run's argument is kept alive by a free run.</summary>
        public void Release()
        {
            if (!_out)
            {
                return;
            }
            _out = false;
            _arg = default!;
            _current = null;
            routine.Give(this);
        }
    }
}
