/*
 * Checks how the tutorial is wired in two ways: on a TutorialRig whose references are broken on
 * purpose, and in the GamePlay scene loaded by LoadGamePlay. Progress keys written to the store
 * before loading choose the level and whether the clips count as watched. The scene tests then
 * step the engine, look components up and press buttons by name with Tap, whose result tells
 * whether the button could be pressed.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

public class TutorialSceneTests
{
    /// <summary>
    /// The keys go into the store before the scene loads, so the level starts from them. For a
    /// first visit the Skip key is left out, not set to 0, and the fixed seed keeps runs alike.
    /// </summary>
    private static Engine LoadGamePlay(int level, bool watched)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        if (watched)
        {
            store.SetInt(ProgressKeys.Skip, 1);
        }
        var engine = new Engine(new EngineOptions { Store = store, Seed = 5 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        return engine;
    }

    [Fact]
    public void Check_SoundTutorial_FindsNothing_BrokenOne_NamesEachFault()
    {
        var rig = new TutorialRig();
        // The untouched rig must pass first, so that the faults found later come from the edits
        // below.
        Assert.Empty(LevelSceneCheck.Collect(rig.Level.Engine.ActiveScene));

        var ui = rig.Ui;
        ui.animClipsTime = [4f, float.NaN];
        ui.animClipsText = ["only one"];
        ui.initialStory = [ui.initialStory[0]];
        // Walks from the box through frame and body to the caption and detaches it, which leaves
        // the box without a Text.
        rig.Box.Transform.GetChild(0).GetChild(0).GetChild(0).SetParent(null);
        var faults = LevelSceneCheck.Collect(rig.Level.Engine.ActiveScene);

        Assert.Contains(faults, l => l.Contains("has 2 clips but 2 clip times and 1 captions", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("animClipsTime[1] is NaN", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("instructionBox 'InstructionBox' has no Text", StringComparison.Ordinal));
        Assert.Contains(faults, l => l.Contains("2 story lines but 1 texts", StringComparison.Ordinal));
    }

    [Fact]
    public void GamePlay_Level0_ClipsCaptionsAndStoryAreWiredAndSound()
    {
        var engine = LoadGamePlay(0, watched: false);
        Assert.Empty(LevelSceneCheck.Collect(engine.ActiveScene));
        engine.StepFrames(1);

        var ui = engine.FindObjectOfType<UIManager>()!;
        var copy = ui.ClipsCopy!;
        Assert.Equal(ui.animationClips.Length, copy.Transform.ChildCount);
        Assert.All(ui.animationClips, c => Assert.NotNull(c));
        Assert.True(ui.animationClips[0]!.ActiveSelf);
        Assert.All(ui.animationClips.Skip(1), c => Assert.False(c!.ActiveSelf));
        Assert.NotNull(ui.clipAudio);
        // Spare captions and times are accepted, too few are not: each clip is matched with its
        // own by index.
        Assert.True(ui.animClipsText.Length >= ui.animationClips.Length && ui.animClipsTime.Length >= ui.animationClips.Length);
        Assert.Equal(ui.ss.Length, ui.initialStory.Length);
        Assert.Equal(nameof(UIManager.DisableInitialStory), ui.okBtn!.Name);
        Assert.NotNull(engine.FindObjectOfType<ScreenFader>());
        Assert.False(ui.skipButton!.ActiveInHierarchy);
    }

    [Fact]
    public void GamePlay_Level0Watched_SkipPressableOnlyDuringTheClips_OkStartsTheLevel()
    {
        var engine = LoadGamePlay(0, watched: true);
        var ui = UISystem.Of(engine.ActiveScene);
        engine.StepSeconds(1f);
        var gm = engine.FindObjectOfType<GameManager>()!;

        Assert.True(ui.Tap("skip"));
        engine.StepFrames(1);
        Assert.True(engine.FindObjectOfType<UIManager>()!.initialDialogue!.ActiveSelf);
        // The clips are over, so the same button now refuses a tap, and the OK button cannot be
        // pressed until the story has been typed out.
        Assert.False(ui.Tap("skip"));
        Assert.False(ui.Tap(nameof(UIManager.DisableInitialStory)));
        Assert.True(gm.timerRef!.stop);
        // The robot stands placed with its canvases shown, but its controls wait for the story's end.
        Assert.All(gm.canvas, c => Assert.True(c.ActiveSelf));
        Assert.False(ui.Tap("Fire"));

        // Long enough for the story to finish typing and show its OK button.
        engine.StepSeconds(25f);
        Assert.True(ui.Tap(nameof(UIManager.DisableInitialStory)));
        engine.StepFrames(1);
        Assert.False(gm.timerRef.stop);
        Assert.True(gm.activeLevel!.ActiveSelf);
        Assert.Null(engine.FindObjectOfType<UIManager>()!.ClipsCopy);
        Assert.False(ui.Tap("skip"));
        Assert.True(ui.Tap("Fire"));
    }

    [Fact]
    public void GamePlay_LaterLevelWatched_SkipButtonShownButNeverPressable()
    {
        var engine = LoadGamePlay(4, watched: true);
        engine.StepSeconds(1f);
        var skip = engine.FindObjectOfType<UIManager>()!.skipButton!;
        // The button object is active, yet Tap refuses it: ActiveSelf alone does not make a button
        // pressable.
        Assert.True(skip.ActiveSelf);
        Assert.False(UISystem.Of(engine.ActiveScene).Tap("skip"));
    }
}
