using System.Globalization;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.App;

/// <summary>
/// Writes what the player does in a window run as a script of the verbs <c>--script</c> plays: presses and releases of
/// the UI objects (a press let go in the same frame is a tap), the named axes whenever they change, and the keys that
/// neither work an axis nor press a button. Each line is timed by the game frame it happened in; the run steps a
/// fixed 1/60 s a frame, as headless runs do, so the script replays the same game headless.
/// </summary>
/// <remarks>
/// The first line names the seed and start arguments (<c>#! --seed 3 --level 6</c>); a replay takes them from there
/// unless its own command line gives them. Lines are flushed as they are written, so a crash keeps what led to it.
/// </remarks>
internal sealed class Recorder : IDisposable
{
    /// <summary>The step of a recorded run, the headless clock.</summary>
    public const float Step = 1f / 60f;

    private readonly Engine _engine;
    private readonly TextWriter _output;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<(string verb, string name)> _ui = [];
    private UISystem? _watched;
    private long _frame = -1;

    public Recorder(Engine engine, TextWriter output, string header)
    {
        _engine = engine;
        _output = output;
        _output.WriteLine($"#! {header}");
        _output.WriteLine("# recorded by ironshift --record; replay: ironshift --headless --script THIS-FILE");
        _output.Flush();
    }

    /// <summary>The start arguments a recording names in its header: the seed, and the level or scene when given.</summary>
    public static string Header(CommandLine cl)
    {
        var args = new List<string> { "--seed", cl.Seed.ToString(CultureInfo.InvariantCulture) };
        if (cl.Level is int level)
        {
            args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);
        }
        if (cl.Scene is not null)
        {
            args.AddRange(["--scene", cl.Scene]);
        }
        return string.Join(' ', args);
    }

    /// <summary>Called before each frame's step: writes what the last frame did, then watches this frame's UI.</summary>
    public void BeforeFrame()
    {
        if (_frame >= 0)
        {
            WriteFrame();
        }
        _frame++;
        var ui = _engine.ActiveScene.GetSystem<UISystem>();
        if (!ReferenceEquals(ui, _watched))
        {
            if (_watched is not null)
            {
                _watched.Pressed -= OnPressed;
                _watched.Released -= OnReleased;
            }
            _watched = ui;
            if (ui is not null)
            {
                ui.Pressed += OnPressed;
                ui.Released += OnReleased;
            }
        }
    }

    private void OnPressed(GameObject go) => _ui.Add(("press", go.Name));

    private void OnReleased(GameObject go, bool clicked)
    {
        // A press and its release in one frame are a tap, which replays as one.
        if (_ui.Count > 0 && _ui[^1] == ("press", go.Name))
        {
            _ui[^1] = ("tap", go.Name);
            return;
        }
        _ui.Add(("release", go.Name));
    }

    private void WriteFrame()
    {
        // The clock still reads the last frame's time, the one its input phase ran on. Half a step before it: the
        // replay's input phase reaches the line in exactly that frame, whatever the rounding.
        string at = Math.Max(0.0, _engine.Time.unscaledTime - Step / 2).ToString("0.######", CultureInfo.InvariantCulture);
        foreach (var (verb, name) in _ui)
        {
            _output.WriteLine($"{at} {verb} {name}");
        }
        _ui.Clear();
        var input = InputSystem.Of(_engine);
        foreach (var action in input.Bindings.Actions)
        {
            if (action.Kind != InputActionKind.Axis)
            {
                continue;
            }
            float value = input.GetAxis(action.Name);
            if (!_axes.TryGetValue(action.Name, out float last) ? value != 0f : value != last)
            {
                _axes[action.Name] = value;
                // Round-trip format: the replay holds the axis at exactly this value.
                _output.WriteLine($"{at} axis {action.Name} {value.ToString("R", CultureInfo.InvariantCulture)}");
            }
        }
        for (var key = (Key)0; key < Key.Count; key++)
        {
            if (input.GetKeyDown(key) && !Covered(input.Bindings, key))
            {
                _output.WriteLine($"{at} key {UIInputBridge.ControlName(key)}");
            }
        }
        _output.Flush();
    }

    /// <summary>A key that works a named axis or button, or presses a UI button, is written as what it did instead.</summary>
    private bool Covered(InputBindings bindings, Key key)
    {
        if (_watched?.IsBound(UIInputBridge.ControlName(key)) == true)
        {
            return true;
        }
        foreach (var action in bindings.Actions)
        {
            if (action.Keys.Contains(key) || action.NegativeKeys.Contains(key))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Writes the last frame's lines.</summary>
    public void Dispose()
    {
        if (_frame >= 0)
        {
            WriteFrame();
        }
        if (_watched is not null)
        {
            _watched.Pressed -= OnPressed;
            _watched.Released -= OnReleased;
        }
        _output.Dispose();
    }
}
