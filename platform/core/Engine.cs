using Ironshift.Platform.Services;
using Ironshift.Platform.Storage;

namespace Ironshift.Platform.Core;

/// <summary>Settings an engine starts with.</summary>
public sealed record EngineOptions
{
    /// <summary>Seed of <see cref="Engine.Random"/>; the same seed replays the same game.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The progress store; an in-memory store when not given.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>Application services; a desktop service that opens nothing when not given.</summary>
    public ApplicationServices? Services { get; init; }
}

/// <summary>
/// Owns the frame loop, the active scene, the clocks, the log and the schedulers. Headless: a backend
/// (the desktop window, the headless runner, a test) calls <see cref="Step"/> once per frame and draws
/// after it. Everything here runs on one thread.
/// </summary>
public sealed partial class Engine
{
    private readonly List<ISceneSystem> _globalSystems = [];
    private const double FixedStepTolerance = 1e-6;
    private double _fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? new MemoryStore();
        Services = options.Services ?? new ApplicationServices(Log, UrlOpener.None);
        Log.SetClock(() => (Time.time, Time.frameCount));
        ActiveScene = new Scene(this, "Empty", -1);
        TypeCheckWarmUp.StartInBackground();
    }

    public Time Time { get; } = new();
    public Log Log { get; } = new();
    public GameRandom Random { get; }
    public IKeyValueStore Store { get; set; }
    public ApplicationServices Services { get; }

    /// <summary>The scene being run. Never null: an engine starts with an empty scene.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Adds a system that lives across scenes (input, audio), stepped before the scene's own systems.</summary>
    public T AddGlobalSystem<T>(T system) where T : ISceneSystem
    {
        int at = _globalSystems.FindLastIndex(s => s.Order <= system.Order) + 1;
        _globalSystems.Insert(at, system);
        return system;
    }

    /// <summary>The global system of kind <typeparamref name="T"/>, or null. Allocation-free: input and UI ask every frame.</summary>
    public T? GetGlobalSystem<T>() where T : class, ISceneSystem
    {
        for (int i = 0; i < _globalSystems.Count; i++)
        {
            if (_globalSystems[i] is T system)
            {
                return system;
            }
        }
        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds of real time. The order, and why:
    /// <list type="number">
    /// <item>Input, in the stages of <see cref="InputStage"/>: the device is read, then the UI takes its pointers and bound
    /// keys, then the game's named axes and buttons are worked out (from the device and from what the UI set, such as the
    /// on-screen stick), so everything this frame sees the same buttons and axes, and a press is routed exactly once.</item>
    /// <item>Start of components made or enabled since the last frame, so a start always precedes the first update
    /// and can see every object that woke with it.</item>
    /// <item>Fixed steps, as many as the accumulated game time asks (at most <see cref="Time.MaxFixedStepsPerFrame"/>):
    /// each runs the fixed updates, then the systems' fixed step (physics steps and raises its contact and trigger events),
    /// so forces applied in a fixed update are integrated in the same step.</item>
    /// <item>Per-frame updates, then the systems' update (animation, agents), which see this frame's decisions.</item>
    /// <item>Delayed calls that are due, then sequences whose waits are over: timed behaviour reacts to this frame's state.</item>
    /// <item>After-frame updates (cameras follow what has moved), then the systems' after-frame step.</item>
    /// <item>Removals, then a scene switch: structural changes wait until nothing is iterating the scene.</item>
    /// </list>
    /// Drawing is the backend's, after this returns. Game time stands still at time scale 0, and with it fixed steps,
    /// delayed calls and timed waits; per-frame updates and frame or condition waits go on.
    /// </summary>
    public void Step(float realDelta)
    {
        Time.BeginFrame(realDelta);
        RunInputPhase();

        RunPendingStarts();

        _fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float fixedDt = Time.fixedDeltaTime;
        // The tolerance keeps float rounding from dropping a step when frames are exact multiples of it.
        while (_fixedAccumulator >= fixedDt - FixedStepTolerance && steps < Time.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.BeginFixedStep();
            RunPhase(_fixedUpdates, Phase.Fixed);
            StepSystems(Phase.Fixed, fixedDt);
            Time.EndFixedStep();
        }
        if (steps == Time.MaxFixedStepsPerFrame && _fixedAccumulator > fixedDt)
        {
            // Too far behind to catch up: drop the backlog rather than spend the next frames on it.
            _fixedAccumulator = 0;
        }

        RunPhase(_updates, Phase.Update);
        StepSystems(Phase.Update, Time.deltaTime);

        RunDueCalls();
        RunSequences();

        RunPhase(_lateUpdates, Phase.Late);
        StepSystems(Phase.Late, Time.deltaTime);

        RunTimedRemovals();
        FlushRemovals();
        ProcessSceneLoad();
        CompactLists();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (tests, headless runs).</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        StepFrames(frames, dt);
    }

    private enum Phase { Fixed, Update, Late }

    private void StepSystems(Phase phase, float dt)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var systems = pass == 0 ? _globalSystems : ActiveScene.Systems;
            for (int i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                try
                {
                    switch (phase)
                    {
                        case Phase.Fixed: s.FixedStep(dt); break;
                        case Phase.Update: s.Update(dt); break;
                        default: s.LateUpdate(dt); break;
                    }
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Error($"{s.GetType().Name} failed in its {phase} step: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }
}
