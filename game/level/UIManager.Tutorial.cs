using System.Collections;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

// The tutorial clips and the opening story of level 0. The clips play one after another, each followed by its
// caption between two dips of the screen to black; then the robot is placed and the story is typed line by line,
// and its OK button starts the level. Every wait is game time, so the pause panel holds the whole tutorial.
public sealed partial class UIManager
{
    /// <summary>Seconds each dip of the screen to black, and each return from it, takes.</summary>
    public const float ClipFadeSeconds = 1f;

    /// <summary>Wait after the screen starts to dip, before the caption comes up.</summary>
    public const float ClipDarkSeconds = 2f;

    /// <summary>Seconds the caption is read before the screen dips again.</summary>
    public const float CaptionSeconds = 3f;

    /// <summary>Wait after the second dip, before the clip and its caption are put away.</summary>
    public const float CaptionOutSeconds = 2f;

    /// <summary>Seconds between two typed characters of the story.</summary>
    public const float TypeSeconds = 0.05f;

    /// <summary>Pause after each typed story line.</summary>
    public const float LinePauseSeconds = 1.5f;

    /// <summary>Wait after the last line before the OK button shows.</summary>
    public const float OkDelaySeconds = 2f;

    /// <summary>What an emptied caption holds: one space, so the box keeps its line height.</summary>
    public const string BlankCaption = " ";

    private static readonly WaitForSeconds DarkWait = new(ClipDarkSeconds);
    private static readonly WaitForSeconds CaptionWait = new(CaptionSeconds);
    private static readonly WaitForSeconds CaptionOutWait = new(CaptionOutSeconds);
    private static readonly WaitForSeconds TypeWait = new(TypeSeconds);
    private static readonly WaitForSeconds LineWait = new(LinePauseSeconds);
    private static readonly WaitForSeconds OkWait = new(OkDelaySeconds);

    /// <summary>Template holding the clips as its children, in playing order.</summary>
    public Template? animObjects;

    /// <summary>The audio source on the root of the clips copy.</summary>
    public AudioSource? clipAudio;

    /// <summary>The clip objects; entry i is child i of the clips copy.</summary>
    public GameObject?[] animationClips = [];

    /// <summary>Seconds clip i plays before its caption.</summary>
    public float[] animClipsTime = [];

    /// <summary>Caption of clip i.</summary>
    public string[] animClipsText = [];

    /// <summary>The caption box; its caption is the text on child 0 of child 0 of child 0.</summary>
    public GameObject? instructionBox;

    /// <summary>Typing sound of the story.</summary>
    public AudioSource? instructionSound;

    /// <summary>The story panel's OK button, hidden until the typing ends.</summary>
    public GameObject? okBtn;

    /// <summary>The story panel.</summary>
    public GameObject? initialDialogue;

    /// <summary>One text widget per story line.</summary>
    public Text[] initialStory = [];

    /// <summary>The story lines.</summary>
    public string[] ss = [];

    private bool hasSkipped;
    private GameObject? temp;
    private SequenceHandle _clipSequence;
    private ScreenFader? _fader;

    /// <summary>True while the clip sequence runs: from level 0's start until its last clip ends or a skip.</summary>
    public bool ClipsPlaying => _clipSequence.IsRunning;

    /// <summary>The copy of <see cref="animObjects"/> in this scene, until the story's OK button removes it.</summary>
    public GameObject? ClipsCopy => temp is { IsAlive: true } ? temp : null;

    // The scene's fader, looked up the first time a clip or a skip needs it; a scene without one just cuts.
    private ScreenFader? Fader => _fader is { IsAlive: true } ? _fader : _fader = FindObjectOfType<ScreenFader>(includeInactive: true);

    /// <summary>Start step for level 0: copies the clips into the scene and collects them.</summary>
    private void PrepareTutorialClips()
    {
        if (animObjects is null)
        {
            return;
        }
        temp = Instantiate(animObjects);
        clipAudio = temp.GetComponent<AudioSource>();
        var root = temp.Transform;
        for (int i = 0; i < animationClips.Length; i++)
        {
            if (i < root.ChildCount)
            {
                animationClips[i] = root.GetChild(i).GameObject;
            }
            else
            {
                animationClips[i] = null;
                Log.Warning($"'{name}' UIManager: clip {i} has no child in the '{animObjects.Name}' copy, which has {root.ChildCount}; the clip is passed over");
            }
        }
    }

    /// <summary>Last start step for level 0: begins the clip sequence.</summary>
    private void StartTutorialClips() => _clipSequence = StartCoroutine(WaitAnimationClip());

