namespace Ironshift.Platform.Animation;

/// <summary>The kinds of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>A bool that stays set until a transition it fires consumes it (or it is reset).</summary>
    Trigger,
    Bool,
    Float,
    Int,
}

/// <summary>A named parameter of a controller with its value at the start.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

/// <summary>
/// An animation controller: named parameters and layers of state machines. Content code builds one per kind
/// of model (usually once, while a scene or template is built); every <see cref="Animator"/> that uses it keeps
/// its own parameter values and states. Once an animator uses a controller, it (and its clips) can no longer change.
/// </summary>
/// <example>
/// <code>
/// var c = new AnimatorController("Zombie");
/// c.AddBool("Walk").AddTrigger("Attack");
/// var baseLayer = c.AddLayer("Base");
/// baseLayer.AddState("Idle", idleClip);
/// baseLayer.AddState("Walk", walkClip);
/// baseLayer.AddState("Attack", attackClip);
/// baseLayer.AddTransition("Idle", "Walk").WhenBool("Walk", true).WithDuration(0.2f);
/// baseLayer.AddTransition("Walk", "Idle").WhenBool("Walk", false).WithDuration(0.2f);
/// baseLayer.AddAnyStateTransition("Attack").WhenTrigger("Attack").WithDuration(0.1f);
/// baseLayer.AddTransition("Attack", AnimatorController.ExitState).WithExitTime(1f).WithDuration(0.2f);
/// </code>
/// </example>
public sealed class AnimatorController
{
    /// <summary>The target name of a transition that returns the layer to its default state.</summary>
    public const string ExitState = "Exit";

    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = [];
    private CompiledController? _compiled;

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>True once an animator uses the controller; from then on it cannot change.</summary>
    public bool IsLocked => _compiled is not null;

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"controller '{Name}': parameter '{name}' needs a finite default");
        }
        return AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);
    }

    public AnimatorController AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);

    /// <summary>Adds a layer. Layer 0 is the base and always counts in full; a later layer overrides the
    /// parts it animates by its weight (<paramref name="defaultWeight"/> until an animator changes it).</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ThrowIfLocked();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(defaultWeight >= 0f && defaultWeight <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultWeight), defaultWeight, $"controller '{Name}': layer '{name}' weight must lie in 0..1");
        }
        if (_layers.Exists(l => l.Name == name))
        {
            throw new ArgumentException($"controller '{Name}' already has a layer '{name}'", nameof(name));
        }
        var layer = new AnimatorLayer(this, name, _layers.Count, defaultWeight);
        _layers.Add(layer);
        return layer;
    }

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    /// <summary>The parameter's index, or -1.</summary>
    public int GetParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal AnimatorParameter? FindParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? _parameters[i] : null;

    /// <summary>Checks what can only be checked once the whole controller is built (every layer has a state,
    /// every transition can fire). Animators call it when they first use the controller.</summary>
    public void Validate()
    {
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException($"controller '{Name}' has no layers");
        }
        foreach (var layer in _layers)
        {
            layer.Validate();
        }
    }

    internal CompiledController Compiled
    {
        get
        {
            if (_compiled is null)
            {
                Validate();
                _compiled = new CompiledController(this);
            }
            return _compiled;
        }
    }

    internal void ThrowIfLocked()
    {
        if (IsLocked)
        {
            throw new InvalidOperationException($"controller '{Name}' is already used by an animator; finish building it before use");
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        ThrowIfLocked();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        }
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, f, i, b));
        return this;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
