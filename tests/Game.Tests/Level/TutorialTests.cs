/*
 * Checks the tutorial from its first clip to the start of the level, on a TutorialRig whose clock
 * starts with the UI. Each clip is followed by a dip to black, its caption and a second dip; after
 * the last one the story lines are typed and an OK button starts the level. Tests move with StepTo
 * or Record, which step frames until a given game time and so need game time to be running.
 * Expected times are sums of clip lengths, 7 s of waits per clip and 0.05 s per typed character.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Level;

public class TutorialTests
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// Clearing the caption leaves one space, not an empty text, and Record quotes what it finds.
    /// </summary>
    private const string Blank = "caption ' '";

    private static Dictionary<string, int> Watched => new() { [ProgressKeys.Skip] = 1 };

    /// <summary>
    /// The names are compared first, which checks the order and also that both lists are equally
    /// long, as the indexing below needs. Times may be off by 1.5 frames, or 25 ms, since changes
    /// land on whole frames and Record rounds to 0.01 s.
    /// </summary>
    private static void AssertTimeline((double at, string what)[] expected, List<(double at, string what)> seen)
    {
        Assert.Equal(expected.Select(e => e.what), seen.Select(s => s.what));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(seen[i].at - expected[i].at) <= 1.5 * Frame,
                $"'{seen[i].what}' came at {seen[i].at:0.###} s, expected {expected[i].at} s");
        }
    }

    [Fact]
    public void Clips_PlayInOrderEachWithItsCaptionBetweenDipsToBlack()
    {
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = [4f, 5f] });
        Assert.True(rig.Clips[0].ActiveSelf);
        Assert.False(rig.Clips[1].ActiveSelf);
        Assert.Null(rig.Gm.activePlayer);

        var seen = rig.Record(25);

        // When a clip's time is up the cover starts; 2 s later its caption shows, 3 s after that
        // the cover returns, and 2 s later the next clip takes over. Clip 0 therefore leaves at 4
        // + 7 = 11 s, and clip 1 is covered at 11 + 5 = 16 s and leaves at 16 + 7 = 23 s, where
        // the story opens.
        AssertTimeline(
        [
            (4, "cover"),
            (6, "box on"), (6, "caption 'Caption0'"), (6, "clear"),
            (9, "cover"),
            (11, "Clip0 off"), (11, "Clip1 on"), (11, "box off"), (11, Blank), (11, "clear"),
            (16, "cover"),
            (18, "box on"), (18, "caption 'Caption1'"), (18, "clear"),
            (21, "cover"),
            (23, "Clip1 off"), (23, "box off"), (23, Blank), (23, "clear"), (23, "story on"),
        ], seen);
        Assert.Equal(1, rig.SkipKey);
        Assert.False(rig.Ui.ClipsPlaying);
        Assert.Same(rig.Gm.robotPlayer, rig.Gm.activePlayer);
        Assert.True(rig.Gm.robotPlayer!.Transform.Position.Z <= -10f, "the robot stands on a start point");
        Assert.All(rig.Gm.canvas, c => Assert.True(c.ActiveSelf));
    }

    /// <summary>
    /// The story is due at 4 + 5 + 6 + 3 * 7 = 36 s and at 2 + 7 = 9 s; the checks stand three
    /// frames either side.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4f, 5f, 6f }, 36.0)]
    [InlineData(new[] { 2f }, 9.0)]
    public void Story_StartsAfterEveryClipAndItsSevenSecondsOfWaits(float[] times, double storyAt)
    {
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = times });
        rig.StepTo(storyAt - 0.05);
        Assert.False(rig.Story.ActiveSelf);
        Assert.Equal(0, rig.SkipKey);

        rig.StepTo(storyAt + 0.05);
        Assert.True(rig.Story.ActiveSelf);
        Assert.Equal(1, rig.SkipKey);
    }

    [Fact]
    public void Clips_NoneConfigured_PlaceTheRobotStartTheStoryAndStoreSkipAtOnce()
    {
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = [] });
        // No step is needed here: the rig has already run the first frame, and without clips that
        // is enough to open the story.
        Assert.True(rig.Story.ActiveSelf);
        Assert.Equal(1, rig.SkipKey);
        Assert.Same(rig.Gm.robotPlayer, rig.Gm.activePlayer);
    }

    [Fact]
    public void Story_TypesTwentyCharactersInASecondThenPausesBeforeAppendingTheNextLine()
    {
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = [] });
        var lines = rig.Ui.initialStory;
        lines[1].text = "> ";

        // A character comes every 0.05 s from time 0, so the eleventh is due at 0.5 s; ten are
        // accepted in case it lands a frame late.
        rig.StepTo(0.51);
        Assert.InRange(lines[0].text.Length, 10, 11);
        Assert.StartsWith("ABCDEFGHIJ", lines[0].text, StringComparison.Ordinal);
        rig.StepTo(1.01);
        Assert.Equal("ABCDEFGHIJKLMNOPQRST", lines[0].text);
        rig.StepTo(2.45);
        Assert.Equal("> ", lines[1].text);
        // The twentieth character came at 0.95 s, so the second line starts 0.05 + 1.5 s later, at
        // 2.5 s, behind the text already there. The typing sound has then played 20 + 1 times.
        rig.StepTo(2.52);
        Assert.Equal("> x", lines[1].text);
        Assert.Equal(21, rig.Level.Audio.PlayCount(rig.TypingClip));

        // The last character at 2.6 s, then 0.05 + 1.5 s, then 2 s more for the OK button.
        rig.StepTo(6.1);
        Assert.Equal("> xyz", lines[1].text);
        Assert.False(rig.OkButton.ActiveSelf);
        Assert.False(rig.Ui.instructionSound!.isPlaying);
        rig.StepTo(6.2);
        Assert.True(rig.OkButton.ActiveSelf);
        Assert.Equal(23, rig.Level.Audio.PlayCount(rig.TypingClip));
    }

    public static TheoryData<double> SkipMoments => new()
    {
        2.0,   // while the first clip plays
        5.0,   // in the first dip to black
        7.5,   // during the first caption
        10.0,  // in the second dip
        13.0,  // while the second clip plays
    };

    [Theory]
    [MemberData(nameof(SkipMoments))]
    public void Skip_AtAnyMoment_EndsTheClipsForGoodAndStartsTheStoryWithoutStoringSkip(double at)
    {
        // With these lengths the first dip runs from 4 to 6 s, the caption until 9, the second dip
        // until 11 and the second clip until 16, so each moment falls into a different phase.
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = [4f, 5f, 6f] });
        rig.StepTo(at);

        rig.Ui.Skip_Logic();

        // No frame is stepped before these checks: the skip must take effect within the call
        // itself.
        Assert.False(rig.Box.ActiveSelf);
        Assert.All(rig.Clips, c => Assert.False(c.ActiveSelf));
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.False(rig.Fader.IsFading);
        Assert.True(rig.Ui.clipAudio!.mute);
        Assert.True(rig.Story.ActiveSelf);
        Assert.False(rig.Ui.ClipsPlaying);
        var robot = rig.Gm.robotPlayer!;
        Assert.Same(robot, rig.Gm.activePlayer);
        Assert.All(rig.Gm.canvas, c => Assert.True(c.ActiveSelf));

        // Moved off its start point: a second placing would put it back on one.
        var away = new Vector3(100f, 0f, 100f);
        robot.Transform.Position = away;
        // Left alone, the clips would run 15 + 21 = 36 s, so 40 s is enough to reveal any step
        // still pending. Record does not watch the story's text, so its typing adds no entry.
        var later = rig.Record(at + 40);

        Assert.Empty(later);
        Assert.Equal(away, robot.Transform.Position);
        Assert.True(rig.OkButton.ActiveSelf);
        Assert.Equal(0, rig.SkipKey);
    }

    [Fact]
    public void SkipButton_HiddenOnAFirstVisit_ShownOnceTheClipsWereWatchedToTheEnd()
    {
        var first = new TutorialRig();
        Assert.False(first.Ui.skipButton!.ActiveSelf);
        // The default clips end at 4 + 7 + 5 + 7 = 23 s. The second rig has a level of its own and
        // gets the key through its setup.
        first.StepTo(24);
        Assert.Equal(1, first.SkipKey);

        var next = new TutorialRig(new TutorialSetup { Keys = Watched });
        Assert.True(next.Ui.skipButton!.ActiveSelf);
        Assert.True(next.Ui.ClipsPlaying);
    }

    [Fact]
    public void Level_TimerAndSpawnsWaitForTheOkButton_WhichStartsItAndHandsOverTheControls()
    {
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = [1f] });
        var f = rig.Level;
        // The story opens at 1 + 7 = 8 s and its OK button follows about 6.15 s later, so at 30 s
        // the level waits for the press alone.
        rig.StepTo(30);
        Assert.True(rig.OkButton.ActiveSelf);
        Assert.True(f.Timer.stop);
        Assert.Empty(f.Enemies());
        Assert.All(rig.Gm.Levels!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(rig.Gm.bars!.ActiveSelf);
        Assert.False(rig.Gm.joyStick!.ActiveSelf);
        Assert.False(rig.Ui.playerControls!.ActiveSelf);
        Assert.NotNull(rig.Ui.ClipsCopy);

        // A pause left on does not hold the level that the OK button starts.
        f.Engine.Time.timeScale = 0f;
        rig.Ui.DisableInitialStory();

        Assert.Equal(1f, f.Engine.Time.timeScale);
        Assert.False(rig.Story.ActiveSelf);
        Assert.True(rig.Gm.Levels.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(f.Timer.stop);
        Assert.True(rig.Gm.bars.ActiveSelf);
        Assert.True(rig.Gm.joyStick.ActiveSelf);
        Assert.True(rig.Ui.playerControls.ActiveSelf);
        f.Frames(1);
        Assert.Null(rig.Ui.ClipsCopy);
        f.Step(3.1f);
        Assert.Equal(3, f.Enemies().Count);
    }

    [Fact]
    public void Pause_DuringADip_HoldsTheClipTheFadeAndTheNextCaption()
    {
        var rig = new TutorialRig();
        var f = rig.Level;
        // The cover starts at 4 s and takes one second, so here it is about half done.
        rig.StepTo(4.5);
        float alpha = rig.Fader.Alpha;
        Assert.InRange(alpha, 0.4f, 0.6f);

        rig.Ui.Pause();
        double realBefore = f.Engine.Time.unscaledTime;
        // StepTo would never return here, as it waits for game time, which stands still during the
        // pause. Unscaled time proves that the 10 s did pass.
        f.Step(10f);

        Assert.True(f.Engine.Time.unscaledTime - realBefore >= 9.99);
        Assert.Equal(4.5, rig.Now, 2);
        Assert.Equal(alpha, rig.Fader.Alpha);
        Assert.True(rig.Clips[0].ActiveSelf);
        Assert.False(rig.Box.ActiveSelf);

        // Game time picks up where it stopped: the caption still comes 6 s into the clips.
        rig.Ui.Resume();
        // The cover was already under way when this recording starts, so it is not among the
        // expected changes.
        var seen = rig.Record(6.5);
        AssertTimeline([(6, "box on"), (6, "caption 'Caption0'"), (6, "clear")], seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(19)]
    public void LaterLevels_NeverPlayTheClipsOrTheStory_ButShowTheSkipButton(int level)
    {
        var rig = new TutorialRig(new TutorialSetup { Level = level, Keys = Watched });
        var seen = rig.Record(30);

        Assert.Empty(seen);
        Assert.Null(rig.Ui.ClipsCopy);
        Assert.False(rig.Ui.ClipsPlaying);
        Assert.False(rig.Story.ActiveSelf);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.True(rig.Ui.skipButton!.ActiveSelf);
        Assert.False(rig.Level.Timer.stop);
    }

    [Fact]
    public void ClipsCopy_ShortOfAClipAndSilent_PassesOverTheMissingClipAndStillEnds()
    {
        var rig = new TutorialRig(new TutorialSetup { ClipTimes = [1f, 1f], TemplateChildren = 1, ClipSound = false });
        Assert.Null(rig.Ui.clipAudio);
        Assert.NotNull(rig.Ui.animationClips[0]);
        Assert.Null(rig.Ui.animationClips[1]);
        Assert.Contains(rig.Level.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("clip 1", StringComparison.Ordinal));

        // Two clips of 1 + 7 s make 16 s, so the story must be up by now even if the missing clip
        // takes its full share.
        rig.StepTo(16.1);
        Assert.True(rig.Story.ActiveSelf);
        Assert.Equal(1, rig.SkipKey);
    }

    [Fact]
    public void Skip_WithoutAClipSound_MutesNothingAndStillStartsTheStory()
    {
        var rig = new TutorialRig(new TutorialSetup { ClipSound = false });
        rig.StepTo(1);
        rig.Ui.Skip_Logic();
        rig.StepTo(2);
        Assert.True(rig.Story.ActiveSelf);
        Assert.DoesNotContain(rig.Level.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
