/*
 * Follows a level load in the real window, from the tap on a level tile to the first frame of
 * play, and checks the stats overlay over a running level. The load advances as frames are run, so
 * the tests step frame by frame until a progress mark or an engine state is reached, with a cap on
 * the frames so that a stalled load fails an assertion and doesn't hang. One test looks at the
 * dialog's picture halfway; another compares the renderer's mesh and tracking counts either side
 * of the switch. Each test has its own engine and in-memory store, but they share the window and
 * its renderer.
 */
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Tests;

/// <summary>The switch from the level selection into a level as a player sees it in the window.</summary>
[Collection(WindowCollection.Name)]
public class LoadingScreenTests(WindowFixture fixture)
{
    /// <summary>Counts the loading bar's green down the middle row of the bar: its share of the bar's width.</summary>
    private static float GreenShare(Shot shot)
    {
        // The bar is taken to be 640 pixels wide and centred 30 pixels below the middle, in plain
        // window pixels, so a change to the dialog's layout must be matched here.
        int y = shot.Height / 2 + 30, x0 = shot.Width / 2 - 320, x1 = shot.Width / 2 + 320;
        int green = shot.Count(x0, y - 4, x1, y + 4, Hue.IsGreenish);
        // The band from y - 4 to y + 4 is nine rows of 640 pixels, 5760 in all, so 2880 green ones
        // give a share of 0.5.
        return green / (9f * (x1 - x0));
    }

    [WindowFact]
    public void Level1_DrawsTheLoadingDialog_WithItsBarPartFilled_WhileTheLevelIsBuilt_ThenPlays()
    {
        var window = fixture.Window;
        var engine = TestScene.Game(new MemoryStore());
        engine.LoadSceneNow(GameScenes.LevelSelection);
        for (int i = 0; i < 5; i++)
        {
            window.RunFrame(engine);
        }
        Assert.True(UISystem.Of(engine.ActiveScene).Tap("Level1"));
        var selection = engine.FindObjectOfType<LevelSelection>()!;
        var load = selection.asyncLevelLoad!;
        // Stops at the first frame that reaches 0.35, to catch the dialog while the bar is clearly
        // part filled.
        for (int i = 0; i < 30 && load.Progress < 0.35f; i++)
        {
            window.RunFrame(engine);
        }
        Assert.Equal(GameScenes.LevelSelection, engine.ActiveScene.Name);
        Assert.InRange(load.Progress, 0.35f, 0.8f);

        var shot = Shot.Take(window, engine, "loading-level-mid-switch", frames: 1);
        // Read after the shot, which ran another frame, so it matches the picture; the range below
        // is wider than the one for progress above.
        float fill = selection.LoadingFiller!.fillAmount;
        Assert.Equal(GameScenes.LevelSelection, engine.ActiveScene.Name);
        Assert.InRange(fill, 0.3f, 0.85f);
        // The bar is drawn as far as the load has come: part green, the rest its dark back.
        Assert.InRange(GreenShare(shot), fill - 0.12f, fill + 0.12f);
        Assert.True(shot.DistinctColours() > 20, "the dialog is drawn, not a blank window");

        for (int i = 0; i < 40 && engine.ActiveScene.Name != GameScenes.GamePlay; i++)
        {
            window.RunFrame(engine);
        }
        Assert.Equal(GameScenes.GamePlay, engine.ActiveScene.Name);
        Assert.True(load.IsDone);
    }

    [WindowFact]
    public void Level1_IsMadeReadyToDrawWhileItLoads_SoTheSwitchFrameUploadsAndTracksNothingNew()
    {
        var window = fixture.Window;
        var renderer = window.Renderer;
        var engine = TestScene.Game(new MemoryStore());
        engine.LoadSceneNow(GameScenes.LevelSelection);
        for (int i = 0; i < 5; i++)
        {
            window.RunFrame(engine);
        }
        // The renderer outlives each test, so the upload check below works on the growth from this
        // count, not on the total.
        int meshesBefore = renderer.GpuMeshCount;
        Assert.True(UISystem.Of(engine.ActiveScene).Tap("Level1"));
        var load = engine.FindObjectOfType<LevelSelection>()!.asyncLevelLoad!;
        for (int i = 0; i < 60 && load.Progress < 0.5f; i++)
        {
            window.RunFrame(engine);
        }
        // Halfway through the build, what is built so far is on the GPU already.
        Assert.Equal(GameScenes.LevelSelection, engine.ActiveScene.Name);
        Assert.NotNull(engine.SceneBeingBuilt);
        Assert.True(renderer.GpuMeshCount > meshesBefore + 100, $"{renderer.GpuMeshCount - meshesBefore} meshes uploaded halfway through the load");

        // Waits for the moment between built and running: the level is ready, but the selection is
        // still the active scene.
        for (int i = 0; i < 60 && engine.SceneAboutToRun is null; i++)
        {
            window.RunFrame(engine);
        }
        var level = engine.SceneAboutToRun;
        Assert.NotNull(level);
        Assert.Equal(GameScenes.LevelSelection, engine.ActiveScene.Name);
        // The waiting frame drew the level once, unseen: every renderer of it is known before it runs.
        int tracked = renderer.TrackedRenderers, meshes = renderer.GpuMeshCount;
        Assert.True(tracked > 1000, $"{tracked} renderers tracked before the switch");

        window.RunFrame(engine);
        Assert.Same(level, engine.ActiveScene);
        Assert.True(window.Stats.PictureDrawn && window.Stats.MeshesConsidered > 100, "the switch frame drew the level");
        Assert.Equal(meshes, renderer.GpuMeshCount);
        Assert.Equal(tracked, renderer.TrackedRenderers);
    }

    [WindowFact]
    public void StatsOverlay_ShowsThePicturesScaleAndShadows_OverTheLevel()
    {
        var window = fixture.Window;
        var engine = TestScene.Game(new MemoryStore());
        engine.Store.SetInt("CurrentLevel", 3);
        engine.LoadSceneNow(GameScenes.GamePlay);
        // Clears figures gathered by earlier tests, which could otherwise pull the share at scale
        // 1.0 below the 100% expected.
        window.Stats.Reset();
        window.ShowStats = true;
        try
        {
            var shot = Shot.Take(window, engine, "stats-overlay", frames: 40);
            Assert.Contains(window.StatsLines, l => l.StartsWith("3D picture now: scale 1.0, shadows ", StringComparison.Ordinal));
            Assert.Contains(window.StatsLines, l => l.StartsWith("3D picture at scale 1.0 in 100% of ", StringComparison.Ordinal));
            // Yellow text on a dark box in the top-left corner.
            int yellow = shot.Count(0, 0, 420, 100, c => c.R > 0.8f && c.G > 0.7f && c.B < 0.6f);
            Assert.True(yellow > 200, $"{yellow} yellow pixels of text");
        }
        finally
        {
            // The overlay would cover the top left corner of every later test's shots if it stayed
            // on.
            window.ShowStats = false;
        }
    }
}
