using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>The small things a player sees in a level, played through the GamePlay scene: the buttons each form
/// shows, the health bar at a death, and the first frames of a level.</summary>
public class WhatThePlayerSeesTests
{
    private static readonly string[] BeastOnly = ["LeftPunch", "RightPunch", "Attack", "FireBullet1", "FireMissile"];
    private static readonly string[] CarOnly = ["Accelerate", "Brake", "SteerLeft", "SteerRight"];

    private static (Engine engine, UISystem ui, GameManager gm, MemoryStore store) Level(int level)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 2 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        return (engine, UISystem.Of(engine.ActiveScene), engine.FindObjectOfType<GameManager>()!, store);
    }

    private static List<string> Visible(Engine engine)
    {
        var names = new List<string>();
        UISystem.Of(engine.ActiveScene).GetVisibleButtons(names);
        return names;
    }

    [Theory]
    [InlineData("robot")]
    [InlineData("beast")]
    [InlineData("car")]
    public void EveryButtonAFormShows_CallsSomething(string form)
    {
        var (engine, ui, gm, _) = Level(12);
        engine.StepSeconds(0.5f);
        if (form != "robot")
        {
            Assert.True(ui.Tap(form == "beast" ? "ToBeast" : "ToCar"));
            engine.StepSeconds(3.5f);
        }
        var shown = Visible(engine);
        Assert.NotEmpty(shown);
        foreach (string name in shown)
        {
            var button = ui.FindPressable(name)!.GetComponent<Button>()!;
            int calls = button.onClick.BindingCount + button.onPress.BindingCount + button.onRelease.BindingCount;
            Assert.True(calls > 0, $"the {form}'s '{name}' button is shown but calls nothing");
        }
        // The robot has no missile: its set shows no missile button for F or E to press.
        Assert.Equal(form == "beast", shown.Contains("FireMissile"));
    }

    [Fact]
    public void Health_AfterAKillingBlow_ReadsZero()
    {
        var (engine, _, gm, _) = Level(EnemyRoster.TankFromLevel);
        engine.StepSeconds(0.5f);
        var robot = gm.robotPlayer!.Transform;
        gm.playerHealth = 3f;
        var tank = gm.enemies.First(t => t?.Name == "Tank")!;
        engine.Instantiate(tank, robot.Position + robot.Forward * 18f, MathUtil.LookRotation(-robot.Forward));
        for (int i = 0; i < 100 && !gm.gameOver; i++)
        {
            engine.StepSeconds(0.1f);
        }
        Assert.True(gm.gameOver);
        // A rocket takes more than the 3 left: the health reads empty, not below.
        Assert.Equal(0f, gm.playerHealth);
        Assert.Equal(0f, gm.HealthSlider!.value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void FirstFramesOfALevel_ShowOnlyTheRobotsControls(int level)
    {
        var (engine, ui, _, _) = Level(level);
        void Check(string when)
        {
            var wrong = Visible(engine).Where(n => BeastOnly.Contains(n) || CarOnly.Contains(n) || n == "ToRobot").ToList();
            Assert.True(wrong.Count == 0, $"{when} shows another form's buttons: {string.Join(", ", wrong)}");
        }
        for (int frame = 0; frame < 40; frame++)
        {
            engine.StepFrames(1);
            Check($"frame {frame}");
        }
        Assert.Contains("Fire", Visible(engine));

        // A restart builds the level again behind its loading panel: none of its frames shows another form's set.
        ui.Tap("Pause");
        Assert.True(UISystem.Of(engine.ActiveScene).Tap("Restart"));
        for (int frame = 0; frame < 60; frame++)
        {
            engine.StepFrames(1);
            Check($"frame {frame} of the restart");
        }
        Assert.Contains("Fire", Visible(engine));
    }

    [Fact]
    public void Tutorial_EveryFrameShowsAStep_AndTheScreenOnlyDipsSmoothly()
    {
        var (engine, _, _, _) = Level(0);
        var fader = engine.FindObjectOfType<ScreenFader>(includeInactive: true)!;
        var panels = new List<string>();
        float last = fader.Alpha;
        // Three clips of 4 s and their 7 s of captions, then the story panel.
        for (int frame = 0; frame < 60 * 36; frame++)
        {
            engine.StepFrames(1);
            panels.Clear();
            UISystem.Of(engine.ActiveScene).GetVisiblePanels(panels);
            Assert.True(panels.Exists(p => p.EndsWith("Clip", StringComparison.Ordinal) || p is "InstructionBox" or "InitialDialogue"),
                $"frame {frame} shows no tutorial step: {string.Join(", ", panels)}");
            // A one-second fade moves the cover by 1/60 a frame: a bigger jump is a frame gone black or bare at once.
            Assert.True(MathF.Abs(fader.Alpha - last) < 0.05f, $"frame {frame}: the screen jumped from {last} to {fader.Alpha} black");
            last = fader.Alpha;
            Assert.NotNull(Camera.Main(engine));
        }
        Assert.Contains("InitialDialogue", panels);
    }
}
