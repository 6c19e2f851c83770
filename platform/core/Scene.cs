namespace Ironshift.Platform.Core;

/// <summary>A system that a scene owns (the physics world, navigation, animation); the engine steps it in the frame order.</summary>
public interface ISceneSystem
{
    /// <summary>Lower runs first among systems in the same phase.</summary>
    int Order => 0;

    /// <summary>Once per fixed step, after the components' fixed updates (physics steps and raises its events here).</summary>
    void FixedStep(float dt) { }

    /// <summary>Once per frame, after the components' updates and before delayed calls (animation, agents).</summary>
    void Update(float dt) { }

    /// <summary>Once per frame after the components' after-frame updates.</summary>
    void LateUpdate(float dt) { }

    /// <summary>When the scene is unloaded; the system frees what it holds.</summary>
    void Unload() { }
}

/// <summary>
/// One loaded scene: its objects and its systems. Built by a scene builder from the build list, or
/// made empty by <see cref="Engine.CreateScene"/> in tests.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> Objects = [];
    internal readonly List<Component> PendingWake = [];
    private readonly List<ISceneSystem> _systems = [];
    private readonly Dictionary<Type, ISceneSystem> _systemsByType = [];
    private int _buildDepth;

    /// <summary>The scene's template pool once made (kept here: every copy and removal asks for it).</summary>
    internal TemplatePool? Pool;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }

    /// <summary>Bumped whenever an object or a component joins or leaves the scene, so whatever keeps its own list of
    /// them (the renderer's list of what to draw) knows when to make it again instead of walking the scene every frame.</summary>
    public int StructureVersion { get; internal set; }

    /// <summary>Told of every change to how one of the scene's objects is drawn (see <see cref="IDrawWatcher"/>); one
    /// watcher at a time, the renderer drawing the scene.</summary>
    public IDrawWatcher? DrawWatcher { get; set; }

    // Every object gets a rising number as it joins the object list, so the list is always in that number's order and
    // whoever keeps its own copy finds what joined since as the list's tail, without a walk over the whole scene.
    private long _lastJoin;

    /// <summary>The number the last object to join the scene's object list got (see <see cref="GameObject.JoinOrder"/>).</summary>
    public long LastJoin => _lastJoin;

    /// <summary>Moves when the object list is emptied (the scene unloaded): a kept copy of it must be made again.</summary>
    public int ClearVersion { get; private set; }

    // The join numbers of the objects whose component list changed lately (a component added or taken off), in a
    // small ring: a copy kept since before the ring's oldest edit makes itself again.
    private const int EditRing = 64;
    private readonly long[] _edits = new long[EditRing];

    /// <summary>How many times a component was added to or taken off one of the scene's objects.</summary>
    public int ComponentEdits { get; private set; }

    /// <summary>
    /// True when every component added or taken off since <paramref name="edits"/> (a past <see cref="ComponentEdits"/>)
    /// was on an object that joined after <paramref name="join"/> (a past <see cref="LastJoin"/>): then a copy kept at
    /// that time needs only the objects that joined since, less those that left.
    /// </summary>
    public bool EditsOnlyOnObjectsJoinedAfter(int edits, long join)
    {
        if (ComponentEdits - edits > EditRing)
        {
            return false;
        }
        for (int i = edits; i < ComponentEdits; i++)
        {
            if (_edits[i % EditRing] <= join)
            {
                return false;
            }
        }
        return true;
    }

    internal void Join(GameObject go)
    {
        Objects.Add(go);
        go.JoinOrder = ++_lastJoin;
        StructureVersion++;
    }

    internal void ClearObjects()
    {
        Objects.Clear();
        ClearVersion++;
        StructureVersion++;
    }

    internal void NoteComponentEdit(GameObject go)
    {
        _edits[ComponentEdits % EditRing] = go.JoinOrder;
        ComponentEdits++;
        StructureVersion++;
    }

    /// <summary>The scene's index in the build list, or -1 for a scene made outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene is the one the engine runs.</summary>
    public bool IsActive => Engine.ActiveScene == this;

    /// <summary>True while a build or template copy is open: components added now wake together when it closes.</summary>
    public bool IsBuilding => _buildDepth > 0 || !IsActive;

    internal IReadOnlyList<ISceneSystem> Systems => _systems;

    /// <summary>The scene's systems, for tools that list state (the run report).</summary>
    public IReadOnlyList<ISceneSystem> SystemsForReport => _systems;

    /// <summary>Every live object of the scene, roots and children.</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects;

    /// <summary>The objects without a parent, in the order they were made.</summary>
    public IEnumerable<GameObject> RootObjects => Objects.Where(o => o.Transform.Parent is null);

    /// <summary>Makes an active object named <paramref name="name"/>, under <paramref name="parent"/> when given (at local origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        Join(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        return go;
    }

    /// <summary>Builds a copy of <paramref name="template"/> in this scene, places its root and wakes it (when the scene is running).</summary>
    public GameObject Instantiate(Template template, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Reusable)
        {
            return TemplatePool.Of(this).Spawn(template, position, rotation, parent);
        }
        BeginBuild();
        GameObject root;
        try
        {
            root = template.Build(this);
            Place(root, position, rotation, parent);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>Places a copy's root: under its parent, then turned, then moved (each only when given).</summary>
    internal static void Place(GameObject root, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent)
    {
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: position is not null);
        }
        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }
        if (position is { } p)
        {
            root.Transform.Position = p;
        }
    }

    /// <summary>The first live object named <paramref name="name"/>, active or not.</summary>
    public GameObject? Find(string name) => Objects.Find(o => o.Name == name && o.IsAlive);

    /// <summary>The scene's system of kind <typeparamref name="T"/>, made by <paramref name="create"/> the first time.</summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        return AddSystem(create(this));
    }

    // Apart from the lookup above: the lambda's captured local would otherwise cost an allocation on every call,
    // and systems are looked up every frame.
    private T AddSystem<T>(T system) where T : class, ISceneSystem
    {
        _systemsByType[typeof(T)] = system;
        int at = _systems.FindLastIndex(s => s.Order <= system.Order) + 1;
        _systems.Insert(at, system);
        return system;
    }

    public T? GetSystem<T>() where T : class, ISceneSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Opens a build: components added until the matching <see cref="EndBuild"/> wake together then,
    /// so every wake of the batch runs before any of them is used.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException($"EndBuild without BeginBuild in scene '{Name}'");
        }
        _buildDepth--;
        if (_buildDepth == 0 && IsActive)
        {
            Engine.WakePending(this);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        NoteComponentEdit(c.gameObject);
        Engine.OnComponentAdded(this, c);
    }
    internal void OnObjectActivated(GameObject go) => Engine.OnObjectActivated(this, go);
    internal void OnObjectDeactivated(GameObject go) => Engine.OnObjectDeactivated(go);

    internal void UnloadSystems()
    {
        Pool = null;
        foreach (var s in _systems)
        {
            s.Unload();
        }
        _systems.Clear();
        _systemsByType.Clear();
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
