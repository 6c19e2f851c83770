using System.Globalization;
using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>
/// Plays a script's lines against the running game. Input lines run in the frame's input phase, where the device's
/// own presses and keys arrive, on the clock of that frame: a scripted press then lands at the same moment of the
/// frame as a real one, and a recorded run replays to the same game. Reports and quits run before the frame.
/// </summary>
internal sealed class ScriptDriver
{
    private readonly Engine _engine;
    private readonly Script? _script;
    private readonly Reporter? _reporter;

    public ScriptDriver(Engine engine, Script? script, Reporter? reporter)
    {
        _engine = engine;
        _script = script;
        _reporter = reporter;
        if (script is not null)
        {
            engine.AddInputStep(InputStage.RouteUI, RunInput);
        }
    }

    private Func<bool>? _stop;

    /// <summary>True once a script's quit ran or the condition given to <see cref="StopWhen"/> holds.</summary>
    public bool QuitRequested
    {
        get
        {
            if (!_quit && _stop?.Invoke() == true)
            {
                _quit = true;
            }
            return _quit;
        }
        private set => _quit = value;
    }

    private bool _quit;

    /// <summary>Ends the run before the first frame at which <paramref name="stop"/> holds.</summary>
    public void StopWhen(Func<bool> stop) => _stop = stop;

    /// <summary>Before the frame: the reports and quits due by now, up to the first input line still waiting.</summary>
    public void BeforeFrame()
    {
        if (_script is null)
        {
            return;
        }
        foreach (var line in _script.Due(_engine.Time.unscaledTime, l => l.Verb is "report" or "quit"))
        {
            Run(line);
        }
    }

    private void RunInput()
    {
        foreach (var line in _script!.Due(_engine.Time.unscaledTime, _ => true))
        {
            Run(line);
        }
    }

    private void Run(ScriptLine line)
    {
        switch (line.Verb)
        {
            case "report":
                _reporter?.Write();
                break;
            case "quit":
                QuitRequested = true;
                break;
            case "focus":
                if (!ScriptInput.Focus(_engine, line.Args[0] == "lost"))
                {
                    _engine.Log.Warning($"script line {line.LineNumber}: a window's focus follows the window manager, not the script");
                }
                break;
            case "tap":
            case "press":
            case "release":
                if (!ScriptInput.Ui(_engine, line.Verb, line.Args[0]))
                {
                    _engine.Log.Warning($"script line {line.LineNumber}: no active, pressable UI object named '{line.Args[0]}'");
                }
                break;
            case "axis":
                ScriptInput.Axis(_engine, line.Args[0], float.Parse(line.Args[1], CultureInfo.InvariantCulture));
                break;
            case "key":
                if (!ScriptInput.Key(_engine, line.Args[0]))
                {
                    _engine.Log.Warning($"script line {line.LineNumber}: unknown key '{line.Args[0]}'");
                }
                break;
        }
    }
}
