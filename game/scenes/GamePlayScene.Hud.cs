using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Menus;
using Ironshift.Game.Player;
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    // A phone game's HUD on the 1280x720 canvas: movement on the left, attacks on the right, bars along the top.
    // The corner bars start below the 50-unit banners the ad manager shows in the top corners.
    private const float FireSize = 150f;
    private const float PauseBoxHeight = 560f;
    private const float ResultBoxHeight = 440f;

    /// <summary>The pause panel's button that ends the run.</summary>
    public const string QuitToDesktop = "QuitToDesktop";
    private const float PowerSize = 84f;
    private const float SmallButton = 76f;
    private const float PowerArcRadius = 175f;
    private const float JoystickSize = 220f;
    private const float KnobSize = 96f;
    private static readonly Vector2 FireCentre = new(-115f, -115f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = Vector2.One;
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The power buttons by power number: the key "RobPower" + i unlocks button i.</summary>
    public static readonly string[] PowerButtonNames = ["Whack", "Crouching", "Kick", "Stomp"];

    private sealed class Hud
    {
        public required GameObject Controller, PlayCanvas, HudCanvas, CarCanvas, MenuCanvas;
        public required GameObject Bars, GeneralUI, RewardText, Skip, PlayerControls, ControlSets, RobotControls, BeastControls, JoystickArea, Joystick;
        public required Slider TimeBar, Health, LevelPoints, Experience, PowerBar;
        public required Text GainedPoints, TotalPoints;
        public required Image Warning;
        public required GameObject[] PowerButtons, UnlockImages;
        public required Image[] FormIndicators;
        public required GameObject Pause, Loading, Win, Lose, Next;
        public required SettingsScreen Settings;
        public required Text TimeLeft, WinPoints, LoseReason, LosePoints;
        public readonly Dictionary<string, List<Button>> Buttons = new(StringComparer.Ordinal);
    }

    private static Hud BuildHud(Scene scene)
    {
        var buttons = new Dictionary<string, List<Button>>(StringComparer.Ordinal);
        Button Press(string name, Transform parent, Vector2 anchor, Vector2 centre, float size, string label, Sprite? face = null)
        {
            var b = MakeButton(scene, name, parent, anchor, centre, size, label, face);
            if (!buttons.TryGetValue(name, out var list))
            {
                buttons[name] = list = [];
            }
            list.Add(b);
            return b;
        }

        // Canvas 0: the play controls under one root, which the form switches hide for the car and show again (the
        // level controller's canvas entry 0). Its children keep this order: 0 the joystick, 1 the beast's set, 2 the
        // power notices, 3 the robot's set, which the switch from the car back to the robot shows again.
        // The UI's player controls hold that root: level 0 shows the canvases when the robot is placed, before its
        // story, but the controls only when the story's OK button starts the level.
        var play = CanvasObject(scene, "PlayCanvas", 0);
        var playerControls = Stretched(scene, "PlayerControls", play.Transform);
        var controlSets = Stretched(scene, "ControlSets", playerControls.Transform);
        // The joystick area holds the stick as its child 0; switching the stick's image off puts it to sleep.
        var joystickArea = Centred(scene, "JoystickArea", controlSets.Transform, BottomLeft, new Vector2(150f, -150f), new Vector2(JoystickSize));
        var joystick = Stretched(scene, "Joystick", joystickArea.Transform, Color.White, HudSprites.JoystickBase);
        var knob = Centred(scene, "Stick", joystick.Transform, Middle, Vector2.Zero, new Vector2(KnobSize), Color.White, HudSprites.JoystickHandle);
        knob.GetComponent<Image>()!.raycastTarget = false;
        joystick.AddComponent<Joystick>(j => j.handle = knob);

        var beastControls = Stretched(scene, "BeastControls", controlSets.Transform);
        Press("Attack", beastControls.Transform, BottomRight, FireCentre, FireSize, "LUNGE", HudSprites.Kick);
        Press("LeftPunch", beastControls.Transform, BottomRight, new Vector2(-287f, -145f), PowerSize + 8f, "LEFT", HudSprites.Whack);
        Press("RightPunch", beastControls.Transform, BottomRight, new Vector2(-175f, -279f), PowerSize + 8f, "RIGHT", HudSprites.Whack);
        Press("FireBullet1", beastControls.Transform, BottomRight, new Vector2(-350f, -58f), 92f, "", HudSprites.Fire);
        Press("ToRobot", beastControls.Transform, TopRight, new Vector2(-50f, 240f), SmallButton, "", HudSprites.FormRobot);
        beastControls.SetActive(false);

        var notices = Stretched(scene, "PowerNotices", controlSets.Transform);
        var unlockImages = new GameObject[PowerButtonNames.Length];
        for (int i = 0; i < unlockImages.Length; i++)
        {
            var notice = Centred(scene, $"NewPower{i}", notices.Transform, Middle, new Vector2(0f, -150f), new Vector2(480f, 86f), Color.White, HudSprites.Panel);
            notice.GetComponent<Image>()!.raycastTarget = false;
            notice.GetComponent<Image>()!.sliced = true;
            Label(scene, notice.Transform, $"NEW POWER: {PowerButtonNames[i].ToUpperInvariant()}", 36, Palette.UiStar);
            notice.SetActive(false);
            unlockImages[i] = notice;
        }

        var robotControls = Stretched(scene, "RobotControls", controlSets.Transform);
        Press("Fire", robotControls.Transform, BottomRight, FireCentre, FireSize, "", HudSprites.Fire);
        var powers = new GameObject[PowerButtonNames.Length];
        for (int i = 0; i < powers.Length; i++)
        {
            float angle = (10f + 30f * i) * MathUtil.Deg2Rad;
            var centre = FireCentre - new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * PowerArcRadius;
            var button = Press(PowerButtonNames[i], robotControls.Transform, BottomRight, centre, PowerSize, "", HudSprites.Powers[i]);
            // Locked until its level unlocks it; the UI opens it at start.
            button.interactable = false;
            button.GetComponent<Image>()!.raycastTarget = false;
            var marker = Centred(scene, "NewPowerMarker", button.transform, new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(30f, 30f), Color.White, HudSprites.Star);
            marker.GetComponent<Image>()!.raycastTarget = false;
            marker.SetActive(false);
            powers[i] = button.gameObject;
        }
        Press("ToBeast", robotControls.Transform, TopRight, new Vector2(-50f, 240f), SmallButton, "", HudSprites.FormBeast);
        Press("ToCar", robotControls.Transform, TopRight, new Vector2(-50f, 330f), SmallButton, "", HudSprites.FormCar);

        var forms = Centred(scene, "FormIndicators", play.Transform, TopLeft, new Vector2(92f, 180f), new Vector2(150f, 48f));
        var indicators = new Image[3];
        string[] formNames = ["RobotForm", "BeastForm", "CarForm"];
        Sprite[] formIcons = [HudSprites.FormRobot, HudSprites.FormBeast, HudSprites.FormCar];
        for (int i = 0; i < indicators.Length; i++)
        {
            var f = Centred(scene, formNames[i], forms.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(48f), Color.White, formIcons[i]);
            indicators[i] = f.GetComponent<Image>()!;
            indicators[i].raycastTarget = false;
            f.SetActive(i == 0);
        }

        // Canvas 1: the bars and the general UI.
        var hud = CanvasObject(scene, "HudCanvas", 1);
        var bars = Stretched(scene, "Bars", hud.Transform);
        var time = Bar(scene, "TimeBar", bars.Transform, TopCentre, new Vector2(0f, 30f), new Vector2(380f, 22f), Palette.UiTime);
        Caption(scene, bars.Transform, TopCentre, new Vector2(-240f, 30f), "TIME");
        var timeLeft = Caption(scene, bars.Transform, TopCentre, new Vector2(240f, 30f), "0", TextAlignment.MiddleLeft);
        timeLeft.gameObject.Name = "TimeLeft";
        var points = Bar(scene, "LevelPoints", bars.Transform, TopLeft, new Vector2(190f, 128f), new Vector2(300f, 20f), Palette.UiPoints);
        Label(scene, points.transform, "POINTS", 15);
        var gained = Caption(scene, bars.Transform, TopLeft, new Vector2(390f, 128f), "0", TextAlignment.MiddleRight);
        Caption(scene, bars.Transform, TopLeft, new Vector2(432f, 128f), "/");
        var total = Caption(scene, bars.Transform, TopLeft, new Vector2(474f, 128f), "0", TextAlignment.MiddleLeft);
        gained.gameObject.Name = "GainedPTS";
        total.gameObject.Name = "TotalPTS";
        var xp = Bar(scene, "XP", bars.Transform, TopRight, new Vector2(-170f, 84f), new Vector2(260f, 14f), Palette.UiExperience);
        Caption(scene, bars.Transform, TopRight, new Vector2(-330f, 84f), "XP");
        var power = Bar(scene, "PowerBar", bars.Transform, TopRight, new Vector2(-170f, 110f), new Vector2(260f, 14f), Palette.UiAccent);
        Caption(scene, bars.Transform, TopRight, new Vector2(-340f, 110f), "POWER");

        var general = Stretched(scene, "GeneralUI", hud.Transform);
        var health = Bar(scene, "HealthSlider", general.Transform, TopLeft, new Vector2(190f, 88f), new Vector2(300f, 26f), Palette.UiHealth);
        health.maxValue = PlayerHealth;
        health.value = PlayerHealth;
        Label(scene, health.transform, "HEALTH", 18);
        Press("Pause", general.Transform, TopRight, new Vector2(-50f, 164f), 64f, "", HudSprites.Pause);

        var warning = Stretched(scene, "Warning", hud.Transform, Color.White, HudSprites.HitWarning);
        var warningImage = warning.GetComponent<Image>()!;
        warningImage.raycastTarget = false;
        warning.SetActive(false);

        var reward = Centred(scene, "RewardText", hud.Transform, TopCentre, new Vector2(0f, 124f), new Vector2(320f, 60f));
        var rewardText = Label(scene, reward.Transform, "+ 0", 44, Palette.UiStar);
        rewardText.gameObject.Name = "RewardAmount";
        reward.SetActive(false);

        // Clear of every control: with the clips watched once it shows in every level.
        var skip = MenuUi.Hint(Press("skip", hud.Transform, TopLeft, new Vector2(100f, 244f), 0f, "SKIP"), FocusRoles.Skip).gameObject;
        skip.GetComponent<RectTransform>()!.sizeDelta = new Vector2(160f, 56f);
        skip.SetActive(false);

        // The car form's own controls.
        var car = CanvasObject(scene, "CarCanvas", 0);
        Press("Fire", car.Transform, BottomRight, FireCentre, FireSize, "", HudSprites.Fire);
        Press("ToRobot", car.Transform, TopRight, new Vector2(-50f, 240f), SmallButton, "", HudSprites.FormRobot);
        // Hidden from the start, as the car is: the first frame of a level, drawn before any start step runs, must not
        // show the car's controls over the robot's.
        car.SetActive(false);

        // Canvas 2: the panels, over everything; each covers the screen so nothing under it takes a touch.
        var menu = CanvasObject(scene, "MenuCanvas", 10, navigable: true);
        var pausePanel = Dialog(scene, menu.Transform, "PauseDialouge", "PAUSED", PauseBoxHeight);
        // Esc and the pad's East button resume, as Esc paused.
        MenuUi.Hint(Press("Resume", pausePanel.Transform.GetChild(0), Middle, new Vector2(0f, -150f), 0f, "RESUME"), FocusRoles.Default | FocusRoles.Back);
        Press("Restart", pausePanel.Transform.GetChild(0), Middle, new Vector2(0f, -70f), 0f, "RESTART");
        Press(SettingsPanel.OpenButton, pausePanel.Transform.GetChild(0), Middle, new Vector2(0f, 10f), 0f, "SETTINGS");
        Press("Menu", pausePanel.Transform.GetChild(0), Middle, new Vector2(0f, 90f), 0f, "MENU");
        Press(QuitToDesktop, pausePanel.Transform.GetChild(0), Middle, new Vector2(0f, 170f), 0f, "QUIT TO DESKTOP");

        var win = Dialog(scene, menu.Transform, "WinDialouge", "LEVEL COMPLETE", ResultBoxHeight);
        var winPoints = ResultLine(scene, win.Transform.GetChild(0), "ResultPoints", -110f, 28);
        var next = Press("NextLevel", win.Transform.GetChild(0), Middle, new Vector2(0f, -30f), 0f, "NEXT LEVEL").gameObject;
        Press("Restart", win.Transform.GetChild(0), Middle, new Vector2(0f, 50f), 0f, "RESTART");
        Press("Menu", win.Transform.GetChild(0), Middle, new Vector2(0f, 130f), 0f, "MENU");

        var lose = Dialog(scene, menu.Transform, "LoseDialouge", "LEVEL FAILED", ResultBoxHeight);
        var loseReason = ResultLine(scene, lose.Transform.GetChild(0), "ResultReason", -118f, 34, Palette.UiTime);
        var losePoints = ResultLine(scene, lose.Transform.GetChild(0), "ResultPoints", -76f, 28);
        Press("Restart", lose.Transform.GetChild(0), Middle, new Vector2(0f, 10f), 0f, "RESTART");
        Press("Menu", lose.Transform.GetChild(0), Middle, new Vector2(0f, 90f), 0f, "MENU");
        // Over the pause panel, on the same canvas: opened from it, it goes back to it.
        var settings = SettingsPanel.Build(scene, menu.Transform);
        // The loading panel is made last, so it draws over the pause, settings and result panels it follows and takes every press.
        var loading = Stretched(scene, "LoadingDialouge", menu.Transform, Palette.UiPanel with { A = 1f });
        loading.AddComponent<Panel>();
        Caption(scene, loading.Transform, Middle, new Vector2(0f, -40f), "LOADING", TextAlignment.MiddleCenter, 40);
        var loadingBar = Centred(scene, "LoadingBar", loading.Transform, Middle, new Vector2(0f, 30f), new Vector2(420f, 24f), Color.White, HudSprites.BarBackground);
        loadingBar.GetComponent<Image>()!.sliced = true;
        var loadingFill = Stretched(scene, "LoadingFill", loadingBar.Transform, Palette.UiTime, HudSprites.BarFill);
        loadingFill.GetComponent<Image>()!.fillMethod = FillMethod.Horizontal;
        loadingFill.AddComponent<Filler>();

        foreach (var panel in new[] { pausePanel, loading, win, lose })
        {
            panel.SetActive(false);
        }

        var result = new Hud
        {
            Controller = scene.CreateObject("UIManager"),
            PlayCanvas = play, HudCanvas = hud, CarCanvas = car, MenuCanvas = menu,
            Bars = bars, GeneralUI = general, RewardText = reward, Skip = skip,
            PlayerControls = playerControls, ControlSets = controlSets, RobotControls = robotControls, BeastControls = beastControls, JoystickArea = joystickArea, Joystick = joystick,
            TimeBar = time, Health = health, LevelPoints = points, Experience = xp, PowerBar = power,
            GainedPoints = gained, TotalPoints = total,
            Warning = warningImage,
            PowerButtons = powers, UnlockImages = unlockImages, FormIndicators = indicators,
            Pause = pausePanel, Loading = loading, Win = win, Lose = lose, Next = next,
            Settings = settings, TimeLeft = timeLeft, WinPoints = winPoints, LoseReason = loseReason, LosePoints = losePoints,
        };
        foreach (var (name, list) in buttons)
        {
            result.Buttons[name] = list;
        }
        return result;
    }

    /// <summary>Binds the buttons to the operations they are named after. The form switches go through the level
    /// controller with their transformation numbers; the attack buttons belong to the forms and are bound with them.</summary>
    private static void BindHud(Hud hud, GameManager gm, UIManager ui)
    {
        foreach (string operation in new[] { "Pause", "Resume", "Restart", "Menu", "NextLevel" })
        {
            foreach (var b in hud.Buttons[operation])
            {
                b.AddClickCall(ui, operation);
            }
        }
        var quit = hud.Controller.AddComponent<QuitGame>();
        hud.Buttons[QuitToDesktop][0].AddClickCall(quit, nameof(QuitGame.Quit));
        hud.Buttons[SettingsPanel.OpenButton][0].AddClickCall(hud.Settings, nameof(SettingsScreen.OpenSettings));
        foreach (var b in hud.Buttons["skip"])
        {
            b.AddClickCall(ui, "Skip_Logic");
        }
        const string Switch = "Transformation";
        hud.Buttons["ToBeast"][0].AddClickCall(gm, Switch, 0);
        hud.Buttons["ToCar"][0].AddClickCall(gm, Switch, 2);
        // The beast's "ToRobot" is made before the car's.
        hud.Buttons["ToRobot"][0].AddClickCall(gm, Switch, 1);
        hud.Buttons["ToRobot"][1].AddClickCall(gm, Switch, 3);
    }

    /// <summary>A root canvas; the play HUD's are not navigable: their buttons have keys of their own.</summary>
    private static GameObject CanvasObject(Scene scene, string name, int order, bool navigable = false)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>(c => { c.sortOrder = order; c.navigable = navigable; });
        return go;
    }

    private static GameObject Stretched(Scene scene, string name, Transform parent, Color? colour = null, Sprite? sprite = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        if (colour is { } c)
        {
            go.AddComponent<Image>(i => { i.color = c; i.sprite = sprite; });
        }
        return go;
    }

    /// <summary>A widget whose centre sits <paramref name="centre"/> from the <paramref name="anchor"/> point of its parent (y down).</summary>
    private static GameObject Centred(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Color? colour = null, Sprite? sprite = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, centre + (anchor - Middle) * size, size);
        if (colour is { } c)
        {
            go.AddComponent<Image>(i => { i.color = c; i.sprite = sprite; });
        }
        return go;
    }

    /// <summary>A button named after what it does: a round face of <paramref name="size"/>, or a wide framed one when the
    /// size is 0; the label (if any) is drawn over it.</summary>
    private static Button MakeButton(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 centre, float size, string label, Sprite? face)
    {
        bool wide = size <= 0f;
        var dims = wide ? new Vector2(280f, 64f) : new Vector2(size);
        var go = Centred(scene, name, parent, anchor, centre, dims, Color.White, face ?? HudSprites.ButtonFrame);
        go.GetComponent<Image>()!.sliced = face is null;
        if (label.Length > 0)
        {
            Label(scene, go.Transform, label, wide ? 30 : Math.Clamp((int)(size * 0.2f), 16, 34));
        }
        return go.AddComponent<Button>();
    }

    private static Text Label(Scene scene, Transform parent, string text, int fontSize, Color? colour = null)
    {
        var go = scene.CreateObject("Label", parent);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.bold = true;
            t.outline = true;
            t.color = colour ?? Palette.UiIcon;
        });
    }

    private static Text Caption(Scene scene, Transform parent, Vector2 anchor, Vector2 centre, string text,
        TextAlignment alignment = TextAlignment.MiddleCenter, int fontSize = 22)
    {
        var go = Centred(scene, "Caption", parent, anchor, centre, new Vector2(80f, 30f));
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.bold = true;
            t.outline = true;
            t.alignment = alignment;
            t.color = Palette.UiIcon;
        });
    }

    /// <summary>A display bar: a track, a tinted fill the slider sizes, no touches.</summary>
    private static Slider Bar(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Color fill)
    {
        var back = Centred(scene, name, parent, anchor, centre, size, Color.White, HudSprites.BarBackground);
        var backImage = back.GetComponent<Image>()!;
        backImage.raycastTarget = false;
        backImage.sliced = true;
        var area = Stretched(scene, "Fill", back.Transform, fill, HudSprites.BarFill);
        var fillImage = area.GetComponent<Image>()!;
        fillImage.raycastTarget = false;
        fillImage.sliced = true;
        return back.AddComponent<Slider>(s => s.fillRect = area.GetComponent<RectTransform>());
    }

    /// <summary>Every HUD button's key badge. Added once the buttons are armed: the power buttons keep their new-power
    /// marker and cooldown overlay as their first children.</summary>
    private static void AddPromptGlyphs(Scene scene, Hud hud)
    {
        foreach (var list in hud.Buttons.Values)
        {
            foreach (var b in list)
            {
                AddPromptGlyph(scene, b);
            }
        }
    }

    /// <summary>The badge in a button's top-right corner that names its key or pad button (hidden while none is bound).</summary>
    private static void AddPromptGlyph(Scene scene, Button button)
    {
        // On the rim of a round button at its top-right, on the corner of a wide one.
        var size = button.GetComponent<RectTransform>()!.sizeDelta;
        bool round = MathF.Abs(size.X - size.Y) < 1f;
        var at = round ? new Vector2(-0.146f, 0.146f) * size.X : new Vector2(-6f, 4f);
        var badge = Centred(scene, "Prompt", button.transform, TopRight, at, new Vector2(46f, 26f), Palette.UiPanel with { A = 0.9f }, HudSprites.BarBackground);
        var image = badge.GetComponent<Image>()!;
        image.raycastTarget = false;
        image.sliced = true;
        var text = Label(scene, badge.Transform, "", 15, Palette.UiStar);
        text.raycastTarget = false;
        button.gameObject.AddComponent<PromptGlyph>(g => { g.label = text; g.badge = badge; });
    }

    /// <summary>A line of text across a result panel's box, <paramref name="y"/> from its middle.</summary>
    private static Text ResultLine(Scene scene, Transform box, string name, float y, int fontSize, Color? colour = null)
    {
        var text = Caption(scene, box, Middle, new Vector2(0f, y), "", TextAlignment.MiddleCenter, fontSize);
        text.GetComponent<RectTransform>()!.sizeDelta = new Vector2(400f, 44f);
        text.gameObject.Name = name;
        if (colour is { } c)
        {
            text.color = c;
        }
        return text;
    }

    /// <summary>A panel over the whole screen with a box in the middle (child 0) holding a title and the buttons.</summary>
    private static GameObject Dialog(Scene scene, Transform parent, string name, string title, float height)
    {
        var panel = Stretched(scene, name, parent, new Color(0f, 0f, 0f, 0.55f));
        panel.AddComponent<Panel>();
        var box = Centred(scene, "Box", panel.Transform, Middle, new Vector2(0f, 0f), new Vector2(440f, height), Color.White, HudSprites.Panel);
        box.GetComponent<Image>()!.sliced = true;
        Caption(scene, box.Transform, TopCentre, new Vector2(0f, 50f), title, TextAlignment.MiddleCenter, 40).GetComponent<RectTransform>()!.sizeDelta = new Vector2(400f, 50f);
        return panel;
    }
}
