namespace Ironshift.Platform.Core;

/// <summary>
/// A scene in the build list: its name, its index and the builder that makes its objects, in steps. Each step the
/// builder yields says how much of the build is done (0 to 1); an asynchronous load runs one step a frame, so the
/// screen keeps drawing while a large scene is made.
/// </summary>
public sealed record SceneEntry(string Name, int BuildIndex, Func<Scene, IEnumerable<float>> Steps)
{
    /// <summary>Runs every step at once.</summary>
    public void Build(Scene scene)
    {
        foreach (float _ in Steps(scene))
        {
        }
    }
}

/// <summary>
/// Progress of an asynchronous scene load: 0 to 0.9 while the next scene is built (rising with its build steps, never
/// falling), 1 once it has replaced the old one. Yield it from a sequence to wait for the switch.
/// </summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>The progress an asynchronous load holds once the scene is built, a frame before it takes over.</summary>
    public const float BuiltProgress = 0.9f;

    /// <summary>Set when the scene was not in the build list; the load is done and nothing changed.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Raised on the game thread just after the new scene has woken.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public bool KeepWaiting(Engine engine) => !IsDone;
}

public sealed partial class Engine
{
    private readonly List<SceneEntry> _buildList = [];
    private PendingLoad? _pendingLoad;

    private sealed class PendingLoad(SceneEntry entry, SceneLoad handle, bool async)
    {
        public SceneEntry Entry { get; } = entry;
        public SceneLoad Handle { get; } = handle;
        public bool Async { get; } = async;
        public Scene? Built { get; set; }
        public int FramesWaited { get; set; }

        /// <summary>The scene under construction and its remaining steps, while an asynchronous load builds it.</summary>
        public Scene? Building { get; set; }
        public IEnumerator<float>? Steps { get; set; }

        /// <summary>How many of the scene's waiting components have been prepared (see <see cref="PrepareToWake"/>).</summary>
        public int Prepared { get; set; }
    }

    /// <summary>
    /// The scene an asynchronous load has just finished building, in the frame it waits before taking over (after that
    /// frame's step); null at any other time. Nothing in it has woken: a backend may only read it, to get its meshes
    /// ready for the first frame that draws it.
    /// </summary>
    public Scene? SceneAboutToRun => _pendingLoad is { Async: true, Built: { } built } ? built : null;

    /// <summary>
    /// The scene an asynchronous load is building, from the frame of its first build step until it takes over (it is
    /// <see cref="SceneAboutToRun"/> in its last frame); null at any other time. Nothing in it has woken and later steps
    /// add to it: a backend may only read it, to get what is built so far ready to draw.
    /// </summary>
    public Scene? SceneBeingBuilt => _pendingLoad is { Async: true } load ? load.Built ?? load.Building : null;

    /// <summary>The scenes that can be loaded, in build order.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _buildList;

    /// <summary>Adds a scene to the end of the build list; its index is its position.</summary>
    public SceneEntry AddScene(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return AddSteppedScene(name, scene => OneStep(build, scene));
    }

