using System.Text;
using System.Text.Json;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.App;

/// <summary>
/// Writes the run report: one JSON object per line, on each scripted "report" and at exit, with the
/// engine's state, what the scene's contributors add, every saved key, and the log lines since the last report.
/// </summary>
internal sealed class Reporter(Engine engine, GuardedWriter output) : IDisposable
{
    // The report is read by people and scripts, not embedded in HTML: keep quotes and apostrophes readable.
    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private long _logSeen;

    public void Write()
    {
        if (output.Failure is not null)
        {
            return;
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.ActiveScene.Name);
            w.WriteNumber("frame", engine.Time.frameCount);
            w.WriteNumber("clock", Math.Round(engine.Time.time, 4));
            w.WriteNumber("unscaledClock", Math.Round(engine.Time.unscaledTime, 4));
            w.WriteNumber("timeScale", engine.Time.timeScale);
            WriteContributors(engine, w);
            WriteUi(engine, w);
            w.WriteStartObject("keys");
            if (engine.Store is IStoreSnapshot snapshot)
            {
                foreach (var (key, value) in snapshot.Snapshot())
                {
                    w.WriteNumber(key, value);
                }
            }
            w.WriteEndObject();
            w.WriteStartArray("log");
            foreach (var line in engine.Log.Since(_logSeen))
            {
                w.WriteStringValue(line.ToString());
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        _logSeen = engine.Log.Count;
        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        output.Flush();
    }

    /// <summary>What a player could see now, as the report gives it: the scene, the time scale, what the scene adds (the
    /// form, health and position, points, time left, the enemies the minimap shows) and the panels and buttons on screen.
    /// The pilot reads this and nothing else of the game.</summary>
    internal static JsonDocument Observe(Engine engine)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.ActiveScene.Name);
            w.WriteNumber("timeScale", engine.Time.timeScale);
            WriteContributors(engine, w);
            WriteUi(engine, w);
            w.WriteEndObject();
        }
        return JsonDocument.Parse(buffer.ToArray());
    }

    private static void WriteContributors(Engine engine, Utf8JsonWriter w)
    {
        foreach (var go in engine.ActiveScene.AllObjects)
        {
            if (!go.IsAlive)
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (c is IReportContributor contributor && c.IsAlive)
                {
                    contributor.WriteReport(w);
                }
            }
        }
        foreach (var system in engine.ActiveScene.SystemsForReport)
        {
            if (system is IReportContributor contributor)
            {
                contributor.WriteReport(w);
            }
        }
    }

    private static void WriteUi(Engine engine, Utf8JsonWriter w)
    {
        var ui = engine.ActiveScene.GetSystem<UISystem>();
        var names = new List<string>();
        ui?.GetVisiblePanels(names);
        WriteNames(w, "panels", names);
        names.Clear();
        ui?.GetVisibleButtons(names);
        WriteNames(w, "buttons", names);
        // The widget the keyboard and pad act on: Enter presses it, the arrows move away from it.
        var focus = FocusNavigator.Of(engine)?.Focused;
        if (focus is { IsAlive: true })
        {
            w.WriteString("focus", focus.Name);
        }
        else
        {
            w.WriteNull("focus");
        }
    }

    private static void WriteNames(Utf8JsonWriter w, string property, List<string> names)
    {
        w.WriteStartArray(property);
        foreach (var n in names)
        {
            w.WriteStringValue(n);
        }
        w.WriteEndArray();
    }

    /// <summary>The report's output, which tells once when it stops working.</summary>
    public GuardedWriter Output => output;

    public void Dispose() => output.Dispose();
}
