using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop.Tests;

/// <summary>How the run's log and the overlay tell the 3D picture's scale and shadows, and each step of the scale.</summary>
public class PictureQualityTests
{
    private static FrameStats Recorded(params (float scale, bool shadows, int frames)[] runs)
    {
        var stats = new FrameStats();
        foreach (var (scale, shadows, frames) in runs)
        {
            for (int i = 0; i < frames; i++)
            {
                stats.BeginFrame();
                stats.PictureDrawn = scale > 0f;
                stats.ShadowsDrawn = shadows;
                stats.RenderScale = MathF.Max(scale, 0.6f);
                stats.RecordPicture();
                stats.RecordFrame(16.7f);
            }
        }
        return stats;
    }

    public static TheoryData<(float, bool, int)[], string> Summaries => new()
    {
        { [(1f, true, 100)], "3D picture at scale 1.0 in 100% of 100 frames; shadows on in 100%" },
        { [(1f, true, 30), (0.9f, false, 50), (0.6f, false, 20)], "3D picture at scale 1.0 in 30% of 100 frames, 0.9 in 50%, 0.6 in 20%; shadows on in 30%" },
        // Menu frames without a 3D picture count in neither share.
        { [(0f, false, 300), (0.8f, true, 40)], "3D picture at scale 0.8 in 100% of 40 frames; shadows on in 100%" },
        { [(0f, false, 10)], "no 3D picture drawn" },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void PictureSummary_GivesTheShareOfFramesAtEachScale_AndWithShadows((float, bool, int)[] runs, string expected) =>
        Assert.Equal(expected, Recorded(runs).PictureSummary());

    [Fact]
    public void Overlay_TellsTheScaleAndShadowsNow_AndTheShares_AndResetForgetsThem()
    {
        var stats = Recorded((1f, true, 60), (0.9f, false, 60));
        var lines = StatsOverlay.Describe(stats);
        Assert.Contains("3D picture now: scale 0.9, shadows off", lines);
        Assert.Contains("3D picture at scale 1.0 in 50% of 120 frames, 0.9 in 50%; shadows on in 50%", lines);
        stats.Reset();
        Assert.Equal("no 3D picture drawn", stats.PictureSummary());
        Assert.Equal(0, stats.ShareAtScale(1f));
    }

    [Fact]
    public void ResolutionBudget_LogsEachStepDown_AndEachStepBackUp()
    {
        var log = new Log();
        var budget = new ResolutionBudget();
        float scale = 1f;
        // A second of frames that work 20 ms against a 16.7 ms budget, then a second at 6 ms.
        for (int i = 0; i < 60; i++)
        {
            scale = budget.Next(20f, 60, scale, log);
        }
        Assert.Equal(0.8f, scale, 3);
        for (int i = 0; i < 30; i++)
        {
            scale = budget.Next(6f, 60, scale, log);
        }
        Assert.Equal(0.9f, scale, 3);
        Assert.Equal(
        [
            "3D picture scale down to 0.9: frames worked 20.0 ms (median of 30) against a budget of 16.7 ms",
            "3D picture scale down to 0.8: frames worked 20.0 ms (median of 30) against a budget of 16.7 ms",
            "3D picture scale back up to 0.9: frames worked 6.0 ms (median of 30) against a budget of 16.7 ms",
        ], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ASceneSwitch_LeavesItsFirstSecondsUnjudged_ThenBothBudgetsJudgeAgain()
    {
        // A level's first seconds are slow (its still geometry is merged over its first frames): 40 ms frames then
        // must neither coarsen the picture nor take the shadows away for the rest of the run; the same frames
        // once the level has settled do.
        var log = new Log();
        var resolution = new ResolutionBudget();
        var shadows = new ShadowBudget();
        float scale = 1f;
        bool allowed = true;
        for (int i = 0; i < 200; i++)
        {
            allowed &= shadows.Allow(6f, 60, shadowsDrawn: true, log);
            scale = resolution.Next(6f, 60, scale, log);
        }
        resolution.SceneChanged();
        shadows.SceneChanged();
        for (int i = 0; i < ShadowBudget.SceneSettleFrames; i++)
        {
            allowed &= shadows.Allow(40f, 60, shadowsDrawn: true, log);
            scale = resolution.Next(40f, 60, scale, log);
        }
        Assert.True(allowed);
        Assert.Equal(1f, scale, 3);
        Assert.Empty(log.Lines);

        for (int i = 0; i < 120; i++)
        {
            allowed &= shadows.Allow(40f, 60, shadowsDrawn: true, log);
            scale = resolution.Next(40f, 60, scale, log);
        }
        Assert.False(allowed);
        Assert.True(shadows.GaveUp);
        Assert.True(scale < 1f);
    }
}
