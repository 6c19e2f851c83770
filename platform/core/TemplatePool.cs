using System.Numerics;

namespace Ironshift.Platform.Core;

/// <summary>
/// The copies of templates that one scene keeps for reuse, so that shots and effects fired many times a second do not
/// build a fresh object tree each time (and leave the old one to the collector). Copies of a reusable template
/// (<see cref="Template.Reusable"/>) come from here through <see cref="Engine.Instantiate(Template, Vector3, Quaternion, Transform?)"/>
/// and return here when they are removed; other code can take and give back copies of any template with
/// <see cref="Spawn(Template, Vector3, Quaternion, Transform?)"/> and <see cref="Release"/>.
/// </summary>
/// <remarks>
/// A copy handed out again behaves as a fresh one: its objects are back in the place, pose, active state, name, tag
/// and layer they were built with, its components have their built enabled flags and are woken again in the same order
/// (<see cref="Component"/>'s OnReuse, then OnEnable, then Start before the next update; Awake only ran the first time),
/// and nothing of its last life is left: no delayed call, sequence or timed removal. While a copy waits here it reads
/// as removed (<see cref="GameObject.IsAlive"/> false) and hears nothing. A copy whose shape changed during its life
/// (a component added or removed, an object moved out of the tree or a foreign one parented in) is removed for good
/// instead. Everything runs on the game thread. A reference kept to a removed copy may see it come back as a new shot.
/// </remarks>
public sealed class TemplatePool : ISceneSystem
{
    private readonly Dictionary<Template, List<TemplateCopy>> _idle = [];
    private readonly Dictionary<Template, int> _made = [];
    private readonly List<TemplateCopy> _copies = [];
    private bool _unloaded;

    private TemplatePool(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The pool of <paramref name="scene"/>, made the first time it is asked for.</summary>
    public static TemplatePool Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Pool ??= scene.GetOrAddSystem(static s => new TemplatePool(s));
    }

    /// <summary>Copies kept waiting for <paramref name="template"/>.</summary>
    public int IdleCount(Template template) => _idle.TryGetValue(template, out var idle) ? idle.Count : 0;

    /// <summary>Copies of <paramref name="template"/> this pool has built (handing one out again builds none).</summary>
    public int BuiltCount(Template template) => _made.TryGetValue(template, out int n) ? n : 0;

    /// <summary>Every template this pool has built copies of, with how many: a benchmark compares two readings to see
    /// what a stretch of play had to build.</summary>
    public IReadOnlyDictionary<Template, int> Built => _made;

    /// <summary>True when <paramref name="copy"/> is the root of a copy this pool handed out and can take back (a copy
    /// whose tree took in objects made outside its build is never the pool's).</summary>
    public bool Owns(GameObject copy) =>
        copy is not null && copy.Copy is { } record && record.Pool == this && record.Root == copy && !record.Forgotten;

    /// <summary>
    /// Puts a copy of <paramref name="template"/> into play at <paramref name="position"/> and <paramref name="rotation"/>
    /// under <paramref name="parent"/>: one that was given back when there is one, else a new one. It wakes at once as
    /// <see cref="Engine.Instantiate(Template, Vector3, Quaternion, Transform?)"/> would. Call on the game thread.
    /// </summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, (Vector3?)position, rotation, parent);

