namespace Ironshift.Desktop.Rendering;

/// <summary>What the last frame drew, and the run's frame times, for benchmarks and the log.</summary>
public sealed class FrameStats
{
    private const int MaxKeptFrames = 100_000;

    private readonly List<float> _frameMilliseconds = [];

    /// <summary>GL draw calls of the last drawn frame (meshes, shadows, effects, UI batches flushed).</summary>
    public int DrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Mesh renderers looked at and drawn in the last frame, after culling.</summary>
    public int MeshesConsidered { get; internal set; }
    public int MeshesDrawn { get; internal set; }

    /// <summary>Billboards and particles drawn in the last frame.</summary>
    public int EffectQuads { get; internal set; }

    /// <summary>UI rectangles, sprites and texts drawn in the last frame.</summary>
    public int UiElements { get; internal set; }

    public bool ShadowsDrawn { get; internal set; }

    /// <summary>Wall time of each frame run so far, in milliseconds, including the wait for the display.</summary>
    public IReadOnlyList<float> FrameMilliseconds => _frameMilliseconds;

    internal void RecordFrame(float milliseconds)
    {
        if (_frameMilliseconds.Count < MaxKeptFrames)
        {
            _frameMilliseconds.Add(milliseconds);
        }
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames fall, skipping the first <paramref name="warmup"/>.</summary>
    public float Percentile(double fraction, int warmup = 0)
    {
        int n = _frameMilliseconds.Count - warmup;
        if (n <= 0)
        {
            return 0f;
        }
        var sorted = _frameMilliseconds.Skip(warmup).Order().ToArray();
        int index = (int)Math.Clamp(Math.Ceiling(fraction * n) - 1, 0, n - 1);
        return sorted[index];
    }

    public void Reset() => _frameMilliseconds.Clear();
}
