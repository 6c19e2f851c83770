using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts under its object. Game code drives it through named
/// parameters, layer weights and <see cref="Play"/>; the scene's <see cref="AnimationSystem"/> steps it once per
/// frame after the components' updates, on game time (so it stands still at time scale 0).
/// </summary>
/// <remarks>
/// A parameter or state name that the controller lacks is ignored and reads false or 0, with one log line per
/// name, because game code sets the same parameters every frame and a missing one is a content fault, not a crash.
/// Each frame, after the pose is applied, the animator works out the root motion of its base layer
/// (<see cref="deltaPosition"/>, <see cref="deltaRotation"/>). If a component on the object overrides
/// <see cref="Component.OnAnimatorMove"/>, that is called instead and the motion is the component's to apply;
/// otherwise the animator moves its object itself when <see cref="applyRootMotion"/> is set.
/// Then the clip events of the frame call their operations, on every component of the object that has one of
/// that name. Events fire in every layer whatever its weight, in both states of a cross-fade, and in a blend only
/// from its heaviest clip. Parameter curves of the playing clips are written before the root motion callback.
/// The parts are found by path when the animator first steps and kept; <see cref="Rebind"/> finds them again.
/// Parameters, layer weights and <see cref="Play"/> may be called at any time on the game thread; they take effect
/// at the next step (the same frame when called from an update, a fixed update or a contact event). Event handlers
/// and the root motion callback run inside the step: what they set on this animator shows from the next step.
/// </remarks>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private CompiledController? _compiled;
    private ParameterValue[] _values = [];
    private LayerRuntime[] _layers = [];
    private float _speed = 1f;
    private AnimationSystem? _system;
    // What was already reported, keyed without formatting so a repeated miss costs no allocation.
    private readonly HashSet<(string Kind, string Name, int Layer)> _reported = [];

    /// <summary>The controller played. Setting it resets every parameter, layer weight and state to the controller's
    /// defaults; set it while building the object. A controller that cannot work throws here.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            var compiled = value?.Compiled;
            _controller = value;
            _compiled = compiled;
            ResetToDefaults();
        }
    }

    /// <summary>Multiplies the playback of every layer; 0 holds the pose.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"'{name}' animator speed must be finite");
    }

    /// <summary>When set, and no component of the object handles <see cref="Component.OnAnimatorMove"/>, the animator
    /// moves its object by the root motion of the playing clips.</summary>
    public bool applyRootMotion;

    /// <summary>The root motion of the last frame in world space (read it in <see cref="Component.OnAnimatorMove"/>).</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>The root turn of the last frame, relative to the object's rotation.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    public int layerCount => _layers.Length;

    // ---- Parameters -----------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (TryFind(name, Kind.Flag, out int i))
        {
            _values[i].Flag = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (TryFind(name, Kind.Flag, out int i))
        {
            _values[i].Flag = false;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (TryFind(name, Kind.Flag, out int i))
        {
            _values[i].Flag = value;
        }
    }

    public bool GetBool(string name) => TryFind(name, Kind.Flag, out int i) && _values[i].Flag;

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"'{this.name}' animator float '{name}' must be finite");
        }
        if (TryFind(name, Kind.Number, out int i))
        {
            SetNumber(i, value);
        }
    }

    public float GetFloat(string name) => TryFind(name, Kind.Number, out int i) ? Number(i) : 0f;

    public void SetInteger(string name, int value)
    {
        if (TryFind(name, Kind.Number, out int i))
        {
            SetNumber(i, value);
        }
    }

    public int GetInteger(string name)
    {
        if (!TryFind(name, Kind.Number, out int i))
        {
            return 0;
        }
        return _compiled!.Parameters[i].Type == AnimatorParameterType.Int ? _values[i].Int : (int)_values[i].Float;
    }

    /// <summary>True when the controller has a parameter of that name (asks quietly, without a log line).</summary>
    public bool HasParameter(string name) => _controller?.HasParameter(name) ?? false;

    // ---- Layers and states ----------------------------------------------------------------------

    /// <summary>Sets how much layer <paramref name="layer"/> overrides the layers below it (0..1). The base layer always counts in full.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!float.IsFinite(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"'{name}' layer weight must be finite");
        }
        if (CheckLayer(layer))
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public float GetLayerWeight(int layer) => HasLayer(layer) ? (layer == 0 ? 1f : _layers[layer].Weight) : 0f;

    public string GetLayerName(int layer) => HasLayer(layer) ? _compiled!.Layers[layer].Name : "";

    /// <summary>The index of the layer named <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (_compiled is null)
        {
            return -1;
        }
        for (int i = 0; i < _compiled.Layers.Length; i++)
        {
            if (_compiled.Layers[i].Name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The state the layer is in. During a cross-fade that is still the state being left; see <see cref="GetNextStateName"/>.</summary>
    public string GetCurrentStateName(int layer) => HasLayer(layer) ? StateOf(layer, _layers[layer].Current.State).Name : "";

    /// <summary>The state a cross-fade is heading to, or "" when the layer is not in one.</summary>
    public string GetNextStateName(int layer) =>
        HasLayer(layer) && _layers[layer].InTransition ? StateOf(layer, _layers[layer].Next.State).Name : "";

    public bool IsInState(int layer, string stateName) => HasLayer(layer) && GetCurrentStateName(layer) == stateName;

    public bool IsInTransition(int layer) => HasLayer(layer) && _layers[layer].InTransition;

    /// <summary>How far the current state has played: 1 per play of its clip, counting up past 1 as it loops or holds its end.</summary>
    public float GetNormalizedTime(int layer) => HasLayer(layer) ? _layers[layer].Current.Norm : 0f;

    /// <summary>Jumps to <paramref name="stateName"/> at once (no blend), from <paramref name="normalizedTime"/>.
    /// With layer -1 the first layer that has the state is used.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!float.IsFinite(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "normalised time must be finite");
        }
        if (FindStateFor(stateName, ref layer, out int state))
        {
            ref var l = ref _layers[layer];
            l.Current = Enter(layer, state);
            l.Current.Norm = l.Current.PrevNorm = normalizedTime;
            l.InTransition = false;
        }
    }

    /// <summary>Blends from the current pose to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "cross-fade time must be 0 or more seconds");
        }
        if (FindStateFor(stateName, ref layer, out int state))
        {
            BeginTransition(layer, state, seconds);
        }
    }

    /// <summary>Finds the animated parts again on the next step (after the model under the object was rebuilt).</summary>
    public void Rebind() => _bound = false;

    // ---- Lifecycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        _system = AnimationSystem.Of(gameObject.Scene);
        _system.Register(this);
        if (_compiled is not null)
        {
            MakePoseBuffers();
        }
    }

    /// <summary>Made while the level is built, for an animator not yet in play too (a form switched in later): its pose
    /// buffers, the handlers its clips' events and its root motion will call, found by name on the object's components,
    /// and room for a frame's events. Its first steps then make none of it in the middle of the fight; nothing here
    /// changes what it does.</summary>
    internal override void PrepareToWake()
    {
        if (_compiled is null)
        {
            return;
        }
        MakePoseBuffers();
        var components = gameObject.Components;
        int events = 0;
        foreach (var clip in _compiled.Clips)
        {
            var list = clip.EventList;
            events += list.Count;
            for (int e = 0; e < list.Count; e++)
            {
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] != this)
                    {
                        Operations.Exists(components[c].GetType(), list[e].Operation);
                    }
                }
            }
        }
        int movers = 0;
        for (int c = 0; c < components.Count; c++)
        {
            if (HandlesMove.GetOrAdd(components[c].GetType(), static t => OverridesOnAnimatorMove(t)))
            {
                movers++;
            }
        }
        _moveHandlers.EnsureCapacity(movers);
        // A frame fires at most every event of its clips, over a few loops of a short one.
        _pendingEvents.EnsureCapacity(Math.Min(events * MaxEventLoopsPerFrame, 64));
    }

    /// <summary>A pooled copy handed out again starts from the controller's defaults, as a new one does: every
    /// parameter, layer weight and state (the arrays are kept, and so are the parts found last time).</summary>
    protected override void OnReuse()
    {
        if (_compiled is null || _values.Length != _compiled.Parameters.Length || _layers.Length != _compiled.Layers.Length)
        {
            ResetToDefaults();
            return;
        }
        FillDefaults();
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
    }

    protected override void OnDestroy()
    {
        _system?.Unregister(this);
        _system = null;
    }

    internal override void OnMovedToScene(Scene previous)
    {
        _system = AnimationSystem.Of(gameObject.Scene);
        _system.Register(this);
    }

    // ---- Inside ---------------------------------------------------------------------------------

    private enum Kind { Flag, Number }

    private struct ParameterValue
    {
        public bool Flag;
        public float Float;
        public int Int;
    }

    private void ResetToDefaults()
    {
        _bound = false;
        if (_compiled is null)
        {
            _values = [];
            _layers = [];
            return;
        }
        _values = new ParameterValue[_compiled.Parameters.Length];
        _layers = new LayerRuntime[_compiled.Layers.Length];
        FillDefaults();
    }

    private void FillDefaults()
    {
        var ps = _compiled!.Parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            _values[i] = new ParameterValue { Flag = ps[i].DefaultBool, Float = ps[i].DefaultFloat, Int = ps[i].DefaultInt };
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            _layers[l] = default;
            _layers[l].Weight = _compiled.Layers[l].DefaultWeight;
            _layers[l].Current = Enter(l, _compiled.Layers[l].DefaultState);
        }
    }

    private bool TryFind(string name, Kind kind, out int index)
    {
        ArgumentNullException.ThrowIfNull(name);
        index = _controller?.GetParameterIndex(name) ?? -1;
        if (index < 0)
        {
            if (FirstReport("parameter", name))
            {
                Log.Warning($"'{gameObject.Name}' animator ({_controller?.Name ?? "no controller"}) has no parameter '{name}'; ignored");
            }
            return false;
        }
        var type = _compiled!.Parameters[index].Type;
        bool isFlag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (isFlag != (kind == Kind.Flag))
        {
            if (FirstReport("parameter", name))
            {
                Log.Warning($"'{gameObject.Name}' animator ({_controller!.Name}): parameter '{name}' is a {type}; ignored");
            }
            return false;
        }
        return true;
    }

    private float Number(int i) => _compiled!.Parameters[i].Type == AnimatorParameterType.Int ? _values[i].Int : _values[i].Float;

    private void SetNumber(int i, float value)
    {
        if (_compiled!.Parameters[i].Type == AnimatorParameterType.Int)
        {
            _values[i].Int = (int)MathF.Round(value);
        }
        else
        {
            _values[i].Float = value;
        }
    }

    private bool HasLayer(int layer) => (uint)layer < (uint)_layers.Length;

    private bool CheckLayer(int layer)
    {
        if (HasLayer(layer))
        {
            return true;
        }
        if (FirstReport("layer", "", layer))
        {
            Log.Warning($"'{gameObject.Name}' animator ({_controller?.Name ?? "no controller"}) has no layer {layer}; ignored");
        }
        return false;
    }

    private bool FindStateFor(string stateName, ref int layer, out int state)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        state = -1;
        if (_compiled is not null)
        {
            int from = layer < 0 ? 0 : layer;
            int to = layer < 0 ? _layers.Length : Math.Min(layer + 1, _layers.Length);
            for (int l = from; l < to; l++)
            {
                var states = _compiled.Layers[l].States;
                for (int s = 0; s < states.Length; s++)
                {
                    if (states[s].Name == stateName)
                    {
                        layer = l;
                        state = s;
                        return true;
                    }
                }
            }
        }
        if (FirstReport("state", stateName, layer))
        {
            Log.Warning($"'{gameObject.Name}' animator ({_controller?.Name ?? "no controller"}) has no state '{stateName}' on layer {layer}; ignored");
        }
        return false;
    }

    private CompiledState StateOf(int layer, int state) => _compiled!.Layers[layer].States[state];

    /// <summary>True the first time this animator meets a given missing thing, so each is logged once.</summary>
    private bool FirstReport(string kind, string name, int layer = 0) => _reported.Add((kind, name, layer));
}