    internal GameObject Spawn(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_unloaded && _idle.TryGetValue(template, out var idle) && idle.Count > 0)
        {
            // The last put away is the warmest; an enemy takes the one that has waited longest instead.
            int at = template.ReuseOldestFirst ? 0 : idle.Count - 1;
            var copy = idle[at];
            idle.RemoveAt(at);
            copy.Idle = false;
            Scene.Engine.ReviveCopy(copy, position, rotation, parent);
            return copy.Root;
        }
        var fresh = Build(template, position, rotation, parent);
        if (template.Reserve > 1 && BuiltCount(template) == 1)
        {
            for (int i = 1; i < template.Reserve; i++)
            {
                BuildSpare(template);
            }
        }
        return fresh;
    }

    /// <summary>
    /// Makes the reserve of <paramref name="template"/> ready now (<see cref="Template.Reserve"/> copies, at least one),
    /// unless this pool has built copies of it already: a shooter calls it as it comes into play, so its first shot
    /// builds nothing mid-fight. Call on the game thread (an Awake or Start may call it).
    /// </summary>
    public void Prepare(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_unloaded || BuiltCount(template) > 0)
        {
            return;
        }
        int spares = Math.Max(template.Reserve, 1);
        for (int i = 0; i < spares; i++)
        {
            BuildSpare(template);
        }
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> ready now until this pool has built <paramref name="copies"/> of it:
    /// a spawner calls it at level start with the most its fight has in play at once, so no copy is built mid-fight.
    /// Call on the game thread.
    /// </summary>
    public void Prepare(Template template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_unloaded)
        {
            return;
        }
        for (int i = BuiltCount(template); i < copies; i++)
        {
            BuildSpare(template);
        }
    }

    /// <summary>
    /// Takes <paramref name="copy"/> (a root this pool handed out) out of play now and keeps it for the next
    /// <see cref="Spawn(Template, Vector3, Quaternion, Transform?)"/>: its components get OnDisable (not OnDestroy), and it reads as removed until it is handed out
    /// again. A copy whose shape changed is removed at the end of the frame instead. A copy already out of play is left
    /// as it is. Call on the game thread, outside the copy's own OnDisable.
    /// </summary>
    public void Release(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.Copy is not { } record || record.Pool != this || record.Root != copy)
        {
            throw new ArgumentException($"'{copy.Name}' is not a copy that the pool of scene '{Scene.Name}' handed out", nameof(copy));
        }
        if (!copy.IsAlive || copy.IsRemovalPending || _unloaded)
        {
            return;
        }
        Scene.Engine.RetireCopy(record, now: true);
    }

    /// <summary>True when removing <paramref name="go"/> (a copy or a part of one) should put it back here instead.</summary>
    internal bool TakesBack(GameObject go) =>
        go.Copy is { } copy && !_unloaded && !copy.Forgotten && !copy.Idle && copy.Template.Reusable && go.Scene == Scene;

    internal void Keep(TemplateCopy copy)
    {
        if (!_idle.TryGetValue(copy.Template, out var idle))
        {
            idle = new List<TemplateCopy>();
            _idle.Add(copy.Template, idle);
        }
        copy.Idle = true;
        idle.Add(copy);
    }

    internal void Forget(TemplateCopy copy)
    {
        if (!copy.Forgotten)
        {
            copy.Disown();
            _copies.Remove(copy);
        }
    }

    private GameObject Build(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        Scene.BeginBuild();
        try
        {
            int from = Scene.PendingWake.Count;
            var root = template.Build(Scene);
            if (TemplateCopy.Record(this, template, root, Scene.PendingWake, from) is { } copy)
            {
                _copies.Add(copy);
                _made[template] = BuiltCount(template) + 1;
            }
            Scene.Place(root, position, rotation, parent);
            return root;
        }
        finally
        {
            Scene.EndBuild();
        }
    }

    /// <summary>Learns the operations of every component under <paramref name="root"/> and, for a copy that woke in the
    /// running level, makes ready what its components' first use in the fight would make (<paramref name="prepare"/>):
    /// a spare waits put away, where the level's own prepare for play does not reach it.</summary>
    private static void Ready(GameObject root, bool prepare)
    {
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Operations.Learn(components[i].GetType());
            if (prepare && components[i].IsAlive)
            {
                components[i].CallPrepareToWake();
            }
        }
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Ready(children[i].GameObject, prepare);
        }
    }

    /// <summary>Builds a copy (it wakes as any copy does; one made in a scene still being built first wakes when it is
    /// handed out) and puts it away at once, for a later <see cref="Spawn(Template, Vector3, Quaternion, Transform?)"/>.</summary>
    private void BuildSpare(Template template)
    {
        int from = Scene.PendingWake.Count;
        var spare = Build(template, null, null, null);
        // Its operations called by name (a shot fired from its animation, its delayed calls) are looked up now rather
        // than at the first of them, in the fight, and so is what a woken copy's first use would make (its lists'
        // room, an animator's handlers): once put away it is out of the level's own prepare for play.
        Ready(spare, prepare: Scene.IsActive);
        if (!Scene.IsActive)
        {
            // Nothing wakes in a scene still being built, so a spare made there waits unwoken; what it can make before
            // it wakes (its physics shapes) is made now, so handing it out in the fight builds none.
            var pending = Scene.PendingWake;
            for (int i = from; i < pending.Count; i++)
            {
                if (pending[i].IsAlive)
                {
                    pending[i].CallPrepareToWake();
                }
            }
        }
        if (Owns(spare))
        {
            Scene.Engine.RetireCopy(spare.Copy!, now: true);
        }
        else
        {
            Scene.Engine.Destroy(spare);
        }
    }

    /// <summary>Lets every copy waiting here make what its first wake in the fight would (see
    /// <see cref="Component.PrepareWhileKept"/>): a shell left by a wrecked car is a copy made at load that first wakes
    /// in the fight.</summary>
    internal void PrepareKept()
    {
        if (_unloaded)
        {
            return;
        }
        foreach (var copy in _copies)
        {
            if (!copy.Idle)
            {
                continue;
            }
            foreach (var c in copy.Components)
            {
                c.PrepareWhileKept();
            }
        }
    }

    void ISceneSystem.Unload()
    {
        // What waits here ends with the scene like every other object (the live copies were removed with it): the
        // components of waiting copies, and of children put away during a life, hear OnDestroy.
        _unloaded = true;
        foreach (var copy in _copies)
        {
            Scene.Engine.EndPutAway(copy);
            copy.Disown();
        }
        _copies.Clear();
        _idle.Clear();
        _made.Clear();
    }
}
