namespace Ironshift.Desktop.Rendering;

/// <summary>What the last frame drew, and the run's frame times, for benchmarks and the log.</summary>
public sealed class FrameStats
{
    private const int MaxKeptFrames = 100_000;

    private readonly List<float> _frameMilliseconds = [];

    /// <summary>GL draw calls of the last drawn frame (meshes, shadows, effects, UI batches flushed).</summary>
    public int DrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Triangles sent to the GPU in the last frame's main pass and shadow pass.</summary>
    public long Triangles { get; internal set; }
    public long ShadowTriangles { get; internal set; }

    /// <summary>Mesh renderers looked at and drawn in the last frame, after culling.</summary>
    public int MeshesConsidered { get; internal set; }
    public int MeshesDrawn { get; internal set; }

    /// <summary>Renderers drawn from merged patches of still geometry, and those patches.</summary>
    public int MergedMeshes { get; internal set; }
    public int MergedPatches { get; internal set; }

    /// <summary>Billboards and particles drawn in the last frame.</summary>
    public int EffectQuads { get; internal set; }

    /// <summary>UI rectangles, sprites and texts drawn in the last frame.</summary>
    public int UiElements { get; internal set; }

    public bool ShadowsDrawn { get; internal set; }

    /// <summary>Milliseconds of the last frame spent in the engine's step, drawing the scene, drawing the UI, and
    /// presenting (where the GPU catches up and the display waits).</summary>
    public float StepMilliseconds { get; internal set; }

    /// <summary>Of the scene's drawing, the part spent gathering and sorting renderers (the rest is GL work).</summary>
    public float CollectMilliseconds { get; internal set; }
    public float SceneMilliseconds { get; internal set; }
    public float UiMilliseconds { get; internal set; }
    public float PresentMilliseconds { get; internal set; }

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
