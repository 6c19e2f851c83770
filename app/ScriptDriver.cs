using System.Globalization;
using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>Plays a script's lines against the running game, before the frame in which each falls due.</summary>
internal sealed class ScriptDriver(Engine engine, Script? script, Reporter? reporter)
{
    public bool QuitRequested { get; private set; }

    public void BeforeFrame()
    {
        if (script is null)
        {
            return;
        }
        foreach (var line in script.Due(engine.Time.unscaledTime))
        {
            Run(line);
        }
    }

    private void Run(ScriptLine line)
    {
        switch (line.Verb)
        {
            case "report":
                reporter?.Write();
                break;
            case "quit":
                QuitRequested = true;
                break;
            case "tap":
            case "press":
            case "release":
                if (!ScriptInput.Ui(engine, line.Verb, line.Args[0]))
                {
                    engine.Log.Warning($"script line {line.LineNumber}: no active, pressable UI object named '{line.Args[0]}'");
                }
                break;
            case "axis":
                ScriptInput.Axis(engine, line.Args[0], float.Parse(line.Args[1], CultureInfo.InvariantCulture));
                break;
            case "key":
                if (!ScriptInput.Key(engine, line.Args[0]))
                {
                    engine.Log.Warning($"script line {line.LineNumber}: unknown key '{line.Args[0]}'");
                }
                break;
        }
    }
}
