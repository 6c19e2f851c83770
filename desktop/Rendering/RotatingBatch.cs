using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// rlgl's immediate-mode batch (sky, trails, UI) with several vertex buffers that it takes in turn. With one
/// buffer, as raylib has by default, every flush after the first in a frame rewrites a buffer that queued
/// drawing still reads, and a software rasterizer then stops to finish everything queued before it goes on.
/// </summary>
internal sealed unsafe class RotatingBatch : IDisposable
{
    /// <summary>More than the flushes of one frame and the frame before it: every flush moves to the next buffer,
    /// even an empty one, and a frame flushes at each blend, clip and pass change.</summary>
    private const int Buffers = 32;

    /// <summary>Quads a buffer holds before rlgl flushes it (half raylib's default; a busy HUD fits).</summary>
    private const int ElementsPerBuffer = 4096;

    private RenderBatch* _batch;

    public RotatingBatch()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, ElementsPerBuffer);
        // rlgl keeps the pointer: the struct lives in native memory that never moves.
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // Null hands rlgl back its default batch.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
