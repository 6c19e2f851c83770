using System.Runtime.InteropServices;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Camera = Ironshift.Platform.Rendering.Camera;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// The renderer's own list of the scene's drawables, kept by what joins, leaves and changes. A level lists thousands
/// of renderers, most of them merged into still scenery; reading each of them every frame (its switches, its object's,
/// its transform's version) cost about a millisecond of the game thread, spent mostly waiting on memory. So an entry
/// that is merged, switched off or out of play goes quiet and is not read again until the scene's draw watcher says
/// its object changed (see <see cref="IDrawWatcher"/>); a frame reads only the few that move or were told of.
/// </summary>
public sealed partial class Renderer
{
    // The list, in the scene's order (which decides ties in drawing), with a gap (null) where an object left, closed
    // up when gaps pile up. Beside each entry: its entry in the merging's bookkeeping once known, its object's join
    // number when listed, and whether it is quiet (left unread until its object changes).
    private readonly List<Component?> _drawables = [];
    private readonly List<object?> _staticEntries = [];
    private readonly List<long> _joins = [];
    private bool[] _quiet = new bool[256];
    private int[] _remap = [];
    private int _gaps;

    // Where each listed object's entries start (an object's entries sit together), for waking them when it changes.
    private readonly Dictionary<GameObject, int> _slotOf = new(ReferenceEqualityComparer.Instance);

    // Entries seen out of play: closed once the scene's list lets their object go, forgotten here if it comes back.
    private readonly List<int> _outOfPlay = [];

    private readonly ChangeFeed _feed = new();
    private Scene? _watched;
    private Scene? _listed;
    private int _listedVersion;
    private int _listedClears;
    private int _listedEdits;
    private long _listedJoin;
    private bool _listedMerging;

    /// <summary>The renderers, cameras and effects listed to draw, in order (for the tests that hold it to a walk of the scene).</summary>
    internal IReadOnlyList<Component> Listed => _drawables.OfType<Component>().ToList();

    /// <summary>Whether <paramref name="renderer"/> is drawn by a merged patch now, for tests.</summary>
    internal bool IsMerged(MeshRenderer renderer) => _static.IsMerged(renderer);

    /// <summary>True when the last frame read every listed entry (no watcher, or a fresh list), for tests.</summary>
    internal bool LastFrameReadAll { get; private set; }

    /// <summary>Entries read in the last frame, for tests and the bench.</summary>
    internal int LastFrameRead { get; private set; }

    /// <summary>
    /// Notes every mesh renderer with the merging and the batches, gathers the effects for when the camera is known, and
    /// returns the camera <see cref="Camera.Main"/> would choose. Runs every frame, so without an enumerator.
    /// </summary>
    private Camera? Collect(Scene scene)
    {
        _batcher.Begin();
        _static.Begin(scene);
        _effectComponents.Clear();
        // Everything is read when this renderer did not hear every change since its last frame: it only now became the
        // scene's watcher (or another renderer is), the notes overflowed, or the merging was switched.
        bool all = !Watch(scene) || _feed.Overflowed || _static.Enabled != _listedMerging;
        _listedMerging = _static.Enabled;
        if (!ReferenceEquals(scene, _listed) || scene.ClearVersion != _listedClears
            || !scene.EditsOnlyOnObjectsJoinedAfter(_listedEdits, _listedJoin))
        {
            List(scene);
            all = true;
        }
        else if (scene.StructureVersion != _listedVersion)
        {
            Update(scene);
        }
        if (!all)
        {
            WakeChanged();
        }
        _feed.Clear();
        Camera? best = null;
        int read = 0;
        var quiet = _quiet;
        for (int i = 0; i < _drawables.Count; i++)
        {
            if (quiet[i] && !all)
            {
                continue;
            }
            read++;
            Visit(i, ref best);
        }
        _static.EndCollect(everyRendererSeen: all);
        // A patch that fell apart this frame leaves its members to be drawn one by one until it is merged again: those
        // skipped as merged are read now (opaque all, so coming after the others changes no pixel).
        var loosened = _static.Loosened;
        for (int k = 0; k < loosened.Count; k++)
        {
            int i = SlotOf(loosened[k]);
            if (i >= 0 && _quiet[i])
            {
                read++;
                Visit(i, ref best);
            }
        }
        LastFrameReadAll = all;
        LastFrameRead = read;
        return best;
    }