    /// <summary>Adds a scene built in steps (see <see cref="SceneEntry"/>) to the end of the build list.</summary>
    public SceneEntry AddSteppedScene(string name, Func<Scene, IEnumerable<float>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_buildList.Exists(s => s.Name == name))
        {
            throw new ArgumentException($"scene '{name}' is already in the build list", nameof(name));
        }
        var entry = new SceneEntry(name, _buildList.Count, steps);
        _buildList.Add(entry);
        return entry;
    }

    private static IEnumerable<float> OneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    /// <summary>Fired after every scene switch, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Makes an empty scene outside the build list and runs it now (tests, tools).</summary>
    public Scene CreateScene(string name, Action<Scene>? build = null)
    {
        var scene = new Scene(this, name, -1);
        build?.Invoke(scene);
        SwitchTo(scene);
        return scene;
    }

    /// <summary>Replaces the active scene with <paramref name="name"/> at the end of this frame.</summary>
    public SceneLoad LoadScene(string name) => RequestLoad(FindEntry(name), name, async: false);

    /// <summary>Replaces the active scene with the one at <paramref name="buildIndex"/> at the end of this frame.</summary>
    public SceneLoad LoadScene(int buildIndex) => RequestLoad(FindEntry(buildIndex), $"#{buildIndex}", async: false);

    /// <summary>Builds <paramref name="name"/> over the next frames, then switches to it.</summary>
    public SceneLoad LoadSceneAsync(string name) => RequestLoad(FindEntry(name), name, async: true);

    public SceneLoad LoadSceneAsync(int buildIndex) => RequestLoad(FindEntry(buildIndex), $"#{buildIndex}", async: true);

    /// <summary>Loads a scene now, outside the frame loop (the first scene of a run).</summary>
    public Scene LoadSceneNow(string name)
    {
        var scene = BuildScene(name);
        ActivateScene(scene);
        return scene;
    }

    /// <summary>
    /// Builds a scene of the build list without running it: nothing in it wakes until <see cref="ActivateScene"/>.
    /// The one engine call that may run on another thread, while the engine's own thread leaves the engine alone
    /// (the window opens meanwhile); the log is the one thing both may use.
    /// </summary>
    public Scene BuildScene(string name)
    {
        var entry = FindEntry(name) ?? throw new ArgumentException($"scene '{name}' is not in the build list", nameof(name));
        return Build(entry);
    }

    /// <summary>Makes a scene from <see cref="BuildScene"/> the active one now, outside the frame loop; its objects wake.</summary>
    public void ActivateScene(Scene built)
    {
        ArgumentNullException.ThrowIfNull(built);
        if (built.Engine != this || built == ActiveScene)
        {
            throw new ArgumentException("the scene was not built by this engine, or already runs", nameof(built));
        }
        SwitchTo(built);
    }

    private SceneEntry? FindEntry(string name) => _buildList.Find(s => s.Name == name);

    private SceneEntry? FindEntry(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : null;

    private SceneLoad RequestLoad(SceneEntry? entry, string asked, bool async)
    {
        if (entry is null)
        {
            Log.Error($"Scene '{asked}' is not in the build list; load ignored");
            return new SceneLoad(asked) { Failed = true, IsDone = true };
        }
        if (_pendingLoad is not null)
        {
            // The latest request wins, as a player pressing two buttons in one frame would expect the last.
            Log.Warning($"Scene load of '{_pendingLoad.Entry.Name}' replaced by '{entry.Name}'");
        }
        var handle = new SceneLoad(entry.Name);
        _pendingLoad = new PendingLoad(entry, handle, async);
        return handle;
    }

    private void ProcessSceneLoad()
    {
        var load = _pendingLoad;
        if (load is null)
        {
            return;
        }
        if (load.Built is null)
        {
            if (!load.Async)
            {
                load.Built = Build(load.Entry);
            }
            else
            {
                // One build step a frame, so the frames between keep drawing the loading screen.
                if (BuildStep(load))
                {
                    return;
                }
                // The built scene waits a frame at 0.9, so a loading bar can show that it is nearly there.
                load.Built = load.Building;
                load.Handle.Progress = SceneLoad.BuiltProgress;
                return;
            }
        }
        _pendingLoad = null;
        SwitchTo(load.Built);
        load.Handle.Complete();
    }

    private Scene Build(SceneEntry entry)
    {
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        try
        {
            entry.Build(scene);
            PrepareToWake(scene, 0);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw BuildFailed(entry, ex);
        }
        return scene;
    }

    /// <summary>What the components of a scene being built can make before they wake (their physics shapes) is made
    /// while it is built, rather than in the frame it takes over: the waiting components from <paramref name="from"/> on.
    /// Returns how many are prepared. A load at once does the same at its end.</summary>
    private static int PrepareToWake(Scene scene, int from)
    {
        var pending = scene.PendingWake;
        for (int i = from; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.IsAlive && c.gameObject.ActiveInHierarchy)
            {
                c.CallPrepareToWake();
            }
        }
        return pending.Count;
    }

    /// <summary>Runs the next build step of an asynchronous load; false once the scene is complete.</summary>
    private bool BuildStep(PendingLoad load)
    {
        load.Building ??= new Scene(this, load.Entry.Name, load.Entry.BuildIndex);
        try
        {
            load.Steps ??= load.Entry.Steps(load.Building).GetEnumerator();
            bool more = load.Steps.MoveNext();
            // A step that reports the whole build done ends it: what follows runs in the same frame.
            while (more && load.Steps.Current >= 1f)
            {
                more = load.Steps.MoveNext();
            }
            // What this step made is prepared in its own frame, so the preparing is spread like the build.
            load.Prepared = PrepareToWake(load.Building, load.Prepared);
            if (!more)
            {
                load.Steps.Dispose();
                return false;
            }
            float done = Math.Clamp(load.Steps.Current, 0f, 1f);
            load.Handle.Progress = Math.Max(load.Handle.Progress, done * SceneLoad.BuiltProgress);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _pendingLoad = null;
            throw BuildFailed(load.Entry, ex);
        }
    }

    // A scene that cannot be built is a data fault: say which and what, then stop the run loudly.
    private InvalidOperationException BuildFailed(SceneEntry entry, Exception ex)
    {
        Log.Error($"Scene '{entry.Name}' failed to build: {ex.Message}");
        return new InvalidOperationException($"Scene '{entry.Name}' failed to build: {ex.Message}", ex);
    }

    private void SwitchTo(Scene next)
    {
        var old = ActiveScene;
        var survivors = old.Objects.Where(o => o.IsAlive && o.SurvivesSceneLoad && o.Transform.Parent is null).ToList();
        foreach (var go in old.Objects.ToArray())
        {
            if (go.IsAlive && go.Transform.Parent is null && !go.SurvivesSceneLoad)
            {
                Teardown(go);
            }
        }
        old.UnloadSystems();
        old.ClearObjects();
        foreach (var root in survivors)
        {
            Move(root, next);
        }
        ActiveScene = next;
        _fixedAccumulator = 0;
        CompactLists();
        WakePending(next);
        foreach (var root in survivors)
        {
            TellMoved(root, old);
        }
        Log.Info($"Scene '{next.Name}' loaded");
        SceneLoaded?.Invoke(next);
    }

    private void TellMoved(GameObject go, Scene previous)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsAlive)
            {
                Guard(c, "OnMovedToScene", x => x.OnMovedToScene(previous));
            }
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            TellMoved(child.GameObject, previous);
        }
    }

    private static void Move(GameObject go, Scene to)
    {
        go.Scene = to;
        to.Join(go);
        foreach (var child in go.Transform.Children)
        {
            Move(child.GameObject, to);
        }
    }
}
