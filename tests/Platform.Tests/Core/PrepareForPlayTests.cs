/*
 * Counts how often a component is prepared and how often it wakes, to show that the two are
 * separate steps. One path prepares a scene through Engine.PrepareForPlay, the other fills a
 * TemplatePool in a level that is already running. The last test makes the prepare throw and
 * checks that waking is unaffected.
 */
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

/// <summary>
/// A game component's own prepare runs while the level is built, for the parts switched off and for the copies a pool
/// keeps waiting, and a fault in it costs only the head start.
/// </summary>
public class PrepareForPlayTests
{
    private const float Dt = 1f / 60f;

    private sealed class Readied : Component
    {
        public int Prepared;
        public int Woken;
        public bool Fail;

        protected override void OnPrepareForPlay()
        {
            // Counted before the possible throw, so a failed prepare counts as well.
            Prepared++;
            if (Fail)
            {
                throw new InvalidOperationException("no room");
            }
        }

        protected override void Awake() => Woken++;
    }

    [Fact]
    public void ASwitchedOffPart_IsPreparedWithTheLevel_BeforeItFirstWakes()
    {
        var engine = new Engine();
        Readied part = null!;
        var scene = engine.CreateScene("Level", s =>
        {
            var form = s.CreateObject("Form");
            part = form.AddComponent<Readied>();
            // Switched off while the scene is still being built, so creating the scene does not
            // wake the part.
            form.SetActive(false);
        });
        engine.Step(Dt);
        // The count is read here instead of assumed to be zero, so the check below measures only
        // what PrepareForPlay adds.
        int atLoad = part.Prepared;
        engine.PrepareForPlay(scene);

        Assert.Equal(atLoad + 1, part.Prepared);
        Assert.Equal(0, part.Woken);
        part.gameObject.SetActive(true);
        engine.Step(Dt);
        Assert.Equal(1, part.Woken);
    }

    [Fact]
    public void ACopyAPoolKeepsWaiting_InTheRunningLevel_IsPreparedAsItIsMade()
    {
        var engine = new Engine();
        var level = engine.CreateScene("Level", _ => { });
        engine.Step(Dt);
        var template = new Template("Shot", s =>
        {
            var go = s.CreateObject("Shot");
            go.AddComponent<Readied>();
            return go;
        }) { Reusable = true };
        TemplatePool.Of(level).Prepare(template);

        var shot = engine.Instantiate(template, default, System.Numerics.Quaternion.Identity).GetComponent<Readied>()!;
        // Exactly one: the pool prepared the copy when making it, and handing it out did not
        // prepare it a second time.
        Assert.Equal(1, shot.Prepared);
    }

    [Fact]
    [ExpectErrorLine("Readied.OnPrepareForPlay failed: InvalidOperationException: no room")]
    public void AFaultInAPrepare_IsLogged_AndThePartStillWakesAndPlays()
    {
        var engine = new Engine();
        Readied part = null!;
        var scene = engine.CreateScene("Level", s =>
        {
            var form = s.CreateObject("Form");
            // Fail is set as the component is added, ahead of the prepare that reads it.
            part = form.AddComponent<Readied>(r => r.Fail = true);
            form.SetActive(false);
        });
        engine.PrepareForPlay(scene);
        part.gameObject.SetActive(true);
        engine.Step(Dt);

        Assert.Equal(1, part.Woken);
        // The line must name both the object and the component's method, so a fault can be traced
        // to its part.
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Form' Readied.OnPrepareForPlay failed", StringComparison.Ordinal));
    }
}
