/*
 * Tests the components that hand one scene on to the next: the loading bar, the timed scene
 * changes, the object carried into gameplay, the story stages and the typed text. Each test builds
 * a small scene in a MenuWorld and moves its clock to just before and just after the expected
 * moment. The stage tests share the rows in Stages; StageOf turns a row's type into a call of the
 * generic Stage, which makes the views and puts them into the component's fields.
 */
using Ironshift.Game.Menus;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Menus;

public class HandOffTests
{
    /// <summary>
    /// A load progress of 0.9 already counts as a full bar, so the rows expect progress divided by
    /// 0.9 and capped at 1: 0.423 / 0.9 = 0.47, while both 0.9 and 1 give 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.423f, 0.47f, "47%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void Loading_MapsTheLoadingPhaseOntoTheWholeBar(float progress, float bar, string text)
    {
        float value = Loading.BarValue(progress);
        Assert.Equal(bar, value, 2);
        Assert.Equal(text, Loading.PercentText(value));
    }

    [Fact]
    public void Loading_WaitsASecond_ThenFillsTheBarAndLoadsItsScene()
    {
        var w = new MenuWorld();
        Slider? slider = null;
        Text? text = null;
        w.Start(s =>
        {
            slider = s.CreateObject("Bar").AddComponent<Slider>();
            text = s.CreateObject("Percent").AddComponent<Text>(t => t.text = "");
            // Index 3 counts from zero in MenuWorld.SceneOrder, which makes it Story.
            s.CreateObject("Loading").AddComponent<Loading>(l => { l.slider = slider; l.percentageText = text; l.SceneIndex = 3; });
        }, withAdManager: false);

        w.Run(0.95);
        Assert.Equal(("", 0f), (text!.text, slider!.value));
        // The frame on which the second runs out depends on summed float steps, so the loop goes
        // frame by frame until the text appears, with ten frames as the limit. From there the
        // following states can be checked exactly one frame apart.
        for (int i = 0; i < 10 && text.text.Length == 0; i++)
        {
            w.Frames(1);
        }
        Assert.Equal("Test", w.SceneName);
        Assert.Equal("0%", text.text);
        w.Frames(1);
        Assert.Equal(("100%", 1f), (text.text, slider.value));
        w.Frames(1);
        Assert.Equal("Story", w.SceneName);
    }

    [Fact]
    public void StartNextScene_WithItsDefaults_LoadsSceneOneAfterSixSeconds()
    {
        var w = new MenuWorld();
        // Set to something other than 60 first, so that the 60 read below must come from the
        // component.
        w.Engine.Time.targetFrameRate = -1;
        w.Start(s => s.CreateObject("Splash").AddComponent<StartNextScene>(), withAdManager: false);
        Assert.Equal(60, w.Engine.Time.targetFrameRate);

        // The two runs end at about 5.9 and 6.1 seconds, on either side of the six-second wait.
        w.Run(5.9);
        Assert.Equal("Test", w.SceneName);
        w.Run(0.2);
        Assert.Equal("Splash", w.SceneName);
    }

    [Fact]
    public void DonotDestroy_CarriesItsObjectIntoGamePlay_AfterThreeSeconds_AndKeepsIt()
    {
        var w = new MenuWorld();
        w.Start(s =>
        {
            var music = s.CreateObject("Music");
            music.AddComponent<AudioSource>(a => a.loop = true);
            music.AddComponent<DonotDestroy>();
        }, withAdManager: false);

        w.Run(2.9);
        Assert.Equal("Test", w.SceneName);
        w.Run(0.2);
        Assert.Equal("GamePlay", w.SceneName);
        var music = w.Engine.ActiveScene.Find("Music");
        Assert.NotNull(music);

        // A second scene change shows that the object outlives more than the move into GamePlay.
        w.Engine.LoadScene("MainMenu");
        w.Run(5);
        Assert.Equal("MainMenu", w.SceneName);
        Assert.True(w.Engine.ActiveScene.Find("Music")!.IsAlive);
        // Single also rules out a second copy of the object left by the scene changes.
        Assert.Single(w.Engine.ActiveScene.AllObjects, o => o.Name == "Music");
    }

    /// <summary>One stage component with its views; the stage's object is <paramref name="stageActive"/> at start.</summary>
    private static (MenuWorld w, Component stage, Dictionary<string, GameObject> views) Stage<T>(string[] viewNames, bool stageActive = true)
        where T : Component, new()
    {
        var w = new MenuWorld();
        var views = new Dictionary<string, GameObject>();
        T? stage = null;
        w.Start(s =>
        {
            foreach (var v in viewNames)
            {
                views[v] = s.CreateObject(v);
            }
            var host = s.CreateObject("Stage");
            stage = host.AddComponent<T>();
            var type = typeof(T);
            foreach (var v in viewNames)
            {
                // The view names double as field names: GetField finds a public field only, and a
                // name that matches none gives null and fails here.
                type.GetField(v)!.SetValue(stage, views[v]);
            }
            // Switching the host off inside the build callback comes before the first frame, so an
            // inactive stage has not begun its wait when the test takes over.
            host.SetActive(stageActive);
        }, withAdManager: false);
        return (w, stage!, views);
    }

    /// <summary>
    /// Each row gives the stage type, its wait in seconds, the names of its view fields, and
    /// whether each of those views is active once the wait is over. In the first row only
    /// SpaceShipComing is on after 30 seconds.
    /// </summary>
    public static TheoryData<Type, float, string[], bool[]> Stages => new()
    {
        { typeof(nextsceneforspaceshipcoming), 30f, ["CityLife", "SpaceShipComing", "text"], [false, true, false] },
        { typeof(nextsceneforspaceshipinnerview), 26f, ["InnerView", "SpaceshipComing", "panel"], [true, false, false] },
        { typeof(nextsceneforattack), 25f, ["Attack", "InnerView", "panel"], [true, false, false] },
        { typeof(nextsceneFormainmenu), 45f, ["loadingpanel", "panel"], [true, false] },
    };

