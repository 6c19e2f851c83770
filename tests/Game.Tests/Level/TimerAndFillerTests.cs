/*
 * Checks the level countdown and the looping fill of a loading image by stepping the engine
 * through fixed amounts of time. Tests that need the lose dialogue, the pause or sounds run on a
 * LevelFixture; the others build a bare scene around the component under test. There a timer
 * counts down once StartTimer is called. Expected values follow from the time stepped, mostly
 * frame counts times ExactDt.
 */
using Ironshift.Game.Level;
using Timer = Ironshift.Game.Level.Timer;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

public class TimerAndFillerTests
{
    // A binary fraction of a second, so the time left lands on exactly 0.
    private const float ExactDt = 1f / 64f;

    [Fact]
    public void Timer_LosesInFirstFrameBelowZero_NotAtZero_AndOnlyOnce()
    {
        var f = new LevelFixture(new LevelSetup { Level = 1 });
        f.Frames(1);
        f.Timer.StartTimer(90f);
        // 90 s at 64 frames a second is 5760 steps, each exact in binary, so timeLeft ends on 0
        // without rounding. Zero does not lose yet; the next frame takes it to -1/64 and does.
        f.Engine.StepFrames(90 * 64, ExactDt);
        Assert.Equal(0f, f.Timer.timeLeft);
        Assert.False(f.Timer.stop);
        Assert.False(f.Ui.LoseDialouge!.ActiveSelf);

        f.Engine.StepFrames(1, ExactDt);
        Assert.True(f.Timer.stop);
        Assert.True(f.Ui.LoseDialouge.ActiveSelf);
        Assert.Equal(0f, f.Timer.Minutes);
        Assert.Equal(0f, f.Timer.Seconds);
        Assert.Equal(0f, f.Engine.Time.timeScale);

        float left = f.Timer.timeLeft;
        // Losing froze game time. It is set running again because a frozen clock would hold
        // timeLeft still by itself, and the checks below would prove nothing about stop.
        f.Engine.Time.timeScale = 1f;
        f.Engine.StepFrames(120, ExactDt);
        Assert.Equal(left, f.Timer.timeLeft);
        Assert.Equal(1, f.Audio.PlayCount(f.LoseSound));
        Assert.Equal(f.Timer.timeSlider!.minValue, f.Timer.timeSlider.value);
    }

    // (time left after one frame, minutes, seconds)
    [Theory]
    [InlineData(59.999f, 0f, 59f)]
    [InlineData(60f, 1f, 0f)]
    [InlineData(125.5f, 2f, 5f)]
    [InlineData(0.25f, 0f, 0f)]
    public void Timer_SplitsTimeLeftIntoWholeMinutesAndSeconds(float left, float minutes, float seconds)
    {
        var engine = new Engine();
        Timer? timer = null;
        engine.CreateScene("T", s => timer = s.CreateObject("Timer").AddComponent<Timer>());
        engine.Step(ExactDt);
        // The next frame takes one ExactDt off, so the time left becomes the row's value: 125.5 s
        // splits into 2 minutes and 5 seconds, with the half second dropped.
        timer!.StartTimer(left + ExactDt);
        engine.Step(ExactDt);
        Assert.Equal(minutes, timer.Minutes);
        Assert.Equal(seconds, timer.Seconds);
    }

    [Fact]
    public void Timer_Stopped_DoesNothing()
    {
        var engine = new Engine();
        Timer? timer = null;
        engine.CreateScene("T", s => timer = s.CreateObject("Timer").AddComponent<Timer>());
        engine.StepFrames(100);
        Assert.Equal(Timer.InitialTimeLeft, timer!.timeLeft);
    }

    [Fact]
    public void Timer_PauseOfAnyLength_DoesNotShortenTheLevel()
    {
        var f = new LevelFixture(new LevelSetup { Level = 1 });
        f.Frames(1);
        f.Timer.StartTimer(10f);
        f.Step(4f);
        f.Ui.Pause();
        f.Step(60f);
        f.Ui.Resume();
        // Played time is now 4 + 5.9 = 9.9 s of 10, and the 0.2 s below passes the limit. The 60
        // paused seconds must not count.
        f.Step(5.9f);
        Assert.False(f.Ui.LoseDialouge!.ActiveSelf);
        f.Step(0.2f);
        Assert.True(f.Ui.LoseDialouge.ActiveSelf);
    }

    [Fact]
    public void Filler_FillsInTenSecondsThenStartsAgain_AndRestartsEmptyWhenShown()
    {
        var engine = new Engine();
        Image? image = null;
        Filler? filler = null;
        engine.CreateScene("T", s =>
        {
            var go = s.CreateObject("Loading");
            image = go.AddComponent<Image>();
            filler = go.AddComponent<Filler>();
        });
        engine.StepFrames(5 * 64, ExactDt);
        Assert.Equal(0.5f, image!.fillAmount, 3);
        // 319 more frames make 639 of 640, a fill of about 0.998. The frame that completes the ten
        // seconds reads 0, not 1.
        engine.StepFrames(5 * 64 - 1, ExactDt);
        Assert.InRange(image.fillAmount, 0.99f, 1f);
        engine.StepFrames(1, ExactDt);
        Assert.Equal(0f, image.fillAmount);
        engine.StepFrames(64, ExactDt);
        Assert.Equal(0.1f, image.fillAmount, 3);

        image.gameObject.SetActive(false);
        image.gameObject.SetActive(true);
        Assert.Equal(0f, filler!.CurrentAmount);
        engine.StepFrames(32, ExactDt);
        Assert.Equal(0.05f, image.fillAmount, 3);
    }
}
