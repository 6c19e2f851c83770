namespace Ironshift.Desktop.Rendering;

/// <summary>What the last frame drew, and the run's frame times, for benchmarks and the log.</summary>
public sealed class FrameStats
{
    /// <summary>The most recent frames kept: a few minutes at 60 frames a second, in a ring that never grows.</summary>
    public const int KeptFrames = 16384;

    private readonly float[] _ring = new float[KeptFrames];
    private long _recorded;

    // Frames that drew a 3D picture, by its scale in tenths of the window's side, and those of them with shadows.
    private readonly long[] _framesAtScale = new long[11];
    private long _pictureFrames;
    private long _shadowFrames;

    /// <summary>GL draw calls of the last drawn frame (meshes, shadows, effects, UI batches flushed).</summary>
    public int DrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Times the last frame's 3D drawing was handed to the driver before the swap (see the renderer's pacing).</summary>
    public int Flushes { get; internal set; }

    /// <summary>Triangles sent to the GPU in the last frame's main pass and shadow pass.</summary>
    public long Triangles { get; internal set; }
    public long ShadowTriangles { get; internal set; }

    /// <summary>Big triangles drawn into the last frame's occlusion picture, and objects it found hidden behind them.</summary>
    public int Occluders { get; internal set; }
    public int Occluded { get; internal set; }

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

    /// <summary>True when the last frame drew a 3D picture (its scene had a camera).</summary>
    public bool PictureDrawn { get; internal set; }

    /// <summary>Side of the last frame's 3D picture as a fraction of the window's (below 1 while frames run late).</summary>
    public float RenderScale { get; internal set; } = 1f;

    /// <summary>Milliseconds of the last frame spent in the engine's step, drawing the scene, drawing the UI, and
    /// presenting (where the GPU catches up and the display waits).</summary>
    public float StepMilliseconds { get; internal set; }

    /// <summary>Of the scene's drawing, the part spent gathering and sorting renderers (the rest is GL work).</summary>
    public float CollectMilliseconds { get; internal set; }
    public float SceneMilliseconds { get; internal set; }
    public float UiMilliseconds { get; internal set; }
    public float PresentMilliseconds { get; internal set; }

    /// <summary>Frames recorded since the last <see cref="Reset"/>.</summary>
    public long FrameCount => _recorded;

    /// <summary>Wall time of the kept frames, oldest first, in milliseconds, including the wait for the display.</summary>
    public float[] RecentFrameMilliseconds()
    {
        int n = (int)Math.Min(_recorded, KeptFrames);
        var result = new float[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = _ring[(_recorded - n + i) % KeptFrames];
        }
        return result;
    }

    /// <summary>Starts a drawn frame: every count of what the last frame drew goes back to zero, so a pass that
    /// draws nothing (no camera, shadows off) leaves no stale figure behind. The run's frame times are kept.</summary>
    internal void BeginFrame()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        Flushes = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        Occluders = 0;
        Occluded = 0;
        MeshesConsidered = 0;
        MeshesDrawn = 0;
        EffectQuads = 0;
        ShadowsDrawn = false;
        PictureDrawn = false;
    }

    /// <summary>Counts the last frame's picture (its scale, whether shadows were drawn) into the run's shares.</summary>
    internal void RecordPicture()
    {
        if (!PictureDrawn)
        {
            return;
        }
        _pictureFrames++;
        _framesAtScale[Math.Clamp((int)MathF.Round(RenderScale * 10f), 0, 10)]++;
        if (ShadowsDrawn)
        {
            _shadowFrames++;
        }
    }

    /// <summary>Frames with a 3D picture since the last reset.</summary>
    public long PictureFrames => _pictureFrames;

    /// <summary>The share (0 to 1) of the frames with a 3D picture that drew it at <paramref name="scale"/> (to a tenth).</summary>
    public double ShareAtScale(float scale) =>
        _pictureFrames == 0 ? 0 : (double)_framesAtScale[Math.Clamp((int)MathF.Round(scale * 10f), 0, 10)] / _pictureFrames;

    /// <summary>The share (0 to 1) of the frames with a 3D picture that drew shadows.</summary>
    public double ShadowShare => _pictureFrames == 0 ? 0 : (double)_shadowFrames / _pictureFrames;

    /// <summary>How the 3D picture was drawn over the run, e.g. "3D picture at scale 1.0 in 80% of 1200 frames, 0.9 in 20%;
    /// shadows on in 75%". Allocates: for the log and the overlay's occasional refresh.</summary>
    public string PictureSummary()
    {
        if (_pictureFrames == 0)
        {
            return "no 3D picture drawn";
        }
        var parts = new List<string>();
        for (int tenths = 10; tenths >= 0; tenths--)
        {
            if (_framesAtScale[tenths] > 0)
            {
                parts.Add(FormattableString.Invariant($"{tenths / 10f:0.0} in {Percent(_framesAtScale[tenths])}"));
            }
        }
        parts[0] += FormattableString.Invariant($" of {_pictureFrames} frames");
        return $"3D picture at scale {string.Join(", ", parts)}; shadows on in {Percent(_shadowFrames)}";
    }

    private string Percent(long frames) => FormattableString.Invariant($"{100.0 * frames / _pictureFrames:0}%");

    internal void RecordFrame(float milliseconds) => _ring[_recorded++ % KeptFrames] = milliseconds;

    /// <summary>Frames the log's frame-time figures leave out: the first second loads the scene and merges the city.</summary>
    public const int WarmupFrames = 60;

    /// <summary>What the longest frame after the first <see cref="WarmupFrames"/> was, to say where a hitch came from.</summary>
    public readonly record struct FrameDetail(long Frame, string Scene, long FrameOfScene, float Milliseconds,
        float StepMilliseconds, float SceneMilliseconds, float UiMilliseconds, float PresentMilliseconds);

    /// <summary>The longest frame after the first <see cref="WarmupFrames"/> since the last reset, once there is one.</summary>
    public FrameDetail? LongestFrame { get; private set; }

    /// <summary>Records a frame's time (the wait included) with what it was: the scene it ran and how far into it, and
    /// the phases as last set. Keeps no more than the longest one.</summary>
    internal void RecordFrame(float milliseconds, string scene, long frameOfScene)
    {
        RecordFrame(milliseconds);
        if (_recorded > WarmupFrames && milliseconds > (LongestFrame?.Milliseconds ?? -1f))
        {
            LongestFrame = new FrameDetail(_recorded, scene, frameOfScene, milliseconds,
                StepMilliseconds, SceneMilliseconds, UiMilliseconds, PresentMilliseconds);
        }
    }

    /// <summary>The longest frame for the log, e.g. "frame 118, the 2nd of 'GamePlay': step 45.1, scene 27.3, UI 0.4,
    /// present 1.5 ms"; empty before there is one. Allocates: for the log.</summary>
    public string LongestFrameSummary() => LongestFrame is { } f
        ? FormattableString.Invariant($"frame {f.Frame}, the {Ordinal(f.FrameOfScene)} of '{f.Scene}': step {f.StepMilliseconds:0.0}, scene {f.SceneMilliseconds:0.0}, UI {f.UiMilliseconds:0.0}, present {f.PresentMilliseconds:0.0} ms")
        : "";

    private static string Ordinal(long n) => (n % 100) is >= 11 and <= 13 ? $"{n}th" : (n % 10) switch
    {
        1 => $"{n}st",
        2 => $"{n}nd",
        3 => $"{n}rd",
        _ => $"{n}th",
    };

    /// <summary>The frame time below which <paramref name="fraction"/> of the kept frames fall, leaving out the first
    /// <paramref name="warmup"/> frames since the last reset. Allocates: for reports, not for every frame.</summary>
    public float Percentile(double fraction, int warmup = 0)
    {
        var frames = RecentFrameMilliseconds();
        int skip = (int)Math.Max(0, warmup - (_recorded - frames.Length));
        int n = frames.Length - skip;
        if (n <= 0)
        {
            return 0f;
        }
        var sorted = frames[skip..];
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(fraction * n) - 1, 0, n - 1);
        return sorted[index];
    }

    /// <summary>Forgets the recorded frames and picture shares (a benchmark starts measuring).</summary>
    public void Reset()
    {
        _recorded = 0;
        LongestFrame = null;
        _pictureFrames = 0;
        _shadowFrames = 0;
        Array.Clear(_framesAtScale);
    }

    /// <summary>The longest kept frame, leaving out the first <paramref name="warmup"/> frames since the last reset.</summary>
    public float Longest(int warmup = 0) => Percentile(1.0, warmup);
}
