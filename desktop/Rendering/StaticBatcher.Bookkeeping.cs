using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Desktop.Rendering;

/// <summary>Which renderers stand still long enough to merge, and into which patch.</summary>
internal sealed partial class StaticBatcher
{
    /// <summary>
    /// Notes that <paramref name="renderer"/> is to be drawn this frame. Returns true when its merged patch draws
    /// it, so the caller must not draw it again.
    /// </summary>
    /// <paramref name="known"/> is the caller's note of the renderer's entry from an earlier frame (null at first); it
    /// spares a look-up a renderer for each of the thousands a level has.
    public bool Track(MeshRenderer renderer, Transform transform, ref object? known)
    {
        if (!Enabled)
        {
            return false;
        }
        var e = known as Entry;
        if (e is null || e.Forgotten || !ReferenceEquals(e.Renderer, renderer))
        {
            if (!_entries.TryGetValue(renderer, out e))
            {
                e = new Entry { Renderer = renderer, Version = transform.Version, Material = renderer.material, Mesh = renderer.mesh };
                _entries[renderer] = e;
            }
            known = e;
        }
        e.Seen = _frame;
        if (e.Version != transform.Version || !ReferenceEquals(e.Material, renderer.material) || !ReferenceEquals(e.Mesh, renderer.mesh))
        {
            e.Version = transform.Version;
            e.Material = renderer.material;
            e.Mesh = renderer.mesh;
            e.Stable = 0;
            Leave(e);
            return false;
        }
        if (e.Merged)
        {
            return true;
        }
        if (e.Chunk is null && ++e.Stable >= StableFrames && Mergeable(renderer, transform))
        {
            Join(e, transform);
        }
        return false;
    }

    /// <summary>
    /// Takes the renderer of <paramref name="known"/> (the caller's note from <see cref="Track"/>) out of its patch: it is
    /// gone, switched off or its object inactive, and the merged mesh would still show it.
    /// </summary>
    public void Hide(object? known)
    {
        if (known is Entry { Forgotten: false } e)
        {
            Leave(e);
        }
    }

    /// <summary>Whether a merged patch draws <paramref name="renderer"/> now.</summary>
    public bool IsMerged(MeshRenderer renderer) => _entries.TryGetValue(renderer, out var e) && e.Merged;

    /// <summary>Renderers whose patch fell apart this frame: no longer drawn by it, they are drawn one by one until it is
    /// merged again.</summary>
    public IReadOnlyList<MeshRenderer> Loosened => _loosened;

    private readonly List<MeshRenderer> _loosened = [];

    /// <summary>
    /// After the frame's renderers were tracked: one pending patch is merged (more while time allows). When
    /// <paramref name="everyRendererSeen"/> (every listed renderer was tracked this frame), patches with a member that
    /// was not are taken apart: it left the list.
    /// </summary>
    public void EndCollect(bool everyRendererSeen)
    {
        if (!Enabled)
        {
            return;
        }
        for (int c = everyRendererSeen ? _built.Count - 1 : -1; c >= 0; c--)
        {
            var chunk = _built[c];
            foreach (var m in chunk.Members)
            {
                if (m.Seen != _frame)
                {
                    // Left the list (or switched off while every renderer was read): the merged mesh would still show it.
                    Leave(m);
                    break;
                }
            }
        }
        // As many pending patches as fit a few milliseconds, at least one: a level coming into play has dozens
        // waiting, and one a frame would leave its first seconds drawn object by object.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var chunk in _chunks.Values)
        {
            if (chunk.Pending)
            {
                Merge(chunk);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= MergeBudgetMilliseconds)
                {
                    break;
                }
            }
        }
        int merged = 0;
        foreach (var chunk in _built)
        {
            merged += chunk.Members.Count;
        }
        MergedRenderers = merged;
        if (_frame % ForgetAfterFrames == 0)
        {
            foreach (var e in _entries.Values)
            {
                // A merged renderer is not read while it stays merged: only its leaving ends its entry.
                if (!e.Merged && _frame - e.Seen > ForgetAfterFrames)
                {
                    _forget.Add(e);
                }
            }
            foreach (var e in _forget)
            {
                Leave(e);
                e.Chunk?.Members.Remove(e);
                _entries.Remove(e.Renderer);
                e.Forgotten = true;
            }
            _forget.Clear();
        }
    }

    private static bool Mergeable(MeshRenderer r, Transform t) =>
        r.mesh is { } m && m.Indices.Length > 0 && !r.material.Transparent && r.material.Albedo.A >= 0.999f
        && Renderer.WorldRadius(m, t.LossyScale) <= MaxMergedRadius;

    private void Join(Entry e, Transform t)
    {
        var p = t.Position;
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk();
            _chunks[key] = chunk;
        }
        e.Chunk = chunk;
        chunk.Members.Add(e);
        Unbuild(chunk);
        chunk.Pending = true;
    }

    private void Leave(Entry e)
    {
        if (e.Chunk is not { } chunk)
        {
            return;
        }
        chunk.Members.Remove(e);
        e.Chunk = null;
        e.Merged = false;
        Unbuild(chunk);
        chunk.Pending = chunk.Members.Count > 0;
    }

    /// <summary>Frees a patch's merged mesh; its members draw one by one until it is merged again.</summary>
    private void Unbuild(Chunk chunk)
    {
        if (!chunk.Built)
        {
            return;
        }
        foreach (var m in chunk.Members)
        {
            m.Merged = false;
            _loosened.Add(m.Renderer);
        }
        FreeAll(chunk);
        _built.Remove(chunk);
        Version++;
    }
}
