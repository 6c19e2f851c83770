using System.Diagnostics;
using System.Globalization;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.App;

/// <summary>
/// Random play from a seed, headless: taps, presses and releases of whatever the UI offers at that moment, named
/// axes pushed anywhere, keys of the controls table, and the window losing and getting back its focus, across
/// every scene. After each frame it looks for a fault: an error in the log, an exception out of the step, an
/// object at a position that is not a number, the player's health below 0 or its form under the ground, the
/// game left at time scale 0 with no panel to get out of it, or a frame that took longer than a second. Every
/// input goes to a script as it is made, so the run that found a fault replays with <c>--script</c>.
/// </summary>
internal sealed class Monkey : IDisposable
{
    /// <summary>Seconds of time scale 0 with no panel on screen before that counts as stuck.</summary>
    public const double StuckSeconds = 2.0;

    /// <summary>The longest a frame may take on the machine.</summary>
    public static readonly TimeSpan SlowFrame = TimeSpan.FromSeconds(1);

    /// <summary>Below this height the player's form has fallen through the ground (the ground is at 0).</summary>
    public const float BelowGround = -2f;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly TextWriter _script;
    private readonly List<string> _names = [];
    private readonly List<(string verb, string name)> _held = [];
    private readonly string[] _axes;
    private readonly Key[] _keys;
    private readonly Stopwatch _frameClock = new();
    private string? _finding;
    private double _stuckSince = -1;
    private int _focusBackIn = -1;
    private long _steps;

    public Monkey(Engine engine, int seed, TextWriter script, string header)
    {
        _engine = engine;
        _random = new Random(seed);
        _script = script;
        _script.WriteLine($"#! {header}");
        _script.WriteLine($"# played by ironshift --monkey {seed.ToString(CultureInfo.InvariantCulture)}; replay: ironshift --headless --script THIS-FILE");
        var bindings = InputSystem.Of(engine).Bindings;
        _axes = [.. bindings.Actions.Where(a => a.Kind == InputActionKind.Axis).Select(a => a.Name)];
        _keys = [.. bindings.Actions.SelectMany(a => a.Keys.Concat(a.NegativeKeys)).Distinct().Order(), Key.Escape, Key.Enter];
        engine.Log.AddSink(line =>
        {
            if (line.Level == LogLevel.Error)
            {
                _finding ??= $"error logged: {line}";
            }
        });
        engine.AddInputStep(InputStage.RouteUI, Play);
    }

    /// <summary>Inputs made so far.</summary>
    public long Events { get; private set; }

    /// <summary>The first fault found, or null.</summary>
    public string? Finding => _finding;

    /// <summary>One frame of play, timed and checked; false once a fault is found.</summary>
    public bool Step(float dt)
    {
        var before = _engine.ActiveScene;
        var cpuBefore = Environment.CpuUsage.TotalTime;
        _frameClock.Restart();
        try
        {
            _engine.Step(dt);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _finding ??= $"unhandled {ex.GetType().Name}: {ex.Message}";
        }
        var took = _frameClock.Elapsed;
        // The processor's time, not the wall clock's: a machine busy with other work must not make a finding.
        var worked = Environment.CpuUsage.TotalTime - cpuBefore;
        // A frame that builds or wakes a scene is a loading frame, behind a loading screen; play frames must keep up.
        bool loading = _steps++ == 0 || !ReferenceEquals(before, _engine.ActiveScene);
        if (took > SlowFrame && worked > SlowFrame && !loading)
        {
            _finding ??= $"a frame took {took.TotalMilliseconds:0} ms ({worked.TotalMilliseconds:0} ms of the processor)";
        }
        Check();
        if (_finding is not null)
        {
            _finding = $"{_finding} (at {_engine.Time.unscaledTime.ToString("0.###", CultureInfo.InvariantCulture)} s, scene '{_engine.ActiveScene.Name}')";
        }
        return _finding is null;
    }

