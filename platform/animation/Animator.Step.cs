using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Animation;

// The per-frame half of the animator: state machines, pose sampling and blending, root motion, clip events.
// Everything here works on arrays made when the animator binds, so a frame allocates nothing.
public sealed partial class Animator
{
    // A frame that jumps over many loops of a short clip fires its events for at most this many loops,
    // so a stalled frame does not flood the game with footsteps.
    private const int MaxEventLoopsPerFrame = 4;

    private const byte PosBit = 1;
    private const byte RotBit = 2;
    private const byte ScaleBit = 4;

    private static readonly ConcurrentDictionary<Type, bool> HandlesMove = new();

    private bool _bound;
    private Transform?[] _parts = [];
    private Vector3[] _restPos = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restScale = [];

    // One layer's samples, summed with their weights, before they are laid over the layers below.
    private Vector3[] _accPos = [];
    private float[] _accPosW = [];
    private Quaternion[] _accRot = [];
    private float[] _accRotW = [];
    private Vector3[] _accScale = [];
    private float[] _accScaleW = [];

    // The pose of all layers so far, with a mask of the channels some layer wrote this frame.
    private Vector3[] _pos = [];
    private Quaternion[] _rot = [];
    private Vector3[] _scale = [];
    private byte[] _written = [];

    private float[] _curveSum = [];
    private float[] _curveWeight = [];
    private float _layerWeight;

    private Vector3 _rootDisplacement;
    private Vector3 _rootTurnDegrees;

    // Room for a busy frame's events from the start (a crossfade fires two clips'), for animators never prepared too.
    private readonly List<PendingEvent> _pendingEvents = new(8);
    private readonly List<Component> _moveHandlers = [];
    private int _moveHandlersSeenCount = -1;

    private readonly record struct PendingEvent(AnimationEvent Event, AnimationClip Clip);

    private struct Slot
    {
        public int State;
        public float Norm;
        public float PrevNorm;
        public float DeltaNorm;

        // Set on entry so that events at the very start of the clip fire with the first step.
        public bool Entering;
    }

    private struct LayerRuntime
    {
        public float Weight;
        public Slot Current;
        public Slot Next;
        public bool InTransition;
        public float Elapsed;
        public float Duration;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of game time and poses the parts (called by <see cref="AnimationSystem"/>).</summary>
    internal void Step(float dt)
    {
        if (_compiled is null || !(dt > 0f))
        {
            // Frozen: no motion this frame, for anyone who reads the deltas during a pause.
            deltaPosition = Vector3.Zero;
            deltaRotation = Quaternion.Identity;
            return;
        }
        if (!_bound)
        {
            Bind();
        }
        float adt = dt * _speed;
        _rootDisplacement = Vector3.Zero;
        _rootTurnDegrees = Vector3.Zero;
        Array.Clear(_written);
        Array.Clear(_curveSum);
        Array.Clear(_curveWeight);

        for (int l = 0; l < _layers.Length; l++)
        {
            StepStateMachine(l, adt);
            PoseLayer(l);
        }
        ApplyPose();
        ApplyCurves();
        MoveRoot();
        FireEvents();
    }

    // ---- State machine --------------------------------------------------------------------------

    private Slot Enter(int layer, int state)
    {
        var st = StateOf(layer, state);
        bool startAtEnd = Rate(st) < 0f && !Loops(st);
        float start = startAtEnd ? 1f : 0f;
        return new Slot { State = state, Norm = start, PrevNorm = start, Entering = true };
    }

    private void BeginTransition(int layer, int target, float duration)
    {
        ref var l = ref _layers[layer];
        if (duration <= 0f)
        {
            l.Current = Enter(layer, target);
            l.InTransition = false;
            return;
        }
        if (l.InTransition && l.Elapsed / l.Duration > 0.5f)
        {
            // Interrupted: carry on from whichever state showed most, rather than keep a third pose.
            l.Current = l.Next;
        }
        l.Next = Enter(layer, target);
        l.InTransition = true;
        l.Elapsed = 0f;
        l.Duration = duration;
    }

    private void StepStateMachine(int layer, float adt)
    {
        ref var l = ref _layers[layer];
        Advance(layer, ref l.Current, adt);
        if (l.InTransition)
        {
            Advance(layer, ref l.Next, adt);
            l.Elapsed += MathF.Abs(adt);
            if (l.Elapsed >= l.Duration)
            {
                l.Current = l.Next;
                l.InTransition = false;
            }
        }

        var cl = _compiled!.Layers[layer];
        // Transitions from any state may cut into a running blend (a death must not wait); a state's own ones wait for it.
        foreach (var t in cl.AnyState)
        {
            if (!t.CanTransitionToSelf && (t.Target == l.Current.State || (l.InTransition && t.Target == l.Next.State)))
            {
                continue;
            }
            if (CanFire(layer, t, ref l.Current))
            {
                Fire(layer, t);
                return;
            }
        }
        if (l.InTransition)
        {
            return;
        }
        foreach (var t in cl.States[l.Current.State].Transitions)
        {
            if (CanFire(layer, t, ref l.Current))
            {
                Fire(layer, t);
                return;
            }
        }
    }