    private void Visit(int i, ref Camera? best)
    {
        var component = _drawables[i];
        if (component is null)
        {
            _quiet[i] = true;
            return;
        }
        var go = component.gameObject;
        var known = CollectionsMarshal.AsSpan(_staticEntries);
        if (go.JoinOrder != _joins[i])
        {
            // Left the scene's list (and, come back, is listed anew at the end).
            Close(i);
            return;
        }
        bool wasQuiet = _quiet[i];
        if (!component.enabled || !component.IsAlive || !go.IsAlive || !go.ActiveInHierarchy)
        {
            // Gone, switched off or its object made inactive: a merged patch would still show it.
            _static.Hide(known[i]);
            if (!go.IsAlive && !wasQuiet)
            {
                _outOfPlay.Add(i);
            }
            _quiet[i] = true;
            return;
        }
        _quiet[i] = false;
        switch (component)
        {
            case MeshRenderer renderer when renderer.mesh is not null:
                var t = go.Transform;
                if (_static.Track(renderer, t, ref known[i]))
                {
                    // Drawn by its patch until it moves, changes or goes, which the watcher tells.
                    t.WatchedForDrawing = true;
                    _quiet[i] = true;
                }
                else
                {
                    _batcher.Add(renderer, t.LocalToWorld, t.LossyScale);
                }
                break;
            case MeshRenderer:
                // Nothing to draw until it is given a mesh, which the watcher tells; its patch must not show the old one.
                _static.Hide(known[i]);
                _quiet[i] = true;
                break;
            case Camera cam:
                if (best is null
                    || (go.Tag == Camera.MainCameraTag && best.tag != Camera.MainCameraTag)
                    || (go.Tag == best.tag && cam.depth > best.depth))
                {
                    best = cam;
                }
                break;
            default:
                _effectComponents.Add(component);
                break;
        }
    }

    /// <summary>Makes this renderer the scene's draw watcher if no one is; true when it already was before this frame.</summary>
    private bool Watch(Scene scene)
    {
        if (ReferenceEquals(scene.DrawWatcher, _feed))
        {
            return true;
        }
        StopWatching();
        if (scene.DrawWatcher is null)
        {
            scene.DrawWatcher = _feed;
            _watched = scene;
        }
        return false;
    }

    private void StopWatching()
    {
        if (_watched is { } old && ReferenceEquals(old.DrawWatcher, _feed))
        {
            old.DrawWatcher = null;
        }
        _watched = null;
        _feed.Clear();
    }

    /// <summary>Wakes the entries of every object the watcher told of since the last frame.</summary>
    private void WakeChanged()
    {
        var changed = _feed.Objects;
        for (int k = 0; k < changed.Count; k++)
        {
            var go = changed[k];
            if (!_slotOf.TryGetValue(go, out int i))
            {
                continue;
            }
            for (; i < _drawables.Count && _drawables[i] is { } c && ReferenceEquals(c.gameObject, go); i++)
            {
                _quiet[i] = false;
            }
        }
    }

