namespace Ironshift.Platform.Animation;

/// <summary>One state machine of a controller: its states, their transitions and the transitions from any state.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];

    internal AnimatorLayer(AnimatorController controller, string name, int index, float defaultWeight)
    {
        Controller = controller;
        Name = name;
        Index = index;
        DefaultWeight = defaultWeight;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from whatever state the layer is in, before the state's own ones.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in and returns to through <see cref="AnimatorController.ExitState"/>; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    /// <summary>Adds a state that plays <paramref name="clip"/>, or holds the pose of the layers below when the clip is null.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f) => Add(new AnimatorState(this, name, clip, null, speed));

    /// <summary>Adds a state that blends clips by the float <paramref name="parameter"/>: each clip counts in full at its
    /// threshold and fades linearly towards its neighbours; below the first and above the last threshold the end clip plays.</summary>
    public AnimatorState AddBlendTree(string name, string parameter, params ReadOnlySpan<(float threshold, AnimationClip clip)> children)
    {
        Controller.ThrowIfLocked();
        var p = Controller.FindParameter(parameter ?? throw new ArgumentNullException(nameof(parameter)))
            ?? throw new ArgumentException($"controller '{Controller.Name}' has no parameter '{parameter}' for blend state '{name}'", nameof(parameter));
        if (p.Type != AnimatorParameterType.Float)
        {
            throw new ArgumentException($"blend state '{name}' needs a float parameter; '{parameter}' is {p.Type}", nameof(parameter));
        }
        if (children.Length == 0)
        {
            throw new ArgumentException($"blend state '{name}' needs at least one clip", nameof(children));
        }
        var list = new BlendChild[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(children[i].clip);
            if (!float.IsFinite(children[i].threshold) || (i > 0 && !(children[i].threshold > children[i - 1].threshold)))
            {
                throw new ArgumentException($"blend state '{name}': thresholds must be finite and increase (child {i})", nameof(children));
            }
            list[i] = new BlendChild(children[i].threshold, children[i].clip);
        }
        return Add(new AnimatorState(this, name, null, new BlendTree1D(parameter, list), 1f));
    }

    /// <summary>Adds a transition between two states already added; <paramref name="to"/> may be <see cref="AnimatorController.ExitState"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        Controller.ThrowIfLocked();
        var source = FindState(from ?? throw new ArgumentNullException(nameof(from)))
            ?? throw new ArgumentException($"layer '{Name}' has no state '{from}'", nameof(from));
        var t = new AnimatorTransition(this, source, CheckTarget(to));
        source.AddTransition(t);
        return t;
    }

    /// <summary>Adds a transition that can leave any state of the layer (for example "Death").</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        Controller.ThrowIfLocked();
        var t = new AnimatorTransition(this, null, CheckTarget(to));
        _anyState.Add(t);
        return t;
    }

    public AnimatorLayer SetDefaultState(string name)
    {
        Controller.ThrowIfLocked();
        DefaultState = FindState(name) ?? throw new ArgumentException($"layer '{Name}' has no state '{name}'", nameof(name));
        return this;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    internal int IndexOf(AnimatorState state) => _states.IndexOf(state);

    internal void Validate()
    {
        if (DefaultState is null)
        {
            throw new InvalidOperationException($"controller '{Controller.Name}', layer '{Name}' has no states");
        }
        foreach (var t in _anyState)
        {
            t.Validate();
        }
        foreach (var s in _states)
        {
            foreach (var t in s.Transitions)
            {
                t.Validate();
            }
        }
    }

    private string CheckTarget(string to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (to != AnimatorController.ExitState && FindState(to) is null)
        {
            throw new ArgumentException($"layer '{Name}' has no state '{to}'", nameof(to));
        }
        return to;
    }

    private AnimatorState Add(AnimatorState state)
    {
        Controller.ThrowIfLocked();
        if (state.Name == AnimatorController.ExitState || FindState(state.Name) is not null)
        {
            throw new ArgumentException($"layer '{Name}' already has a state '{state.Name}' (or the name is reserved)", nameof(state));
        }
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public override string ToString() => $"AnimatorLayer({Name})";
}

/// <summary>A clip (or a blend of clips) that a layer plays, with its playback speed.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, BlendTree1D? blend, float speed)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"state '{name}' needs a finite speed");
        }
        Layer = layer;
        Name = name;
        Clip = clip;
        BlendTree = blend;
        Speed = speed;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>The clip played; null for a blend state or an empty state.</summary>
    public AnimationClip? Clip { get; }

    public BlendTree1D? BlendTree { get; }

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed { get; private set; }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState SetSpeed(float speed)
    {
        Layer.Controller.ThrowIfLocked();
        Speed = float.IsFinite(speed) ? speed : throw new ArgumentOutOfRangeException(nameof(speed), speed, $"state '{Name}' needs a finite speed");
        return this;
    }

    /// <summary>Multiplies the state's speed by the float <paramref name="parameter"/> every frame.</summary>
    public AnimatorState SetSpeedParameter(string parameter)
    {
        Layer.Controller.ThrowIfLocked();
        var p = Layer.Controller.FindParameter(parameter ?? throw new ArgumentNullException(nameof(parameter)))
            ?? throw new ArgumentException($"controller '{Layer.Controller.Name}' has no parameter '{parameter}'", nameof(parameter));
        if (p.Type != AnimatorParameterType.Float)
        {
            throw new ArgumentException($"state '{Name}': speed parameter '{parameter}' must be a float, not {p.Type}", nameof(parameter));
        }
        SpeedParameter = parameter;
        return this;
    }

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);

    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>A clip of a blend state and the parameter value at which it counts in full.</summary>
public readonly record struct BlendChild(float Threshold, AnimationClip Clip);

/// <summary>Clips blended along one float parameter. The children play in step (same normalised time).</summary>
public sealed class BlendTree1D
{
    internal BlendTree1D(string parameter, BlendChild[] children)
    {
        Parameter = parameter;
        Children = children;
    }

    public string Parameter { get; }
    public IReadOnlyList<BlendChild> Children { get; }
}
