using System.Collections;

namespace Ironshift.Platform.Core;

public sealed partial class Engine
{
    // Delayed calls are plain data in one min-heap ordered by due time on the game clock, then by
    // the order they were asked for, so they freeze with game time and fire in a stable order.
    private struct DelayedCall
    {
        public double Due;
        public long Seq;
        public Component? Target;
        public string Name;
        public Action<Component> Call;
        public float Rate;
    }

    private DelayedCall[] _heap = new DelayedCall[64];
    private int _heapCount;
    private long _callSeq;
    // Room for the sequences a busy fight runs at once (fire loops, locks, respawn waits, idles), made with the
    // engine, so the list and the store of ended ones do not grow in play.
    private const int SequencesReady = 64;
    private readonly List<Sequence> _sequences = new(SequencesReady);
    private readonly Stack<Sequence> _endedSequences = ReadySequences();
    private bool _sequencesDirty;

    internal void Schedule(Component target, string operation, float delay, float rate)
    {
        var call = Operations.ResolveNoArg(target.GetType(), operation);
        if (call is null)
        {
            Log.Warning($"'{target.gameObject.Name}' has no operation '{operation}' on {target.GetType().Name}; delayed call ignored");
            return;
        }
        if (!target.IsAlive)
        {
            return;
        }
        Push(new DelayedCall
        {
            Due = Time.time + Math.Max(0f, delay),
            Seq = _callSeq++,
            Target = target,
            Name = operation,
            Call = call,
            Rate = rate,
        });
    }

    internal void CancelCalls(Component target, string? operation)
    {
        for (int i = 0; i < _heapCount; i++)
        {
            ref var e = ref _heap[i];
            if (e.Target == target && (operation is null || e.Name == operation))
            {
                // Left in the heap and dropped when it comes due: cheaper than re-heaping now.
                e.Target = null;
            }
        }
    }

    internal bool HasPendingCall(Component target, string? operation)
    {
        for (int i = 0; i < _heapCount; i++)
        {
            ref var e = ref _heap[i];
            if (e.Target == target && (operation is null || e.Name == operation))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many delayed calls are waiting (cancelled ones excluded).</summary>
    public int PendingCallCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _heapCount; i++)
            {
                if (_heap[i].Target is not null) n++;
            }
            return n;
        }
    }

    private void RunDueCalls()
    {
        // Calls asked for during this pass wait for the next frame, even with no delay,
        // so a call that schedules itself cannot loop within one frame.
        long passStart = _callSeq;
        double now = Time.time;
        while (_heapCount > 0)
        {
            ref var top = ref _heap[0];
            if (top.Due > now || top.Seq >= passStart)
            {
                break;
            }
            var e = Pop();
            if (e.Target is null || !e.Target.IsAlive)
            {
                continue;
            }
            if (e.Rate > 0f)
            {
                // Repeat from the due time, not from now, so a repeating call keeps its rhythm.
                e.Due += e.Rate;
                e.Seq = _callSeq++;
                Push(e);
            }
            try
            {
                e.Call(e.Target);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"'{e.Target.gameObject.Name}' {e.Target.GetType().Name}.{e.Name} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void Push(DelayedCall e)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        int i = _heapCount++;
        _heap[i] = e;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Before(_heap[i], _heap[parent]))
            {
                break;
            }
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private DelayedCall Pop()
    {
        var result = _heap[0];
        _heapCount--;
        _heap[0] = _heap[_heapCount];
        _heap[_heapCount] = default;
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _heapCount && Before(_heap[l], _heap[m])) m = l;
            if (r < _heapCount && Before(_heap[r], _heap[m])) m = r;
            if (m == i) break;
            (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
            i = m;
        }
        return result;
    }

    private static bool Before(in DelayedCall a, in DelayedCall b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    // ---- Sequences ----------------------------------------------------------------------------

    internal SequenceHandle StartSequence(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = _endedSequences.Count > 0 ? _endedSequences.Pop() : new Sequence();
        seq.Begin(owner, routine);
        var handle = new SequenceHandle(seq);
        if (!owner.IsAlive || !owner.gameObject.ActiveInHierarchy)
        {
            Log.Warning($"'{owner.gameObject.Name}' {owner.GetType().Name} cannot start a sequence while inactive; ignored");
            Recycle(seq);
            return handle;
        }
        if (seq.Advance(this))
        {
            _sequences.Add(seq);
        }
        else
        {
            Recycle(seq);
        }
        return handle;
    }

    private static Stack<Sequence> ReadySequences()
    {
        var ready = new Stack<Sequence>(SequencesReady);
        for (int i = 0; i < SequencesReady; i++)
        {
            ready.Push(new Sequence());
        }
        return ready;
    }

    private void Recycle(Sequence seq)
    {
        seq.End();
        _endedSequences.Push(seq);
    }

    internal void StopSequences(Component owner)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner == owner)
            {
                s.Stop();
                _sequencesDirty = true;
            }
        }
    }

    private void StopSequencesOf(GameObject go)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner.gameObject == go)
            {
                s.Stop();
                _sequencesDirty = true;
            }
        }
    }

    /// <summary>How many sequences are running.</summary>
    public int RunningSequenceCount => _sequences.Count(s => s.IsRunning);

    private void RunSequences()
    {
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsRunning)
            {
                _sequencesDirty = true;
                continue;
            }
            if (!s.Owner.IsAlive || !s.Owner.gameObject.ActiveInHierarchy)
            {
                s.Stop();
                _sequencesDirty = true;
                continue;
            }
            if (s.Ready(this) && !s.Advance(this))
            {
                _sequencesDirty = true;
            }
        }
        if (_sequencesDirty)
        {
            _sequencesDirty = false;
            // The ended ones leave the list in place (the running keep their order) and wait to run the next.
            int kept = 0;
            for (int i = 0; i < _sequences.Count; i++)
            {
                var s = _sequences[i];
                if (s.IsRunning)
                {
                    _sequences[kept++] = s;
                }
                else
                {
                    Recycle(s);
                }
            }
            _sequences.RemoveRange(kept, _sequences.Count - kept);
        }
    }
}