    private void Fire(int layer, CompiledTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.IsTrigger)
            {
                _values[c.Parameter].Flag = false;
            }
        }
        BeginTransition(layer, t.Target, t.Duration);
    }

    private bool CanFire(int layer, CompiledTransition t, ref Slot from)
    {
        foreach (var c in t.Conditions)
        {
            if (!Holds(c))
            {
                return false;
            }
        }
        return !t.HasExitTime || ExitReached(t.ExitTime, ref from, Loops(StateOf(layer, from.State)));
    }

    private bool Holds(CompiledCondition c)
    {
        ref var v = ref _values[c.Parameter];
        var type = _compiled!.Parameters[c.Parameter].Type;
        float number = type == AnimatorParameterType.Int ? v.Int : v.Float;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v.Flag,
            AnimatorConditionMode.IfNot => !v.Flag,
            AnimatorConditionMode.Greater => number > c.Threshold,
            AnimatorConditionMode.Less => number < c.Threshold,
            AnimatorConditionMode.Equal => v.Int == (int)c.Threshold,
            AnimatorConditionMode.NotEqual => v.Int != (int)c.Threshold,
            _ => false,
        };
    }

    private static bool ExitReached(float exit, ref Slot s, bool loops)
    {
        float p = s.PrevNorm;
        float n = s.Norm;
        if (n >= p)
        {
            if (loops && exit < 1f)
            {
                // The last loop point at or before now must lie after where the state stood a frame ago.
                float k = MathF.Floor(n - exit);
                return k >= 0f && k + exit > p;
            }
            return n >= exit;
        }
        if (loops && exit < 1f)
        {
            float k = MathF.Ceiling(n - exit);
            return k + exit < p;
        }
        return 1f - n >= exit;
    }

    private void Advance(int layer, ref Slot s, float adt)
    {
        var st = StateOf(layer, s.State);
        float length = StateLength(st);
        float rate = Rate(st);
        s.PrevNorm = s.Norm;
        s.Norm += adt * rate / length;
        bool loops = Loops(st);
        s.DeltaNorm = loops ? s.Norm - s.PrevNorm : Math.Clamp(s.Norm, 0f, 1f) - Math.Clamp(s.PrevNorm, 0f, 1f);

        int clip = st.Clip;
        if (st.Blend is not null)
        {
            // Only the heaviest clip of a blend speaks, so two walk variants do not both call a footstep.
            BlendPair(st, out int a, out int b, out float u);
            clip = u >= 0.5f ? b : a;
        }
        if (clip >= 0)
        {
            CollectEvents(_compiled!.Clips[clip], s.PrevNorm, s.Norm, s.Entering);
        }
        s.Entering = false;
    }

    private float Rate(CompiledState st)
    {
        float rate = st.Speed;
        if (st.SpeedParameter >= 0)
        {
            rate *= _values[st.SpeedParameter].Float;
        }
        return rate;
    }

    private bool Loops(CompiledState st)
    {
        if (st.Clip >= 0)
        {
            return _compiled!.Clips[st.Clip].Loop;
        }
        if (st.Blend is not null)
        {
            BlendPair(st, out int a, out int b, out float u);
            return _compiled!.Clips[u >= 0.5f ? b : a].Loop;
        }
        return true;
    }

    /// <summary>Seconds of one play of the state: its clip's length, the weighted length of a blend, 1 for an empty state.</summary>
    private float StateLength(CompiledState st)
    {
        if (st.Clip >= 0)
        {
            return _compiled!.Clips[st.Clip].Length;
        }
        if (st.Blend is not null)
        {
            BlendPair(st, out int a, out int b, out float u);
            return _compiled!.Clips[a].Length * (1f - u) + _compiled.Clips[b].Length * u;
        }
        return 1f;
    }

    /// <summary>The two neighbouring clips of a blend around its parameter's value and the weight of the second.</summary>
    private void BlendPair(CompiledState st, out int a, out int b, out float u)
    {
        var children = st.Blend!;
        float v = _values[st.BlendParameter].Float;
        int last = children.Length - 1;
        if (v <= children[0].Threshold || last == 0)
        {
            a = b = children[0].Clip;
            u = 0f;
            return;
        }
        if (v >= children[last].Threshold)
        {
            a = b = children[last].Clip;
            u = 0f;
            return;
        }
        int i = 0;
        while (children[i + 1].Threshold < v)
        {
            i++;
        }
        a = children[i].Clip;
        b = children[i + 1].Clip;
        u = (v - children[i].Threshold) / (children[i + 1].Threshold - children[i].Threshold);
    }

    // ---- Events ---------------------------------------------------------------------------------

    private void CollectEvents(AnimationClip clip, float p, float n, bool inclusive)
    {
        var events = clip.EventList;
        if (events.Count == 0)
        {
            return;
        }
        if (!clip.Loop)
        {
            CollectSpan(clip, 0f, Math.Clamp(p, 0f, 1f), Math.Clamp(n, 0f, 1f), inclusive);
            return;
        }
        float lo = MathF.Min(p, n);
        float hi = MathF.Max(p, n);
        float first = MathF.Floor(lo);
        float lastLoop = MathF.Floor(hi);
        if (lastLoop - first > MaxEventLoopsPerFrame)
        {
            first = lastLoop - MaxEventLoopsPerFrame;
        }
        if (n >= p)
        {
            for (float loop = first; loop <= lastLoop; loop++)
            {
                CollectSpan(clip, loop, p, n, inclusive);
            }
        }
        else
        {
            for (float loop = lastLoop; loop >= first; loop--)
            {
                CollectSpan(clip, loop, p, n, inclusive);
            }
        }
    }

    /// <summary>Queues the events of one pass of the clip (starting at normalised <paramref name="loop"/>) that lie
    /// between where the state stood (<paramref name="p"/>) and where it stands now (<paramref name="n"/>).</summary>
    private void CollectSpan(AnimationClip clip, float loop, float p, float n, bool inclusive)
    {
        var events = clip.EventList;
        float len = clip.Length;
        bool forward = n >= p;
        for (int i = 0; i < events.Count; i++)
        {
            int k = forward ? i : events.Count - 1 - i;
            var e = events[k];
            float t = loop + e.Time / len;
            bool hit = forward
                ? (inclusive ? t >= p : t > p) && t <= n
                : (inclusive ? t <= p : t < p) && t >= n;
            if (hit)
            {
                _pendingEvents.Add(new PendingEvent(e, clip));
            }
        }
    }

    private void FireEvents()
    {
        if (_pendingEvents.Count == 0)
        {
            return;
        }
        var components = gameObject.Components;
        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            if (!isActiveAndEnabled)
            {
                // A handler switched the object off: the rest of this frame's events go with it.
                break;
            }
            var pending = _pendingEvents[i];
            bool called = false;
            int count = components.Count;
            for (int c = 0; c < count; c++)
            {
                var target = components[c];
                if (target == this || !target.IsAlive || !Operations.Exists(target.GetType(), pending.Event.Operation))
                {
                    continue;
                }
                called = true;
                Operations.Call(target, pending.Event.Operation, pending.Event.Argument);
            }
            if (!called && FirstReport("event", pending.Event.Operation))
            {
                Log.Warning($"'{gameObject.Name}' has no component with operation '{pending.Event.Operation}' for the event of clip '{pending.Clip.Name}'; ignored");
            }
        }
        _pendingEvents.Clear();
    }

    // ---- Root motion ----------------------------------------------------------------------------

    private void MoveRoot()
    {
        var t = transform;
        deltaPosition = Vector3.Transform(_rootDisplacement, t.Rotation);
        deltaRotation = MathUtil.FromEuler(_rootTurnDegrees);
        RefreshMoveHandlers();
        if (_moveHandlers.Count > 0)
        {
            for (int i = 0; i < _moveHandlers.Count; i++)
            {
                var h = _moveHandlers[i];
                if (!h.IsAlive || !h.enabled)
                {
                    continue;
                }
                try
                {
                    h.CallAnimatorMove();
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Error($"'{gameObject.Name}' {h.GetType().Name}.OnAnimatorMove failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
            return;
        }
        if (applyRootMotion && (_rootDisplacement != Vector3.Zero || _rootTurnDegrees != Vector3.Zero))
        {
            t.Position += deltaPosition;
            t.Rotation *= deltaRotation;
        }
    }

    private void RefreshMoveHandlers()
    {
        var components = gameObject.Components;
        if (components.Count == _moveHandlersSeenCount)
        {
            return;
        }
        _moveHandlersSeenCount = components.Count;
        _moveHandlers.Clear();
        // By index: the list is read through its interface, whose enumerator would be a new object at every refresh
        // (each pooled robot's return).
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c != this && c.IsAlive && HandlesMove.GetOrAdd(c.GetType(), static t => OverridesOnAnimatorMove(t)))
            {
                _moveHandlers.Add(c);
            }
        }
    }

    private static bool OverridesOnAnimatorMove(Type type)
    {
        var m = type.GetMethod(nameof(OnAnimatorMove), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
