namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Hands the driver the frame's drawing in portions. A software rasterizer (llvmpipe, which is what Xvfb
/// machines have) only shades what was queued once it is flushed, and the swap at the end of the frame is the
/// first flush: until then its rasterizer threads sit idle while the game thread transforms and bins every
/// triangle, and afterwards the game thread waits while they shade. Flushing every few thousand triangles lets
/// them shade the first part of the frame while the rest is still being submitted (measured on the city:
/// 20.5 ms median / 35.5 ms p99 down to about 15 / 18). To a hardware driver a flush is only a hint to start
/// on what it has, so the same pacing costs it nothing.
/// Portions are measured in submission time rather than triangles: what a triangle costs to submit and to
/// shade varies with the content and the machine, while the driver's limit on scenes in flight does not.
/// </summary>
internal sealed class FlushPacer
{
    /// <summary>Game-thread time between flushes. Much shorter and the driver runs out of scenes to queue and makes
    /// the game thread wait; much longer and the rasterizer threads idle again.</summary>
    public const double DefaultMillisecondsPerFlush = 1.0;

    /// <summary>Fewer triangles than this are never worth a flush of their own.</summary>
    public const int DefaultMinTriangles = 300;

    private long _queued;
    private long _lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Triangles a portion needs before it may be flushed.</summary>
    public int MinTriangles { get; set; } = DefaultMinTriangles;

    /// <summary>0 switches pacing off (the frame is flushed by the swap alone).</summary>
    public double MillisecondsPerFlush { get; set; } = DefaultMillisecondsPerFlush;

    /// <summary>Flushes made since the pacer was made, for tests and the frame statistics.</summary>
    public long Flushes { get; private set; }

    /// <summary>Whether this machine's OpenGL library could be found; without it pacing does nothing.</summary>
    public static unsafe bool Available => GlLibrary.Flush != null;

    /// <summary>Notes <paramref name="triangles"/> just queued; flushes once enough have built up.</summary>
    public void Queued(long triangles)
    {
        if (MillisecondsPerFlush <= 0)
        {
            return;
        }
        _queued += triangles;
        if (_queued >= MinTriangles
            && System.Diagnostics.Stopwatch.GetElapsedTime(_lastFlush).TotalMilliseconds >= MillisecondsPerFlush)
        {
            Flush();
        }
    }

    /// <summary>A new frame: its first portion is timed from now.</summary>
    public void BeginFrame()
    {
        _queued = 0;
        _lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Starts the driver on everything queued so far (the 3D picture is done; the UI comes next).</summary>
    public unsafe void Flush()
    {
        _queued = 0;
        _lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();
        if (MillisecondsPerFlush <= 0 || GlLibrary.Flush == null)
        {
            return;
        }
        GlLibrary.Flush();
        Flushes++;
    }
}
