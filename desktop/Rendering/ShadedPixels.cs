namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Counts the pixels the opaque 3D geometry shades in a frame (those that pass the depth test when drawn), to see how
/// much shading falls on pixels that something nearer covers later. Reading the count waits for the driver to finish
/// the frame's drawing, so it is for tests and measuring runs, never for play. Where the driver has no occlusion
/// queries it counts nothing (<see cref="Available"/> is false).
/// </summary>
internal sealed unsafe class ShadedPixels : IDisposable
{
    private uint _query;
    private bool _running;

    public static bool Available => GlLibrary.GenQueries != null && GlLibrary.BeginQuery != null
        && GlLibrary.EndQuery != null && GlLibrary.GetQueryObjectui64v != null && GlLibrary.DeleteQueries != null;

    /// <summary>Pixels shaded in the last counted frame.</summary>
    public long Last { get; private set; }

    public void Begin()
    {
        if (!Available)
        {
            return;
        }
        if (_query == 0)
        {
            uint q;
            GlLibrary.GenQueries(1, &q);
            _query = q;
        }
        GlLibrary.BeginQuery(GlLibrary.SamplesPassed, _query);
        _running = true;
    }

    public void End()
    {
        if (!_running)
        {
            return;
        }
        GlLibrary.EndQuery(GlLibrary.SamplesPassed);
        _running = false;
        ulong count;
        GlLibrary.GetQueryObjectui64v(_query, GlLibrary.QueryResult, &count);
        Last = (long)count;
    }

    public void Dispose()
    {
        if (_query != 0 && Available)
        {
            uint q = _query;
            GlLibrary.DeleteQueries(1, &q);
            _query = 0;
        }
    }
}
