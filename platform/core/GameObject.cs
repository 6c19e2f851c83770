namespace Ironshift.Platform.Core;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a transform and components.
/// Objects are made through <see cref="Scene.CreateObject"/> (or a template) and removed through
/// <see cref="Engine.Destroy(GameObject, float)"/>; a removed object reads <see cref="IsAlive"/> false.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The tag that hit rules test; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A collision layer number (0..31) that physics filters on.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Engine Engine => Scene.Engine;

    /// <summary>False once the object has been removed (at the end of the frame in which removal was asked).</summary>
    public bool IsAlive
    {
        get => _isAlive;
        internal set => SetNoted(ref _isAlive, value);
    }

    private bool _isAlive = true;

    /// <summary>Set when removal was asked and the object is waiting for the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    /// <summary>True when the object moves into the next scene on a scene load.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    // Pool bookkeeping: the template copy this object belongs to (when a pool made it), a count of its lives so a
    // timed removal asked in one life cannot reach the next, whether it was put away with its copy, and whether the
    // scene's object list still holds it.
    internal TemplateCopy? Copy;
    internal int CopyIndex;
    internal int Life;
    internal bool PoolRetired;
    internal bool Listed = true;

    /// <summary>The rising number the object got when it last joined its scene's object list (see <see cref="Scene.LastJoin"/>);
    /// 0 once it has left the list.</summary>
    public long JoinOrder { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active: only then do its components run.</summary>
    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        internal set => SetNoted(ref _activeInHierarchy, value);
    }

    private bool _activeInHierarchy = true;

    /// <summary>Tells the scene's <see cref="Scene.DrawWatcher"/> that how this object is drawn may have changed.</summary>
    internal void NoteDrawChange() => Scene?.DrawWatcher?.Changed(this);

    /// <summary>Sets a flag that decides whether the object is drawn, telling the watcher when it changes.</summary>
    private void SetNoted(ref bool flag, bool value)
    {
        if (flag != value)
        {
            flag = value;
            NoteDrawChange();
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets the own active flag. Components of objects that become active in the hierarchy wake (the first time)
    /// and get <c>OnEnable</c>; those that become inactive get <c>OnDisable</c> and lose their sequences.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (now)
        {
            Scene.OnObjectActivated(this);
        }
        else
        {
            Scene.OnObjectDeactivated(this);
        }
        // A snapshot: handlers may re-parent children while they hear of the change.
        using var children = new Snapshot<Transform>(Transform.Children);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActive();
        }
    }

    /// <summary>For the pool: sets the own active flag without telling anyone (the copy is out of play).</summary>
    internal void RestoreActiveSelf(bool value) => _activeSelf = value;

    /// <summary>Adds a component. Outside a scene build it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component and lets <paramref name="configure"/> set its editor values before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Bind(this);
        _components.Add(c);
        configure(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        Scene.OnComponentAdded(c);
    }

    internal void RemoveComponentNow(Component c)
    {
        _components.Remove(c);
        Scene.NoteComponentEdit(this);
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> on this object, in the order added.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The component on this object, else on the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The component on this object or a descendant (depth first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        // An index loop: a foreach over the read-only view would box its enumerator on every lookup.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of the kind on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every component of the kind on this object and its
    /// descendants, depth first: the form for per-frame or per-shot code that keeps its own list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectInChildren(into, includeInactive);
        }
    }

    public override string ToString() => IsAlive ? Name : $"{Name} (removed)";
}
