using Ironshift.Platform.Core;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Keeps shadows only while the frame budget allows them: after a warm-up, when the median frame of a
/// window of frames runs over the target frame rate's budget with shadows on, shadows go off for the rest
/// of the run, with one log line. Shadows are the one cost the renderer can drop without changing the game.
/// </summary>
internal sealed class ShadowBudget
{
    private const int WarmupFrames = 90;
    private const int WindowFrames = 120;

    /// <summary>How far over budget the median may run before shadows go (frames jitter round the budget).</summary>
    private const float Tolerance = 1.15f;

    private readonly float[] _window = new float[WindowFrames];
    private readonly float[] _sorted = new float[WindowFrames];
    private int _count;
    // Frames still to pass before frames are judged: the run's warm-up, then a scene's first seconds.
    private int _settle = WarmupFrames;

    public bool GaveUp { get; private set; }

    /// <summary>
    /// A scene has just taken over: its first seconds (still geometry being merged, first calls being compiled)
    /// are not its steady frames, so judging starts afresh after a warm-up.
    /// </summary>
    public void SceneChanged()
    {
        _settle = SceneSettleFrames;
        _count = 0;
    }

    /// <summary>Frames after a scene switch that neither budget judges.</summary>
    public const int SceneSettleFrames = 180;

    /// <summary>Notes one frame; returns false when shadows should now be turned off.</summary>
    public bool Allow(float frameMilliseconds, int targetFrameRate, bool shadowsDrawn, Log? log)
    {
        if (GaveUp)
        {
            return false;
        }
        if (_settle > 0)
        {
            _settle--;
            return true;
        }
        if (!shadowsDrawn)
        {
            return true;
        }
        _window[_count++] = frameMilliseconds;
        if (_count < WindowFrames)
        {
            return true;
        }
        _count = 0;
        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        float median = _sorted[WindowFrames / 2];
        float budget = 1000f / (targetFrameRate > 0 ? targetFrameRate : 60);
        if (median <= budget * Tolerance)
        {
            return true;
        }
        GaveUp = true;
        log?.Warning($"shadows off for the rest of the run: frames took {median:0.0} ms (median of {WindowFrames}) against a budget of {budget:0.0} ms");
        return false;
    }
}
