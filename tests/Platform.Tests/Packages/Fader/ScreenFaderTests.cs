/*
 * Checks a screen fader's alpha, image and callback by stepping a real engine in fixed frames of
 * 1/60 s. Each test makes its own Rig, whose constructor sets up the scene, a HUD button and the
 * fader and then runs one frame, so no state passes between tests. A test starts a fade, steps
 * part way through it or just past its end, and reads the fader and the rig's Completed count.
 * Stepping slightly past the end lets final values be compared exactly, while mid-fade values get
 * a range.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.Packages.Fader;

public class ScreenFaderTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A scene with a button under a fader, the way a game puts one over its HUD.</summary>
    private sealed class Rig
    {
        public Rig()
        {
            Engine = new Engine();
            Scene = Engine.CreateScene("Fade");
            UI = UISystem.Of(Scene);
            // This size is also the rectangle the fader's image must fill in the draw-list test.
            UI.SetScreenSize(1280, 720);
            var hud = Scene.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            // The object's name is the key that the tap test uses to find the button.
            var button = Scene.CreateObject("skip", hud.Transform);
            button.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
            button.AddComponent<Image>();
            Button = button.AddComponent<Button>();
            Fader = ScreenFader.Create(Scene);
            Engine.StepFrames(1, Dt);
        }

        public Engine Engine { get; }
        public Scene Scene { get; }
        public UISystem UI { get; }
        public Button Button { get; }
        public ScreenFader Fader { get; }
        public int Completed { get; private set; }

        /// <summary>
        /// Counts calls instead of setting a flag, so a callback that runs twice fails the test.
        /// </summary>
        public void Done() => Completed++;

        public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);
    }

    [Fact]
    public void FadeOut_CoversOverItsTimeThenCallsBackOnce()
    {
        var rig = new Rig();
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.False(rig.Fader.image!.enabled);

        rig.Fader.FadeOut(1f, rig.Done);
        rig.Step(0.5f);
        // Half of a one-second fade gives about 0.5; the margin of 0.05 is three frames' worth of
        // change.
        Assert.InRange(rig.Fader.Alpha, 0.45f, 0.55f);
        Assert.True(rig.Fader.IsFading);
        Assert.True(rig.Fader.image.enabled);
        Assert.Equal(0, rig.Completed);

        // 0.5 + 0.55 = 1.05 s, just past the end, so alpha must have stopped at exactly 1.
        rig.Step(0.55f);
        Assert.Equal(1f, rig.Fader.Alpha);
        Assert.Equal(1f, rig.Fader.image.color.A);
        Assert.False(rig.Fader.IsFading);
        Assert.Equal(1, rig.Completed);
        rig.Step(1f);
        Assert.Equal(1, rig.Completed);
    }

    [Fact]
    public void FadeIn_FromCovered_ClearsAndSwitchesTheImageOff()
    {
        var rig = new Rig();
        // Covers the screen without a fade, so the one callback counted below can come only from
        // FadeIn.
        rig.Fader.SetAlpha(1f);
        rig.Fader.FadeIn(0.5f, rig.Done);
        rig.Step(0.25f);
        Assert.InRange(rig.Fader.Alpha, 0.4f, 0.6f);

        rig.Step(0.3f);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.False(rig.Fader.image!.enabled);
        Assert.Equal(1, rig.Completed);
    }

    /// <summary>
    /// With game time stopped, 1.2 s of steps would finish the one-second fade only if it runs on
    /// real time.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Fade_AtTimeScaleZero_HoldsOnGameTimeAndRunsOnRealTime(bool realTime, float alphaAfter)
    {
        var rig = new Rig();
        rig.Fader.realTime = realTime;
        rig.Engine.Time.timeScale = 0f;
        rig.Fader.FadeOut(1f, rig.Done);
        rig.Step(1.2f);

        Assert.Equal(alphaAfter, rig.Fader.Alpha);
        Assert.Equal(realTime ? 1 : 0, rig.Completed);
        rig.Engine.Time.timeScale = 1f;
        // The held fade now runs its full second; the real-time one is already over and must not
        // call back again.
        rig.Step(1.1f);
        Assert.Equal(1f, rig.Fader.Alpha);
        Assert.Equal(1, rig.Completed);
    }

    [Fact]
    public void Fade_StartedMidFade_StartsFromTheCurrentAlphaAndDropsTheOldCallback()
    {
        var rig = new Rig();
        int oldDone = 0;
        rig.Fader.FadeOut(1f, () => oldDone++);
        rig.Step(0.5f);
        float reached = rig.Fader.Alpha;

        rig.Fader.FadeIn(1f, rig.Done);
        rig.Engine.StepFrames(1, Dt);
        // One frame moves alpha only slightly below the value reached. A fade-in that restarted
        // from 1 would still be near 0.98 and fail.
        Assert.True(rig.Fader.Alpha < reached && rig.Fader.Alpha > reached - 0.05f);
        rig.Step(1.1f);

        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.Equal(0, oldDone);
        Assert.Equal(1, rig.Completed);
    }

    [Fact]
    public void StopAll_MidFade_ClearsAtOnceWithoutTheCallback()
    {
        var rig = new Rig();
        rig.Fader.FadeOut(1f, rig.Done);
        rig.Step(0.6f);

        rig.Fader.StopAll();
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.False(rig.Fader.IsFading);
        Assert.False(rig.Fader.image!.enabled);
        // Longer than the 0.4 s the fade had left, so a fade that survived StopAll would show up
        // here.
        rig.Step(1f);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.Equal(0, rig.Completed);

        // Nothing running: still harmless.
        rig.Fader.StopAll();
        Assert.Equal(0f, rig.Fader.Alpha);
    }

    /// <summary>
    /// No frame is stepped after FadeOut, so both the alpha and the callback must happen inside the
    /// call itself.
    /// </summary>
    [Fact]
    public void Fade_OfZeroSeconds_LandsAndCallsBackBeforeReturning()
    {
        var rig = new Rig();
        rig.Fader.FadeOut(0f, rig.Done);
        Assert.Equal(1f, rig.Fader.Alpha);
        Assert.Equal(1, rig.Completed);
        Assert.False(rig.Fader.IsFading);
    }

    [Fact]
    public void Callback_ThatStartsTheNextFade_Chains()
    {
        var rig = new Rig();
        rig.Fader.FadeOut(0.5f, () => rig.Fader.FadeIn(0.5f, rig.Done));
        // The first fade ends at 0.5 s and its callback starts the second, which must not be wiped
        // out by the first one's own ending.
        rig.Step(0.55f);
        Assert.True(rig.Fader.IsFading);
        Assert.Equal(0f, rig.Fader.TargetAlpha);
        rig.Step(0.55f);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.Equal(1, rig.Completed);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain "less
    /// than zero" test lets it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Fade_BadDuration_Throws(float duration)
    {
        var rig = new Rig();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Fader.FadeOut(duration));
        Assert.Equal("duration", ex.ParamName);
        Assert.False(rig.Fader.IsFading);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void Alpha_OutsideZeroToOne_Throws(float alpha)
    {
        var rig = new Rig();
        Assert.Equal("alpha", Assert.Throws<ArgumentOutOfRangeException>(() => rig.Fader.FadeTo(alpha, 1f)).ParamName);
        Assert.Equal("alpha", Assert.Throws<ArgumentOutOfRangeException>(() => rig.Fader.SetAlpha(alpha)).ParamName);
    }

    [Fact]
    public void Covered_DrawsOverEverythingButLetsTouchesThrough()
    {
        var rig = new Rig();
        int clicks = 0;
        rig.Button.onClick.AddListener(() => clicks++);
        Assert.DoesNotContain(rig.UI.BuildDrawList(), d => d.Graphic == rig.Fader.image);

        rig.Fader.FadeOut(0f);
        // Runs a frame after the fade so the draw list is built from an updated scene; its last
        // entry is drawn on top.
        rig.Engine.StepFrames(1, Dt);
        var list = rig.UI.BuildDrawList();
        var last = list[^1];
        Assert.Same(rig.Fader.image, last.Graphic);
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), last.Rect);

        Assert.True(rig.UI.Tap("skip"));
        Assert.Equal(1, clicks);
    }
}
