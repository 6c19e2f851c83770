namespace Ironshift.Platform.Animation;

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A move from one state (or any state) to another: it fires in the first frame in which all its conditions hold
/// and, with <see cref="HasExitTime"/>, the source state has reached <see cref="ExitTime"/>. The poses blend over
/// <see cref="Duration"/> seconds. Triggers among the conditions are consumed when the transition fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState? from, string to)
    {
        Layer = layer;
        From = from;
        To = to;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>The target state's name, or <see cref="AnimatorController.ExitState"/>.</summary>
    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state (1 is one play of its clip). Below 1 on a looping state it
    /// is reached once per loop; otherwise once the state has played that far.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds over which the two states' poses blend; 0 switches at once.</summary>
    public float Duration { get; private set; }

    /// <summary>Whether a transition from any state may restart the state the layer is in (off by default,
    /// so a bool condition does not restart the state every frame).</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition WhenTrigger(string parameter) => AddCondition(parameter, AnimatorConditionMode.If, 0f, AnimatorParameterType.Trigger);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        AddCondition(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, AnimatorParameterType.Bool);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => AddNumeric(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => AddNumeric(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition WhenEquals(string parameter, int value) =>
        AddCondition(parameter, AnimatorConditionMode.Equal, value, AnimatorParameterType.Int);

    public AnimatorTransition WhenNotEqual(string parameter, int value) =>
        AddCondition(parameter, AnimatorConditionMode.NotEqual, value, AnimatorParameterType.Int);

    /// <summary>The transition waits until the source state reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        Layer.Controller.ThrowIfLocked();
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "exit time must be 0 or more");
        }
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Layer.Controller.ThrowIfLocked();
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "blend duration must be 0 or more seconds");
        }
        Duration = seconds;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        Layer.Controller.ThrowIfLocked();
        CanTransitionToSelf = allow;
        return this;
    }

    internal void Validate()
    {
        if (!HasExitTime && _conditions.Count == 0)
        {
            throw new InvalidOperationException(
                $"controller '{Layer.Controller.Name}', layer '{Layer.Name}': transition {From?.Name ?? "Any State"} -> {To} has neither conditions nor an exit time");
        }
    }

    private AnimatorTransition AddNumeric(string parameter, AnimatorConditionMode mode, float threshold)
    {
        var p = Require(parameter);
        if (p.Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
        {
            throw new ArgumentException($"condition on '{parameter}' compares a number, but the parameter is {p.Type}", nameof(parameter));
        }
        if (!float.IsFinite(threshold))
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "a condition needs a finite threshold");
        }
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    private AnimatorTransition AddCondition(string parameter, AnimatorConditionMode mode, float threshold, AnimatorParameterType type)
    {
        var p = Require(parameter);
        bool ok = p.Type == type || (type == AnimatorParameterType.Bool && p.Type == AnimatorParameterType.Trigger && mode == AnimatorConditionMode.If)
                                 || (type == AnimatorParameterType.Trigger && p.Type == AnimatorParameterType.Bool);
        if (!ok)
        {
            throw new ArgumentException($"condition on '{parameter}' expects a {type}, but the parameter is {p.Type}", nameof(parameter));
        }
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    private AnimatorParameter Require(string parameter)
    {
        Layer.Controller.ThrowIfLocked();
        ArgumentNullException.ThrowIfNull(parameter);
        return Layer.Controller.FindParameter(parameter)
            ?? throw new ArgumentException($"controller '{Layer.Controller.Name}' has no parameter '{parameter}'", nameof(parameter));
    }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To}";
}
