using System.Globalization;
using Ironshift.Game.Level;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>What the tutorial of a rig is made of.</summary>
public sealed record TutorialSetup
{
    public int Level { get; init; }
    public float[] ClipTimes { get; init; } = [4f, 5f];

    /// <summary>Children of the clips template; by default one per clip.</summary>
    public int? TemplateChildren { get; init; }

    public string[] Story { get; init; } = ["ABCDEFGHIJKLMNOPQRST", "xyz"];
    public bool ClipSound { get; init; } = true;
    public IReadOnlyDictionary<string, int>? Keys { get; init; }
}

/// <summary>
/// A <see cref="LevelFixture"/> level with the tutorial's objects added before its first frame: a fader, a clips
/// template (clip i is named "Clip" + i), a caption box laid out as box / frame / body / caption, a story panel
/// with one text per line, its OK button and a typing sound. <see cref="Record"/> steps frame by frame and writes
/// down every change a player would see, with its time since the UI started.
/// </summary>
public sealed class TutorialRig
{
    public TutorialRig(TutorialSetup? setup = null)
    {
        Setup = setup ?? new TutorialSetup();
        Level = new LevelFixture(new LevelSetup { Level = Setup.Level, Keys = Setup.Keys });
        var scene = Level.Engine.ActiveScene;
        var ui = Level.Ui;
        Fader = ScreenFader.Create(scene);
        int clips = Setup.ClipTimes.Length;
        int children = Setup.TemplateChildren ?? clips;
        bool sound = Setup.ClipSound;
        ui.animObjects = new Template("Clips", s =>
        {
            var root = s.CreateObject("Clips");
            if (sound)
            {
                root.AddComponent<AudioSource>(a => { a.clip = MusicClip; a.loop = true; });
            }
            for (int i = 0; i < children; i++)
            {
                s.CreateObject("Clip" + i.ToString(CultureInfo.InvariantCulture), root.Transform).SetActive(false);
            }
            return root;
        });
        ui.animationClips = new GameObject?[clips];
        ui.animClipsTime = Setup.ClipTimes;
        ui.animClipsText = [.. Enumerable.Range(0, clips).Select(i => "Caption" + i.ToString(CultureInfo.InvariantCulture))];

        var box = scene.CreateObject("InstructionBox");
        var frame = scene.CreateObject("Frame", box.Transform);
        var body = scene.CreateObject("Body", frame.Transform);
        Caption = scene.CreateObject("Caption", body.Transform).AddComponent<Text>();
        box.SetActive(false);
        ui.instructionBox = box;

        var story = scene.CreateObject("InitialDialogue");
        ui.initialStory = [.. Setup.Story.Select((_, i) => scene.CreateObject($"Line{i}", story.Transform).AddComponent<Text>())];
        var ok = scene.CreateObject("DisableInitialStory", story.Transform);
        ok.SetActive(false);
        story.SetActive(false);
        ui.initialDialogue = story;
        ui.okBtn = ok;
        ui.ss = Setup.Story;
        ui.instructionSound = scene.CreateObject("Typing").AddComponent<AudioSource>(a => { a.clip = TypingClip; a.playOnAwake = false; });

        // The UI starts in the first frame; times are measured from there.
        Level.Frames(1);
        Origin = Level.Engine.Time.time;
    }

    public TutorialSetup Setup { get; }
    public LevelFixture Level { get; }
    public ScreenFader Fader { get; }
    public Text Caption { get; }
    public AudioClip MusicClip { get; } = AudioClip.Silence("ClipMusic", 2f);
    public AudioClip TypingClip { get; } = AudioClip.Silence("Typing", 0.05f);
    public double Origin { get; }

    public UIManager Ui => Level.Ui;
    public GameManager Gm => Level.Gm;
    public double Now => Level.Engine.Time.time - Origin;
    public GameObject Story => Ui.initialDialogue!;
    public GameObject Box => Ui.instructionBox!;
    public GameObject OkButton => Ui.okBtn!;

    /// <summary>The clip objects of the copy, whatever the UI collected.</summary>
    public IReadOnlyList<GameObject> Clips => Ui.ClipsCopy?.Transform.Children.Select(c => c.GameObject).ToList() ?? [];

    public int SkipKey => Level.Store.GetInt(ProgressKeys.Skip);

    /// <summary>Steps until <paramref name="seconds"/> after the UI started.</summary>
    public void StepTo(double seconds)
    {
        while (Now < seconds - 1e-6)
        {
            Level.Frames(1);
        }
    }

    /// <summary>Steps to <paramref name="until"/> and returns what changed, in the order a frame shows it: clips,
    /// caption box, caption, fader direction ("cover", "clear"), story panel.</summary>
    public List<(double at, string what)> Record(double until)
    {
        var seen = new List<(double, string)>();
        var clips = Clips;
        var shown = clips.Select(c => c.ActiveSelf).ToArray();
        bool box = Box.ActiveSelf, story = Story.ActiveSelf;
        string caption = Caption.text;
        float target = Fader.TargetAlpha;
        while (Now < until - 1e-6)
        {
            Level.Frames(1);
            double t = Math.Round(Now, 2);
            for (int i = 0; i < clips.Count; i++)
            {
                if (clips[i].ActiveSelf != shown[i])
                {
                    shown[i] = clips[i].ActiveSelf;
                    seen.Add((t, $"{clips[i].Name} {(shown[i] ? "on" : "off")}"));
                }
            }
            if (Box.ActiveSelf != box)
            {
                box = Box.ActiveSelf;
                seen.Add((t, box ? "box on" : "box off"));
            }
            if (Caption.text != caption)
            {
                caption = Caption.text;
                seen.Add((t, $"caption '{caption}'"));
            }
            if (Fader.TargetAlpha != target)
            {
                target = Fader.TargetAlpha;
                seen.Add((t, target == 1f ? "cover" : "clear"));
            }
            if (Story.ActiveSelf != story)
            {
                story = Story.ActiveSelf;
                seen.Add((t, story ? "story on" : "story off"));
            }
        }
        return seen;
    }
}
