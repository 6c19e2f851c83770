using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    // The tutorial sits over the HUD; the fader over the tutorial, so the clips and captions dip to black with the
    // city; the menu canvas (10) stays above the fader, so the pause panel reads even while the screen is dark.
    private const int ClipsCanvasOrder = 4;
    private const int TutorialCanvasOrder = 5;
    private const int FaderCanvasOrder = 9;

    private const float TutorialMusicVolume = 0.3f;
    private const float TypingVolume = 0.6f;
    private static readonly Vector2 ClipSize = new(620f, 300f);
    private static readonly Vector2 ClipCentre = new(0f, -90f);

    /// <summary>Seconds each clip plays before its caption, in playing order.</summary>
    public static readonly float[] TutorialClipTimes = [4f, 4f, 4f];

    /// <summary>The caption of each clip, naming the keys and pad buttons of <paramref name="bindings"/> beside the touch controls.</summary>
    public static string[] TutorialCaptions(InputBindings bindings) =>
    [
        $"Drag the stick at the bottom left, or use {ControlNames.Movement(bindings)}, to walk the robot through the city.",
        $"Tap FIRE ({ControlNames.Describe(bindings, "Fire")}) to shoot. Wreck enemies to earn the level's points before the time runs out.",
        $"The form buttons ({ControlNames.Describe(bindings, "ToBeast")}; {ControlNames.Describe(bindings, "ToCar")}; back: {ControlNames.Describe(bindings, "ToRobot")}) turn the robot into a beast or a car, and back again.",
    ];

    /// <summary>The opening story, one line per text.</summary>
    public static readonly string[] StoryLines =
    [
        "The machines came at night and took the city street by street.",
        "Its defenders fell one by one. One fighter is left: you.",
        "A robot that runs as a beast and drives as a car. Take the streets back.",
    ];

    /// <summary>Builds the screen fader, the caption box, the story panel with its OK button and the clips template,
    /// and gives them to the UI. The skip button moves onto the tutorial's canvas, where it shows only while the
    /// clips play.</summary>
    private static void BuildTutorial(Scene scene, Hud hud, UIManager ui)
    {
        ScreenFader.Create(scene, FaderCanvasOrder);
        var layer = CanvasObject(scene, "TutorialCanvas", TutorialCanvasOrder);
        var typing = layer.AddComponent<AudioSource>(a =>
        {
            a.clip = Sounds.Typing;
            a.playOnAwake = false;
            a.volume = TypingVolume;
        });

        var skipHolder = Stretched(scene, "SkipHolder", layer.Transform);
        hud.Skip.Transform.SetParent(skipHolder.Transform, worldPositionStays: false);
        skipHolder.SetActive(false);
        layer.AddComponent<ShowWhileClipsPlay>(g =>
        {
            g.ui = ui;
            g.target = skipHolder;
        });

        // The caption sits on child 0 of child 0 of child 0 of the box: box, frame, body, caption.
        var box = Centred(scene, "InstructionBox", layer.Transform, Middle, new Vector2(0f, 150f), new Vector2(780f, 130f));
        box.AddComponent<Panel>();
        var frame = Stretched(scene, "Frame", box.Transform, Color.White, HudSprites.Panel);
        frame.GetComponent<Image>()!.sliced = true;
        var body = Stretched(scene, "Body", frame.Transform);
        body.GetComponent<RectTransform>()!.Stretch(22f);
        var caption = Stretched(scene, "Caption", body.Transform);
        caption.AddComponent<Text>(t =>
        {
            t.text = UIManager.BlankCaption;
            t.fontSize = 30;
            t.bold = true;
            t.color = Palette.UiIcon;
        });
        box.SetActive(false);

        var story = BuildStory(scene, layer.Transform, ui, out var lines, out var ok);

        ui.animObjects = TutorialClipsTemplate();
        ui.animationClips = new GameObject?[TutorialClipTimes.Length];
        ui.animClipsTime = TutorialClipTimes;
        ui.animClipsText = TutorialCaptions(InputSystem.Of(scene.Engine).Bindings);
        ui.instructionBox = box;
        ui.instructionSound = typing;
        ui.okBtn = ok;
        ui.initialDialogue = story;
        ui.initialStory = lines;
        ui.ss = StoryLines;
    }

    /// <summary>The story panel: a dimmed screen that takes every touch, a box of empty lines the UI types into,
    /// and the OK button that starts the level.</summary>
    private static GameObject BuildStory(Scene scene, Transform parent, UIManager ui, out Text[] lines, out GameObject ok)
    {
        var panel = Stretched(scene, "InitialDialogue", parent, new Color(0f, 0f, 0f, 0.6f));
        panel.AddComponent<Panel>();
        var box = Centred(scene, "StoryBox", panel.Transform, Middle, new Vector2(0f, 10f), new Vector2(900f, 420f), Color.White, HudSprites.Panel);
        box.GetComponent<Image>()!.sliced = true;
        lines = new Text[StoryLines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Centred(scene, $"StoryLine{i}", box.Transform, TopCentre, new Vector2(0f, 70f + 75f * i), new Vector2(820f, 66f));
            lines[i] = line.AddComponent<Text>(t =>
            {
                t.text = "";
                t.fontSize = 28;
                t.bold = true;
                t.alignment = TextAlignment.MiddleLeft;
                t.color = Palette.UiIcon;
            });
        }
        var button = MakeButton(scene, "DisableInitialStory", box.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), 0f, "OK", null);
        MenuUi.Hint(button, FocusRoles.Skip);
        button.AddClickCall(ui, nameof(UIManager.DisableInitialStory));
        ok = button.gameObject;
        ok.SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The clips: a canvas of its own with the tutorial's music, holding one small animated panel per clip in
    /// playing order, all hidden until their turn. Each shows the move it teaches with the HUD's own sprites.
    /// </summary>
    private static Template TutorialClipsTemplate() => new("TutorialClips", scene =>
    {
        var root = scene.CreateObject("TutorialClips");
        root.AddComponent<Canvas>(c => c.sortOrder = ClipsCanvasOrder);
        root.AddComponent<AudioSource>(a =>
        {
            a.clip = Sounds.MusicLoop;
            a.channel = AudioChannel.Music;
            a.loop = true;
            a.volume = TutorialMusicVolume;
        });
        MoveClip(scene, ClipPanel(scene, root.Transform, "MoveClip", "MOVE"));
        AttackClip(scene, ClipPanel(scene, root.Transform, "AttackClip", "ATTACK"));
        TransformClip(scene, ClipPanel(scene, root.Transform, "TransformClip", "TRANSFORM"));
        foreach (var clip in root.Transform.Children)
        {
            clip.GameObject.SetActive(false);
        }
        return root;
    });

    private static Transform ClipPanel(Scene scene, Transform root, string name, string title)
    {
        var panel = Centred(scene, name, root, Middle, ClipCentre, ClipSize, Color.White, HudSprites.Panel);
        var image = panel.GetComponent<Image>()!;
        image.sliced = true;
        image.raycastTarget = false;
        var heading = Caption(scene, panel.Transform, TopCentre, new Vector2(0f, 34f), title, TextAlignment.MiddleCenter, 30);
        heading.GetComponent<RectTransform>()!.sizeDelta = new Vector2(400f, 40f);
        heading.color = Palette.UiStar;
        return panel.Transform;
    }

    /// <summary>The stick leans right and the robot walks right; the stick leans back and the robot follows.</summary>
    private static void MoveClip(Scene scene, Transform panel)
    {
        var stick = ClipSprite(scene, panel, "Stick", new Vector2(-170f, 20f), 170f, HudSprites.JoystickBase);
        var knob = ClipSprite(scene, stick.Transform, "Knob", new Vector2(-40f, 0f), 76f, HudSprites.JoystickHandle);
        knob.AddComponent<ClipMotion>(m => m.slide = new Vector2(80f, 0f));
        var robot = ClipSprite(scene, panel, "Robot", new Vector2(20f, 20f), 100f, HudSprites.FormRobot);
        robot.AddComponent<ClipMotion>(m => m.slide = new Vector2(200f, 0f));
    }

    /// <summary>The fire button is pressed again and again; each press sends a shot across to a burst.</summary>
    private static void AttackClip(Scene scene, Transform panel)
    {
        const float Rate = 1.25f;
        ClipSprite(scene, panel, "Robot", new Vector2(-210f, 10f), 100f, HudSprites.FormRobot);
        var shot = Centred(scene, "Shot", panel, Middle, new Vector2(-140f, 0f), new Vector2(30f, 10f), Palette.UiStar);
        shot.GetComponent<Image>()!.raycastTarget = false;
        shot.AddComponent<ClipMotion>(m =>
        {
            m.slide = new Vector2(270f, 0f);
            m.slideWraps = true;
            m.slideRate = Rate;
        });
        var burst = ClipSprite(scene, panel, "Burst", new Vector2(160f, 0f), 70f, HudSprites.Star);
        burst.AddComponent<ClipMotion>(m =>
        {
            m.pulse = 0.45f;
            m.pulseRate = Rate;
        });
        var fire = ClipSprite(scene, panel, "Fire", new Vector2(230f, 85f), 84f, HudSprites.Fire);
        fire.AddComponent<ClipMotion>(m =>
        {
            m.pulse = -0.15f;
            m.pulseRate = Rate;
        });
    }

    /// <summary>The form in the middle turns robot, beast, car in step with the form buttons either side.</summary>
    private static void TransformClip(Scene scene, Transform panel)
    {
        var form = ClipSprite(scene, panel, "Form", new Vector2(0f, 15f), 140f, HudSprites.FormRobot);
        form.AddComponent<ClipMotion>(m =>
        {
            m.frames = [HudSprites.FormRobot, HudSprites.FormBeast, HudSprites.FormCar];
            m.frameRate = 1f;
            m.pulse = 0.12f;
            m.pulseRate = 1f;
        });
        var toBeast = ClipSprite(scene, panel, "ToBeast", new Vector2(-210f, 25f), 76f, HudSprites.FormBeast);
        toBeast.AddComponent<ClipMotion>(m =>
        {
            m.pulse = 0.25f;
            m.pulseRate = 1f / 3f;
        });
        var toCar = ClipSprite(scene, panel, "ToCar", new Vector2(210f, 25f), 76f, HudSprites.FormCar);
        toCar.AddComponent<ClipMotion>(m =>
        {
            m.pulse = 0.25f;
            m.pulseRate = 1f / 3f;
            m.phase = 1f;
        });
    }

    private static GameObject ClipSprite(Scene scene, Transform parent, string name, Vector2 centre, float size, Sprite sprite)
    {
        var go = Centred(scene, name, parent, Middle, centre, new Vector2(size), Color.White, sprite);
        var image = go.GetComponent<Image>()!;
        image.raycastTarget = false;
        image.preserveAspect = true;
        return go;
    }
}