    private static (MenuWorld w, Component stage, Dictionary<string, GameObject> views) StageOf(Type type, string[] views, bool active = true)
    {
        // The stage type is known only at run time, so the private generic method is looked up by
        // name and closed over that type before the call.
        var method = typeof(HandOffTests).GetMethod(nameof(Stage), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        return ((MenuWorld, Component, Dictionary<string, GameObject>))method.MakeGenericMethod(type).Invoke(null, [views, active])!;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Stage_SwitchesItsViewsOnceItsWaitIsOver(Type type, float wait, string[] views, bool[] after)
    {
        var (w, _, objects) = StageOf(type, views);
        // Each view starts in the opposite of its end state, so a view the stage leaves alone
        // makes the test fail.
        foreach (var v in views)
        {
            objects[v].SetActive(!after[Array.IndexOf(views, v)]);
        }

        w.Run(wait - 0.1);
        Assert.Equal(after.Select(a => !a), views.Select(v => objects[v].ActiveSelf));
        w.Run(0.2);
        Assert.Equal(after, views.Select(v => objects[v].ActiveSelf));
        Assert.Equal("Test", w.SceneName);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Stage_WaitBeginsWhenTheStageIsFirstActivated(Type type, float wait, string[] views, bool[] after)
    {
        var (w, stage, objects) = StageOf(type, views, active: false);
        // More than the full wait passes while the stage is inactive, and the views must still be
        // on, as they were created.
        w.Run(wait + 1);
        Assert.All(views, v => Assert.True(objects[v].ActiveSelf));

        stage.gameObject.SetActive(true);
        // Counting starts afresh at activation: the time spent inactive must not shorten the wait.
        w.Run(wait - 0.1);
        Assert.All(views, v => Assert.True(objects[v].ActiveSelf));
        w.Run(0.2);
        Assert.Equal(after, views.Select(v => objects[v].ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Stage_Skip_LoadsTheMainMenuAtOnce(Type type, float wait, string[] views, bool[] after)
    {
        // The shared rows also carry the wait and the end states, which play no part in skipping.
        _ = wait;
        _ = after;
        var (w, stage, _) = StageOf(type, views);
        w.Run(1);

        // The stage is held as a plain Component here, so its method is called by name.
        stage.SendCall("skip");
        w.Frames(1);

        Assert.Equal("MainMenu", w.SceneName);
        // Checks the constant against the build order too: the main menu has to sit at
        // SkipSceneIndex.
        Assert.Equal(StoryStages.SkipSceneIndex, w.Engine.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// There is one step for each prefix, the empty one included: "Hello" takes 5 + 1 = 6 steps and
    /// an empty text takes one.
    /// </summary>
    [Theory]
    [InlineData("Hello", 6)]
    [InlineData("", 1)]
    public void TypeWriter_TypesLPlusOneSteps_WithASoundEach(string full, int steps)
    {
        var w = new MenuWorld();
        var tick = AudioClip.Tone("tick", 1200, 0.02f);
        Text? text = null;
        TypeWritterEffect? typer = null;
        var seen = new List<string>();
        w.Start(s =>
        {
            var go = s.CreateObject("Story");
            text = go.AddComponent<Text>();
            var source = go.AddComponent<AudioSource>(a => a.playOnAwake = false);
            typer = go.AddComponent<TypeWritterEffect>(t => { t.FullText = full; t.asource = source; t.aclip = tick; });
        }, withAdManager: false);
        // Start has already run a frame, so the list begins with the empty prefix.
        seen.Add(text!.text);
        // Sixty frames make one second, twice what the five letters of "Hello" need at a tenth of
        // a second each.
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            // Only changes are noted, so the list holds each text once, in the order it appeared.
            if (seen[^1] != text.text)
            {
                seen.Add(text.text);
            }
        }

        Assert.Equal(Enumerable.Range(0, full.Length + 1).Select(i => full[..i]), seen);
        Assert.Equal(steps, w.Audio.PlayCount(tick));
        var plays = w.Audio.Played.Where(p => p.Clip == tick).Select(p => p.StartedAt).ToList();
        // Six steps have five gaps between them, so first and last sound lie 5 * 0.1 = 0.5 seconds
        // apart; a single step gives 0.
        Assert.Equal((steps - 1) * 0.1, plays[^1] - plays[0], 1);
        Assert.Equal(full, typer!.Shown);
    }

    [Fact]
    public void TypeWriter_StopsWhenHidden_AndDoesNotStartAgain()
    {
        var w = new MenuWorld();
        GameObject? go = null;
        w.Start(s =>
        {
            go = s.CreateObject("Story");
            go.AddComponent<Text>();
            go.AddComponent<TypeWritterEffect>(t => t.FullText = "Ironshift");
        }, withAdManager: false);
        // A quarter of a second is enough for only a few of the nine letters, so hiding catches
        // the typing part way.
        w.Run(0.25);
        go!.SetActive(false);
        string shown = go.GetComponent<TypeWritterEffect>()!.Shown;
        w.Run(1);
        go.SetActive(true);
        w.Run(2);

        Assert.Equal(shown, go.GetComponent<TypeWritterEffect>()!.Shown);
        // Without this check a text that was complete before it was hidden would pass the line
        // above and prove nothing.
        Assert.NotEqual("Ironshift", shown);
    }
}
