using System.Buffers;
using System.Numerics;

namespace Ironshift.Platform.Core;

public sealed partial class Engine
{
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _updates = [];
    private readonly List<Component> _fixedUpdates = [];
    private readonly List<Component> _lateUpdates = [];
    // Removals asked for during the frame, and a spare of each list to swap in while a batch is flushed.
    private List<GameObject> _removals = [];
    private List<GameObject> _removalsFlushing = [];
    private List<Component> _componentRemovals = [];
    private List<Component> _componentRemovalsFlushing = [];
    // Removals due later (a flash, a blast, a wreck's smoke): a busy fight keeps dozens waiting, so the list is made
    // with room for them rather than grown in play.
    private const int TimedRemovalsReady = 128;
    private readonly List<(double due, GameObject target, int life)> _timedRemovals = new(TimedRemovalsReady);
    private long _queueSeq;
    private bool _listsDirty;

    // A cached comparison: sorting with an IComparer makes a new delegate on every sort.
    private static readonly Comparison<Component> StartOrder = new PendingOrder().Compare;

    // ---- Lifecycle -------------------------------------------------------------------------

    internal void OnComponentAdded(Scene scene, Component c)
    {
        c.RunOrder = RunOrderAttribute.Of(c.GetType());
        if (scene.IsBuilding)
        {
            scene.PendingWake.Add(c);
            return;
        }
        if (c.gameObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    /// <summary>Wakes every component of a finished build, in run order, then as added. Components of a pooled copy
    /// handed out again are in the batch too: they get OnEnable and a new start, not a second Awake.</summary>
    /// <summary>Sorts a batch as a wake does, on arrays of its own (the warm-up's worker calls it): the sort over our
    /// components is generic code the JIT compiled in the frame a level woke.</summary>
    internal static void WarmUpWake()
    {
        const int n = 40;
        var keys = new long[n];
        var batch = new Component[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = (long)((i * 7919) % n) << 32 | (uint)i;
        }
        Array.Sort(keys, batch, 0, n);
    }

    internal void WakePending(Scene scene)
    {
        int n = scene.PendingWake.Count;
        if (n == 0)
        {
            return;
        }
        var batch = ArrayPool<Component>.Shared.Rent(n);
        var keys = ArrayPool<long>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = scene.PendingWake[i];
                batch[i] = c;
                // Stable: run order first, then the order the components were added (the index breaks ties).
                keys[i] = ((long)c.RunOrder << 32) | (uint)i;
            }
            scene.PendingWake.Clear();
            Array.Sort(keys, batch, 0, n);
            for (int i = 0; i < n; i++)
            {
                var c = batch[i];
                bool reviving = c.Reviving;
                c.Reviving = false;
                if (c.IsAlive && (!c.Awoken || reviving) && c.gameObject.ActiveInHierarchy)
                {
                    Wake(c);
                }
            }
        }
        finally
        {
            Array.Clear(batch, 0, n);
            ArrayPool<Component>.Shared.Return(batch);
            ArrayPool<long>.Shared.Return(keys);
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.CallAwake());
        }
        if (c.IsAlive && c.enabled && !c.EnabledCalled && c.gameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Guard(c, "OnEnable", static x => x.CallOnEnable());
        }
        QueueStart(c);
    }

    internal void OnObjectActivated(Scene scene, GameObject go)
    {
        if (scene.IsBuilding)
        {
            return;
        }
        using var components = new Snapshot<Component>(go.Components);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAlive)
            {
                Wake(c);
            }
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        using (var components = new Snapshot<Component>(go.Components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    Guard(c, "OnDisable", static x => x.CallOnDisable());
                }
            }
        }
        StopSequencesOf(go);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || !c.IsAlive)
        {
            return;
        }
        if (c.enabled && c.gameObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, "OnEnable", static x => x.CallOnEnable());
            QueueStart(c);
        }
        else if (!c.enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            c.QueueSeq = _queueSeq++;
            _pendingStart.Add(c);
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        if (_pendingStart.Count > 1)
        {
            _pendingStart.Sort(StartOrder);
        }
        // Starts may make new components; those start next frame, so take the current ones out first.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || !c.IsAlive || !c.enabled || !c.gameObject.ActiveInHierarchy)
            {
                continue;
            }
            c.Started = true;
            if (!c.InLists)
            {
                // A pooled copy handed out again in the frame it was put away is still listed from its last life.
                Register(c);
            }
            Guard(c, "Start", static x => x.CallStart());
        }
        _pendingStart.RemoveRange(0, count);
    }

    private void Register(Component c)
    {
        c.InLists = true;
        if ((c.Hooks & ComponentHooks.Update) != 0) InsertByOrder(_updates, c);
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) InsertByOrder(_fixedUpdates, c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) InsertByOrder(_lateUpdates, c);
    }

    private static void InsertByOrder(List<Component> list, Component c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].RunOrder > c.RunOrder)
        {
            i--;
        }
        list.Insert(i, c);
    }

    private void RunPhase(List<Component> list, Phase phase)
    {
        // Components registered during the pass (they started this frame) wait for the next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // Not started: a pooled copy, listed from its last life, waiting for its new start.
            if (!c.IsAlive || !c.enabled || !c.Started || !c.gameObject.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case Phase.Update: c.CallUpdate(); break;
                    case Phase.Fixed: c.CallFixedUpdate(); break;
                    default: c.CallLateUpdate(); break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                LogFailure(c, phase.ToString(), ex);
            }
        }
    }

    private void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            LogFailure(c, what, ex);
        }
    }

    private void LogFailure(Component c, string what, Exception ex) =>
        Log.Error($"'{c.gameObject.Name}' {c.GetType().Name}.{what} failed: {ex.GetType().Name}: {ex.Message}");

    // ---- Templates and removal ---------------------------------------------------------------

    /// <summary>Copies <paramref name="template"/> into the active scene at its own place and wakes it (a reusable
    /// template hands out a copy that was put away, see <see cref="TemplatePool"/>).</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) =>
        ActiveScene.Instantiate(template, null, null, parent);

    /// <summary>Copies <paramref name="template"/> into the active scene at a position and rotation, and wakes it.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ActiveScene.Instantiate(template, position, rotation, parent);

    /// <summary>Asks for <paramref name="target"/> and its children to be removed at the end of this frame, or after
    /// <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || !target.IsAlive || target.IsRemovalPending)
        {
            return;
        }
        if (delay > 0f)
        {
            _timedRemovals.Add((Time.time + delay, target, target.Life));
            return;
        }
        target.IsRemovalPending = true;
        _removals.Add(target);
    }

    /// <summary>Asks for one component to be removed at the end of this frame.</summary>
    public void Destroy(Component? target)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }
        _componentRemovals.Add(target);
    }

    /// <summary>
    /// Makes ready what every component of <paramref name="scene"/>, switched off ones too, would make the first time it
    /// comes into play (physics shapes, animation buffers, the handlers found by name), as the scene's active objects are
    /// while it is built: for the parts a level keeps switched off until the fight needs them (the forms not yet chosen,
    /// their controls), so that moment builds nothing. Changes nothing they do. Call while the level is set up.
    /// </summary>
    public void PrepareForPlay(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var types = new HashSet<Type>();
        var objects = scene.AllObjects;
        for (int o = 0; o < objects.Count; o++)
        {
            var components = objects[o].Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].IsAlive)
                {
                    components[i].CallPrepareToWake();
                    // A type's static tables are made the first time it is used, which for a form is its first switch.
                    // Its operations called by name are looked up the first time too (a delayed call, an event).
                    if (types.Add(components[i].GetType()))
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(components[i].GetType().TypeHandle);
                        Operations.Learn(components[i].GetType());
                    }
                }
            }
        }
        // The copies made for the fight (a wreck's shell for every car, the shots) wait in the pool unwoken or put away.
        scene.Pool?.PrepareKept();
        TypeCheckWarmUp.EnsureFull();
    }

    /// <summary>Marks <paramref name="target"/>'s root to move into the next scene on every scene load.</summary>
    public void DontDestroyOnLoad(GameObject target) => target.Transform.Root.GameObject.SurvivesSceneLoad = true;

    private void RunTimedRemovals()
    {
        for (int i = _timedRemovals.Count - 1; i >= 0; i--)
        {
            var (due, target, life) = _timedRemovals[i];
            // A pooled copy put away and handed out again is a new life: removals asked in the old one are void.
            if (!target.IsAlive || target.Life != life)
            {
                _timedRemovals.RemoveAt(i);
            }
            else if (Time.time >= due)
            {
                _timedRemovals.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void FlushRemovals()
    {
        // OnDestroy may ask for more removals: keep going until none are left.
        while (_removals.Count > 0 || _componentRemovals.Count > 0)
        {
            if (_componentRemovals.Count > 0)
            {
                var comps = _componentRemovals;
                (_componentRemovals, _componentRemovalsFlushing) = (_componentRemovalsFlushing, comps);
                foreach (var c in comps)
                {
                    if (!c.IsAlive)
                    {
                        continue;
                    }
                    if (c.gameObject.Copy is { } copy && copy.Pool.TakesBack(c.gameObject) && copy.HasBuilt(c))
                    {
                        // A part of a reusable copy (a dead enemy's map icon) is put away with it, not taken off it:
                        // the copy keeps its shape and comes back whole.
                        PutAwayComponent(c);
                        continue;
                    }
                    TeardownComponent(c);
                    c.gameObject.RemoveComponentNow(c);
                }
                comps.Clear();
            }
            if (_removals.Count > 0)
            {
                var objs = _removals;
                (_removals, _removalsFlushing) = (_removalsFlushing, objs);
                foreach (var go in objs)
                {
                    if (!go.IsAlive)
                    {
                        continue;
                    }
                    if (go.Copy is { } copy && copy.Pool.TakesBack(go))
                    {
                        // A copy of a reusable template goes back to its pool instead of away.
                        RetireCopyPart(go);
                        continue;
                    }
                    go.Copy?.Pool.Forget(go.Copy);
                    Teardown(go);
                    go.Transform.DetachFromParentSilently();
                }
                objs.Clear();
            }
        }
    }

    /// <summary>Removes an object and its children now: disable, destroy, cancel their calls and sequences.</summary>
    internal void Teardown(GameObject go)
    {
        using (var children = new Snapshot<Transform>(go.Transform.Children))
        {
            for (int i = 0; i < children.Count; i++)
            {
                Teardown(children[i].GameObject);
            }
        }
        using (var components = new Snapshot<Component>(go.Components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                TeardownComponent(components[i]);
            }
        }
        go.IsAlive = false;
        go.IsRemovalPending = false;
        _listsDirty = true;
    }

    private void TeardownComponent(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
        if (c.Awoken)
        {
            Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        }
        c.IsAlive = false;
        CancelCalls(c, null);
        StopSequences(c);
        _listsDirty = true;
    }

    private void CompactLists()
    {
        if (!_listsDirty)
        {
            return;
        }
        _listsDirty = false;
        _updates.RemoveAll(DeadComponent);
        _fixedUpdates.RemoveAll(DeadComponent);
        _lateUpdates.RemoveAll(DeadComponent);
        _pendingStart.RemoveAll(DeadComponent);
        if (ActiveScene.Objects.RemoveAll(DeadObject) > 0)
        {
            ActiveScene.StructureVersion++;
        }
    }

    // They also note that the lists no longer hold the item, which a pooled copy handed out again needs to know.
    private static readonly Predicate<Component> DeadComponent = static c =>
    {
        if (c.IsAlive)
        {
            return false;
        }
        c.InLists = false;
        return true;
    };

    private static readonly Predicate<GameObject> DeadObject = static o =>
    {
        if (o.IsAlive)
        {
            return false;
        }
        o.Listed = false;
        o.JoinOrder = 0;
        return true;
    };

    // ---- Finding -----------------------------------------------------------------------------

    /// <summary>The first live component of kind <typeparamref name="T"/> in the active scene (active objects only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in ActiveScene.Objects)
        {
            if (!go.IsAlive || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }
            var c = go.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every live component of kind <typeparamref name="T"/> in the active scene.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in ActiveScene.Objects)
        {
            if (go.IsAlive && (includeInactive || go.ActiveInHierarchy))
            {
                go.GetComponents(list);
            }
        }
        return list;
    }

    /// <summary>The first live, active object named <paramref name="name"/> in the active scene.</summary>
    public GameObject? Find(string name) => ActiveScene.Objects.Find(o => o.IsAlive && o.ActiveInHierarchy && o.Name == name);

    /// <summary>Every live, active object with tag <paramref name="tag"/>.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag) =>
        ActiveScene.Objects.FindAll(o => o.IsAlive && o.ActiveInHierarchy && o.Tag == tag);

    private sealed class PendingOrder : IComparer<Component>
    {
        public int Compare(Component? x, Component? y)
        {
            int byOrder = x!.RunOrder.CompareTo(y!.RunOrder);
            return byOrder != 0 ? byOrder : x.QueueSeq.CompareTo(y.QueueSeq);
        }
    }
}
