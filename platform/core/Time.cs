namespace Ironshift.Platform.Core;

/// <summary>
/// The engine's clocks. Game time (<see cref="time"/>) advances by the scaled frame time and stands
/// still at time scale 0; unscaled time always advances. Read on the game thread.
/// </summary>
public sealed class Time
{
    /// <summary>A frame longer than this (a stall, a minimised window) counts as this long.</summary>
    public const float DefaultMaximumDeltaTime = 0.1f;

    /// <summary>Fixed steps run at most this many times per frame, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private float _timeScale = 1f;
    private bool _inFixedStep;
    private float _frameDelta;

    /// <summary>Seconds of game time of the current frame (the fixed step inside fixed updates).</summary>
    public float deltaTime => _inFixedStep ? fixedDeltaTime : _frameDelta;

    /// <summary>Seconds of real time of the current frame, after the stall clamp.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>The game clock: seconds of game time since the engine started.</summary>
    public double time { get; private set; }

    /// <summary>Seconds of real time since the engine started.</summary>
    public double unscaledTime { get; private set; }

    /// <summary>The game clock at the latest fixed step.</summary>
    public double fixedTime { get; private set; }

    public float fixedDeltaTime { get; set; } = 1f / 60f;

    public float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Frames run so far.</summary>
    public long frameCount { get; private set; }

    /// <summary>0 freezes game time (pause, result panels); 1 is normal speed.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
    }

    /// <summary>The frame rate the window backend aims for; -1 leaves it to the display.</summary>
    public int targetFrameRate { get; set; } = 60;

    internal bool InFixedStep => _inFixedStep;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta))
        {
            realDelta = 0f;
        }
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        _frameDelta = unscaledDeltaTime * _timeScale;
        time += _frameDelta;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        _inFixedStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal void EndFixedStep() => _inFixedStep = false;
}
