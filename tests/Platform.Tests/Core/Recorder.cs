/*
 * Supplies a component that turns its callbacks into text, and a helper that builds a scene of
 * them. The helper gives its recorders one common list, so entries from different objects stand in
 * the order the engine made the calls. Journal and Label must be set in the AddComponent callback,
 * before Awake writes its entry.
 */
using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own, so a recorder added without a callback still works and merely
    /// writes where nobody looks.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
    private void Hidden() => Note("Hidden");
    public void Take(int value) => Note($"Take{value}");

    public IEnumerator Ticks(float every)
    {
        var wait = new WaitForSeconds(every);
        // Has no end of its own; it runs until the sequence is stopped from outside.
        while (true)
        {
            yield return wait;
            Note($"Tick@{Time.time:0.00}");
        }
    }
}

internal static class TestScenes
{
    public const float Dt = 1f / 60f;

    /// <summary>An engine running one scene with one recorder per label.</summary>
    public static (Engine engine, List<string> journal, Recorder[] recorders) WithRecorders(params string[] labels)
    {
        var engine = new Engine();
        var journal = new List<string>();
        var recorders = new Recorder[labels.Length];
        engine.CreateScene("Test", s =>
        {
            for (int i = 0; i < labels.Length; i++)
            {
                var label = labels[i];
                recorders[i] = s.CreateObject(label).AddComponent<Recorder>(r => { r.Journal = journal; r.Label = label; });
            }
        });
        // The scene is already awake here: for the label "A" the journal holds A.Awake and
        // A.OnEnable, which tests clear or expect.
        return (engine, journal, recorders);
    }
}
