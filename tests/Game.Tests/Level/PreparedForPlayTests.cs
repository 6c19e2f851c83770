using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Tests.Forms;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// What a level's parts would make the first time the fight needs them (a form's controls at its first switch, the
/// prompts they show, the results muting the forms) is made while the level is set up, and what the fight repeats
/// makes nothing, so playing a level allocates nothing once its first wave is in.
/// </summary>
public class PreparedForPlayTests
{
    /// <summary>Level 9 with every power, as the melee tests play it, a second in.</summary>
    private static Engine Level()
    {
        var (engine, _, _) = MeleeSceneTests.Level();
        engine.StepSeconds(0.5f);
        return engine;
    }

    private static GameObject Named(Engine engine, string name) =>
        engine.ActiveScene.AllObjects.Single(o => o.Name == name && o.IsAlive);

    /// <summary>Bytes <paramref name="act"/> allocates the second time it runs: the first compiles its code.</summary>
    private static long Allocated(Action act)
    {
        act();
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void WhatTheFightRepeats_AllocatesNothing()
    {
        var engine = Level();
        var ui = UIManager.instance!;
        var bindings = InputSystem.Of(engine).Bindings;
        var glyphs = engine.FindObjectsOfType<PromptGlyph>(includeInactive: true);
        Assert.NotEmpty(glyphs);
        var cases = new (string what, Action act)[]
        {
            // A result panel and the pause mute every form's sounds, and a resume un-mutes them.
            ("the forms muted and un-muted", () =>
            {
                ui.StopAllAudios();
                ui.ResumeAllAudios();
            }),
            // A form's controls name their keys again at each switch into it, and at each change of device.
            ("every prompt named for keys and for a pad", () =>
            {
                foreach (var glyph in glyphs)
                {
                    string name = glyph.button.Length > 0 ? glyph.button : glyph.gameObject.Name;
                    ControlNames.PromptFor(bindings, name, InputDevice.Pointer);
                    ControlNames.PromptFor(bindings, name, InputDevice.Gamepad);
                }
            }),
        };

        var allocating = cases.Select(c => (c.what, bytes: Allocated(c.act))).Where(c => c.bytes != 0).Select(c => $"{c.what}: {c.bytes} B");
        Assert.Empty(allocating);
    }

    [Fact]
    public void FirstSwitchIntoEachForm_FindsItsControlsReady_AndTheyNameTheirKeys()
    {
        var engine = Level();
        var controls = new[] { Named(engine, "PlayerControls"), Named(engine, "CarCanvas") };
        // Each set of touch controls is faded through a group of its own, there from the start.
        Assert.All(controls, c => Assert.NotNull(c.GetComponent<CanvasGroup>()));
        var before = controls.Select(c => c.Components.Count).ToArray();
        var ui = UISystem.Of(engine.ActiveScene);
        engine.StepSeconds(GameManager.FirstWaveDelay);

        foreach (var (button, time) in new[]
        {
            ("ToBeast", GameManager.BeastSwitchTime), ("ToRobot", GameManager.BeastSwitchTime),
            ("ToCar", GameManager.RobotToCarTime), ("ToRobot", GameManager.CarToRobotTime),
        })
        {
            Assert.True(ui.Tap(button), button);
            engine.StepSeconds(time + 0.5f);
            if (button == "ToCar")
            {
                // The car's own prompts show in its controls, named as the table binds them.
                var fire = engine.FindObjectsOfType<PromptGlyph>().Where(g => g.transform.IsChildOf(controls[1].Transform)).ToList();
                Assert.NotEmpty(fire);
                Assert.All(fire, g => Assert.False(string.IsNullOrEmpty(g.Shown), g.gameObject.Name));
            }
        }

        Assert.Equal(before, controls.Select(c => c.Components.Count).ToArray());
        Assert.True(engine.FindObjectOfType<PlayerShootingControls>() is not null);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