    /// <summary>
    /// The clip sequence: each clip plays its time, the screen dips to black, the caption comes up as it clears
    /// and is read, the screen dips again and clears on the next clip. After the last one the robot is placed,
    /// the story starts and "Skip" is stored, so later visits offer the skip button. A skip ends it before its
    /// next step.
    /// </summary>
    public IEnumerator WaitAnimationClip()
    {
        for (int i = 0; i < animationClips.Length; i++)
        {
            if (hasSkipped)
            {
                yield break;
            }
            var clip = animationClips[i];
            clip?.SetActive(true);
            yield return new WaitForSeconds(i < animClipsTime.Length ? animClipsTime[i] : 0f);
            if (hasSkipped)
            {
                yield break;
            }
            Fader?.FadeOut(ClipFadeSeconds);
            yield return DarkWait;
            if (hasSkipped)
            {
                yield break;
            }
            instructionBox?.SetActive(true);
            Fader?.FadeIn(ClipFadeSeconds);
            SetCaption(i < animClipsText.Length ? animClipsText[i] : BlankCaption);
            yield return CaptionWait;
            if (hasSkipped)
            {
                yield break;
            }
            Fader?.FadeOut(ClipFadeSeconds);
            yield return CaptionOutWait;
            if (hasSkipped)
            {
                yield break;
            }
            SetCaption(BlankCaption);
            instructionBox?.SetActive(false);
            clip?.SetActive(false);
            Fader?.FadeIn(ClipFadeSeconds);
        }
        if (hasSkipped)
        {
            yield break;
        }
        PlaceRobot();
        ShowInstruction();
        Engine.Store.SetInt(ProgressKeys.Skip, 1);
    }

    /// <summary>Skip button: ends the clips at once, places the robot and starts the story. Stores nothing: the
    /// button only shows once "Skip" is already 1.</summary>
    public void Skip_Logic()
    {
        hasSkipped = true;
        instructionBox?.SetActive(false);
        Fader?.StopAll();
        StopCoroutine(_clipSequence);
        if (clipAudio is not null)
        {
            clipAudio.mute = true;
        }
        foreach (var clip in animationClips)
        {
            clip?.SetActive(false);
        }
        PlaceRobot();
        ShowInstruction();
    }

    /// <summary>Shows the story panel and starts typing it.</summary>
    public void ShowInstruction()
    {
        initialDialogue?.SetActive(true);
        StartCoroutine(Typer());
    }

    /// <summary>The typing sequence: story line i is typed into text i a character at a time with the typing sound,
    /// a pause after each line; the OK button shows a little after the last.</summary>
    public IEnumerator Typer()
    {
        for (int i = 0; i < ss.Length; i++)
        {
            string line = ss[i] ?? "";
            var widget = i < initialStory.Length ? initialStory[i] : null;
            for (int c = 0; c < line.Length; c++)
            {
                if (widget is not null)
                {
                    widget.text += line[c];
                }
                instructionSound?.Play();
                yield return TypeWait;
            }
            yield return LineWait;
        }
        instructionSound?.Stop();
        yield return OkWait;
        okBtn?.SetActive(true);
    }

    /// <summary>Story OK button: lets time run, starts the level and hands the player the controls.</summary>
    public void DisableInitialStory()
    {
        Time.timeScale = 1f;
        var gm = GameManager.instance;
        gm?.StartLevel();
        initialDialogue?.SetActive(false);
        playerControls?.SetActive(true);
        gm?.bars?.SetActive(true);
        gm?.joyStick?.SetActive(true);
        if (temp is not null)
        {
            Destroy(temp);
        }
    }

    private void PlaceRobot()
    {
        var gm = GameManager.instance;
        if (gm is null)
        {
            return;
        }
        gm.activePlayer = gm.robotPlayer;
        gm.SP_Player();
        GameManager.ShowEntry(gm.canvas, 0);
        GameManager.ShowEntry(gm.canvas, 1);
    }

    private void SetCaption(string caption)
    {
        if (CaptionOf(instructionBox) is { } text)
        {
            text.text = caption;
        }
    }

    /// <summary>The caption of a caption box: the text on child 0 of child 0 of child 0; null when it has none.</summary>
    internal static Text? CaptionOf(GameObject? box)
    {
        var t = box?.Transform;
        for (int depth = 0; depth < 3; depth++)
        {
            if (t is null || t.ChildCount == 0)
            {
                return null;
            }
            t = t.GetChild(0);
        }
        return t?.GameObject.GetComponent<Text>();
    }
}