    private void Check()
    {
        var scene = _engine.ActiveScene;
        foreach (var go in scene.AllObjects)
        {
            if (go.IsAlive && !float.IsFinite(go.Transform.Position.X + go.Transform.Position.Y + go.Transform.Position.Z))
            {
                _finding ??= $"'{go.Name}' is at {go.Transform.Position}";
                return;
            }
        }
        foreach (var go in scene.RootObjects)
        {
            if (go.GetComponent<GameManager>() is { } gm)
            {
                if (gm.playerHealth < 0f || !float.IsFinite(gm.playerHealth))
                {
                    _finding ??= $"player health is {gm.playerHealth}";
                }
                if (gm.activePlayer is { IsAlive: true } player && player.ActiveInHierarchy && player.Transform.Position.Y < BelowGround)
                {
                    _finding ??= $"the player's form '{player.Name}' is under the ground at {player.Transform.Position}";
                }
            }
        }
        if (_engine.Time.timeScale == 0f && !PanelShown(scene))
        {
            if (_stuckSince < 0)
            {
                _stuckSince = _engine.Time.unscaledTime;
            }
            else if (_engine.Time.unscaledTime - _stuckSince > StuckSeconds)
            {
                _finding ??= $"time scale 0 for {StuckSeconds} s with no panel shown";
            }
        }
        else
        {
            _stuckSince = -1;
        }
    }

    private bool PanelShown(Scene scene)
    {
        _names.Clear();
        scene.GetSystem<UISystem>()?.GetVisiblePanels(_names);
        return _names.Count > 0;
    }

    /// <summary>The input step: now and then one random input, written down as the script line that replays it.</summary>
    private void Play()
    {
        if (_focusBackIn >= 0 && _focusBackIn-- == 0)
        {
            Do("focus", "back");
        }
        if (_random.NextDouble() > 0.5)
        {
            return;
        }
        int pick = _random.Next(100);
        if (pick < 40)
        {
            PressSomething();
        }
        else if (pick < 65 && _axes.Length > 0)
        {
            float value = _random.Next(4) == 0 ? 0f : MathF.Round((float)(_random.NextDouble() * 2 - 1), 3);
            Do("axis", _axes[_random.Next(_axes.Length)], value.ToString("0.###", CultureInfo.InvariantCulture));
        }
        else if (pick < 97)
        {
            Do("key", UIInputBridge.ControlName(_keys[_random.Next(_keys.Length)]));
        }
        else if (_focusBackIn < 0)
        {
            Do("focus", "lost");
            _focusBackIn = _random.Next(1, 90);
        }
    }

    private void PressSomething()
    {
        // Let go of a held press now and then, so holds do not pile up.
        if (_held.Count > 0 && _random.Next(3) == 0)
        {
            int h = _random.Next(_held.Count);
            var (_, name) = _held[h];
            _held.RemoveAt(h);
            Do("release", name);
            return;
        }
        _names.Clear();
        _engine.ActiveScene.GetSystem<UISystem>()?.GetVisibleButtons(_names);
        // Quitting ends the run; the monkey is here to play.
        _names.RemoveAll(n => n.StartsWith("Quit", StringComparison.Ordinal));
        if (_names.Count == 0)
        {
            return;
        }
        string target = _names[_random.Next(_names.Count)];
        if (_random.Next(4) == 0)
        {
            _held.Add(("press", target));
            Do("press", target);
        }
        else
        {
            Do("tap", target);
        }
    }

    private void Do(string verb, params string[] args)
    {
        // Written half a step before this frame's clock, as the recorder writes: the replay meets it in this frame.
        double at = Math.Max(0.0, _engine.Time.unscaledTime - Recorder.Step / 2);
        _script.WriteLine($"{at.ToString("0.######", CultureInfo.InvariantCulture)} {verb} {string.Join(' ', args)}");
        Events++;
        if (!ScriptInput.Run(_engine, verb, args) && verb is "release")
        {
            // The object went away (a scene change): nothing to let go.
        }
    }

    public void Dispose() => _script.Dispose();
}