    private int SlotOf(Component component)
    {
        var go = component.gameObject;
        if (!_slotOf.TryGetValue(go, out int i))
        {
            return -1;
        }
        for (; i < _drawables.Count && _drawables[i] is { } c && ReferenceEquals(c.gameObject, go); i++)
        {
            if (ReferenceEquals(c, component))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Lists the scene's renderers, cameras and effects in the scene's order.</summary>
    private void List(Scene scene)
    {
        _drawables.Clear();
        _staticEntries.Clear();
        _joins.Clear();
        _slotOf.Clear();
        _outOfPlay.Clear();
        _gaps = 0;
        _listed = scene;
        _listedClears = scene.ClearVersion;
        ListFrom(scene, 0);
    }

    /// <summary>
    /// Brings the list up to date with what joined and left since it was made, in a fight several times a second,
    /// without a walk over the city's thousands of objects. The scene's object list only loses objects (keeping the
    /// others' order) and gains them at its end, and components come and go only on objects that joined since (else
    /// <see cref="Collect"/> lists afresh): so closing what left and adding the tail keeps the scene's order. What left
    /// was seen out of play first (its leaving is a change the watcher tells), or is closed when next read.
    /// </summary>
    private void Update(Scene scene)
    {
        int kept = 0;
        for (int k = 0; k < _outOfPlay.Count; k++)
        {
            int i = _outOfPlay[k];
            if (_drawables[i] is not { } c)
            {
                continue;
            }
            var go = c.gameObject;
            if (go.JoinOrder != _joins[i])
            {
                Close(i);
            }
            else if (!go.IsAlive)
            {
                _outOfPlay[kept++] = i;
            }
        }
        _outOfPlay.RemoveRange(kept, _outOfPlay.Count - kept);
        if (_gaps > Math.Max(256, _drawables.Count / 4))
        {
            CloseGaps();
        }
        var objects = scene.AllObjects;
        int from = objects.Count;
        while (from > 0 && objects[from - 1].JoinOrder > _listedJoin)
        {
            from--;
        }
        ListFrom(scene, from);
    }

    /// <summary>Leaves a gap where an entry was: its object left the scene's list.</summary>
    private void Close(int i)
    {
        var go = _drawables[i]!.gameObject;
        _static.Hide(_staticEntries[i]);
        if (_slotOf.TryGetValue(go, out int first) && first == i)
        {
            _slotOf.Remove(go);
        }
        _drawables[i] = null;
        _staticEntries[i] = null;
        _quiet[i] = true;
        _gaps++;
    }

    private void CloseGaps()
    {
        int n = _drawables.Count;
        if (_remap.Length < n)
        {
            _remap = new int[n];
        }
        int kept = 0;
        _slotOf.Clear();
        GameObject? last = null;
        for (int i = 0; i < n; i++)
        {
            if (_drawables[i] is not { } c)
            {
                _remap[i] = -1;
                continue;
            }
            _remap[i] = kept;
            _drawables[kept] = c;
            _staticEntries[kept] = _staticEntries[i];
            _joins[kept] = _joins[i];
            _quiet[kept] = _quiet[i];
            var go = c.gameObject;
            if (!ReferenceEquals(go, last))
            {
                _slotOf[go] = kept;
                last = go;
            }
            kept++;
        }
        _drawables.RemoveRange(kept, n - kept);
        _staticEntries.RemoveRange(kept, n - kept);
        _joins.RemoveRange(kept, n - kept);
        int stillOut = 0;
        for (int k = 0; k < _outOfPlay.Count; k++)
        {
            int to = _remap[_outOfPlay[k]];
            if (to >= 0)
            {
                _outOfPlay[stillOut++] = to;
            }
        }
        _outOfPlay.RemoveRange(stillOut, _outOfPlay.Count - stillOut);
        _gaps = 0;
    }

    private void ListFrom(Scene scene, int from)
    {
        _listedVersion = scene.StructureVersion;
        _listedEdits = scene.ComponentEdits;
        _listedJoin = scene.LastJoin;
        var objects = scene.AllObjects;
        for (int o = from; o < objects.Count; o++)
        {
            var go = objects[o];
            var components = go.Components;
            bool first = true;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer or Camera or ParticleSystem or BillboardRenderer or TrailRenderer or LineRenderer)
                {
                    if (first)
                    {
                        _slotOf[go] = _drawables.Count;
                        first = false;
                    }
                    if (_quiet.Length <= _drawables.Count)
                    {
                        Array.Resize(ref _quiet, _quiet.Length * 2);
                    }
                    _quiet[_drawables.Count] = false;
                    _drawables.Add(components[c]);
                    _staticEntries.Add(null);
                    _joins.Add(go.JoinOrder);
                }
            }
        }
    }

    /// <summary>What the scene's watcher told since the renderer last read it: the objects that changed.</summary>
    private sealed class ChangeFeed : IDrawWatcher
    {
        // Beyond this many notes unread (the window minimised a long while) everything is read once instead.
        private const int MostNotes = 16384;

        public readonly List<GameObject> Objects = [];
        public bool Overflowed { get; private set; }

        public void Changed(GameObject go)
        {
            if (Objects.Count < MostNotes)
            {
                Objects.Add(go);
            }
            else
            {
                Overflowed = true;
            }
        }

        public void Clear()
        {
            Objects.Clear();
            Overflowed = false;
        }
    }
}
