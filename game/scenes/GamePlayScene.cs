using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Settings;
using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Vehicle;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The level scene: a city of streets and blocks to fight in, the twenty level objects with their limits and
/// looks, start and spawn points, the player's three forms, the follow camera and the in-level UI, all wired to
/// the level controller and the UI controller. The data is checked when the scene is built, so a wrong scene
/// fails at load naming what is wrong.
/// </summary>
/// <remarks>Split by part of the scene: the city, the levels, the player and enemies, the HUD.</remarks>
public static partial class GamePlayScene
{
    /// <summary>Enemies the first wave places, and the cap below which a dead one is replaced.</summary>
    public const int AlwaysActiveEnemies = 6;

    public const float PlayerHealth = 100f;

    private const float CityAmbienceVolume = 0.35f;

    /// <summary>Nothing of the player's stands lower than this unless it has gone through the ground.</summary>
    private const float LowestStanding = -2f;

    // The follow camera keeps behind and above the robot and the beast.
    private const float CameraDistance = 9f;
    private const float CameraHeight = 4.5f;
    private const float CameraRotationDamping = 3f;
    private const float CameraHeightDamping = 2f;

    /// <summary>Builds every object of the scene; throws (naming the faults) when its level data is wrong.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (float _ in BuildSteps(scene))
        {
        }
    }

    /// <summary>
    /// The same build in parts, each small enough for one frame of the loading screen; yields how much is done.
    /// The level selection loads the scene this way, so its bar moves and the window keeps drawing.
    /// </summary>
    public static IEnumerable<float> BuildSteps(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Steps(scene);
    }

    private const float Parts = 12f;

    private static IEnumerable<float> Steps(Scene scene)
    {
        // The sprites and sounds are made beside the steps; the HUD and the controllers' steps find them made.
        LevelContent.PrepareInBackground();
        RenderSettings.Of(scene);
        UISystem.Of(scene);

        var built = new City?[1];
        foreach (float part in BuildCity(scene, built))
        {
            yield return part / Parts;
        }
        var city = built[0]!;
        yield return 1 / Parts;
        var forms = BuildForms(scene, city);
        yield return 2 / Parts;
        var cameras = BuildCameras(scene, forms);
        var levels = BuildLevels(scene, city, cameras);
        yield return 3 / Parts;
        int levelInPlay = scene.Engine.Store.GetInt(ProgressKeys.CurrentLevel);
        ActorSetup.PrepareCity(scene, levelInPlay);
        yield return 4 / Parts;
        var hud = BuildHud(scene);
        yield return 5 / Parts;
        var traffic = TrafficSetup.Build(scene);
        var minimap = MinimapSetup.Build(scene, hud.GeneralUI.Transform, forms.Robot.Transform, forms.Robot, forms.Beast, forms.Car);
        yield return 6 / Parts;
        var robotControls = RobotForm.Arm(forms.Robot, hud.Buttons["Fire"][0], PowerButton(hud, "Stomp"), PowerButton(hud, "Crouching"));
        RobotMoves.Arm(robotControls, hud.PowerButtons, hud.Buttons["ToBeast"][0], hud.Buttons["ToCar"][0]);
        yield return 7 / Parts;
        ArmBeast(scene, forms, hud);
        ArmCar(scene, forms.Car, hud.CarCanvas);
        yield return 8 / Parts;

        // The city's hum loops under the level; the pause and the result screens mute it.
        var ambience = scene.CreateObject("CityAmbience").AddComponent<AudioSource>(a =>
        {
            a.clip = Sounds.CityAmbience;
            a.loop = true;
            a.volume = CityAmbienceVolume;
        });
        var timer = scene.CreateObject("LevelTimer").AddComponent<Level.Timer>(t => t.timeSlider = hud.TimeBar);
        var controller = scene.CreateObject("GameManager");
        var resultSound = controller.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var gm = controller.AddComponent<GameManager>(g =>
        {
            g.roadCollider = city.RoadCollider;
            g.trafficSpawner = traffic;
            g.miniMap = minimap.Root;
            g.miniMapController = minimap.Controller;
            g.transformation = TransformationTemplate();
            g.bars = hud.Bars;
            g.joyStick = hud.JoystickArea;
            g.canvas = [hud.ControlSets, hud.HudCanvas];
            g.generalUI = hud.GeneralUI.Transform;
            g.carCanvas = hud.CarCanvas;
            g.carCamera = cameras.Car;
            g.mainCamera = cameras.Main;
            g.warning = hud.Warning;
            g.robotPlayer = forms.Robot;
            g.crocPlayer = forms.Beast;
            g.carPlayer = forms.Car;
            g.blast = BlastTemplate();
            g.Levels = levels.Root;
            g.playerPosition = city.PlayerPosition;
            g.totalXP = levels.TotalPoints;
            g.HealthSlider = hud.Health;
            g.playerHealth = PlayerHealth;
            g.alwaysActiveEnemies = AlwaysActiveEnemies;
            g.spawnEnemyQty = AlwaysActiveEnemies;
            g.spawnPoints = city.SpawnPoints.Transform;
            g.enemies = EnemyRoster.ForLevel(levelInPlay);
            g.enemyCounter = g.enemies.Length;
            g.timerRef = timer;
            g.transformAudio = [.. Sounds.Transformations];
            g.myAudio = resultSound;
            g.civilians = CivilianGroup.Template();
        });
        yield return 9 / Parts;
        var ui = hud.Controller.AddComponent<UIManager>(u =>
        {
            u.playerControls = hud.PlayerControls;
            u.Controls = [hud.RobotControls, hud.BeastControls];
            u.joyStick = hud.Joystick;
            u.PauseDialouge = hud.Pause;
            u.LoadingDialouge = hud.Loading;
            u.WinDialouge = hud.Win;
            u.LoseDialouge = hud.Lose;
            u.Next = hud.Next;
            u.unlockImages = hud.UnlockImages;
            u.powerButtons = hud.PowerButtons;
            u.dummy = hud.FormIndicators;
            u.lockImage = [.. hud.PowerButtons.Select(_ => HudSprites.Lock)];
            u.levelPoints = hud.LevelPoints;
            u.XP = hud.Experience;
            u.powerBar = hud.PowerBar;
            u.inGameRewardTxt = hud.RewardText;
            u.winAud = Sounds.Win;
            u.loseAud = Sounds.Lose;
            u.stopAudios = [ambience];
            u.skipButton = hud.Skip;
            u.gainedPTS = hud.GainedPoints;
            u.totalPTS = hud.TotalPoints;
            u.players = [forms.Robot, forms.Beast, forms.Car];
            u.loseReasonText = hud.LoseReason;
            u.losePointsText = hud.LosePoints;
            u.winPointsText = hud.WinPoints;
        });
        AddTouchFader(hud.PlayerControls);
        AddTouchFader(hud.CarCanvas);
        hud.Controller.AddComponent<TimeReadout>(r => { r.timer = timer; r.label = hud.TimeLeft; });
        controller.AddComponent<PlayerBounds>(b =>
        {
            b.forms = [forms.Robot, forms.Beast, forms.Car];
            b.startPoints = city.PlayerPosition;
            b.lowest = LowestStanding;
            b.reach = CityWall + EdgeRowDepth / 2f;
        });
        BindHud(hud, gm, ui);
        AddPromptGlyphs(scene, hud);
        yield return 10 / Parts;
        BuildTutorial(scene, hud, ui);
        yield return 11 / Parts;
        LevelSceneCheck.Validate(scene);
        yield return 1f;
    }

    /// <summary>The fader and the group it fades: made here, where the fader's first wake would add the group at the
    /// form's first switch, in the fight.</summary>
    private static void AddTouchFader(GameObject controls)
    {
        if (controls.GetComponent<CanvasGroup>() is null)
        {
            controls.AddComponent<CanvasGroup>();
        }
        controls.AddComponent<TouchControlsFader>();
    }

    private static GameObject PowerButton(Hud hud, string name) => hud.PowerButtons[Array.IndexOf(PowerButtonNames, name)];

    private sealed record Cameras(GameObject Main, GameObject Car, Camera[] Sky);

    private static Cameras BuildCameras(Scene scene, Forms forms)
    {
        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var mainCamera = main.AddComponent<Camera>();
        var robotTarget = forms.Robot.Transform.GetChild(Models.RobotChildren.CameraTarget);
        main.Transform.Position = forms.Robot.Transform.Position + new Vector3(0, CameraHeight + 1f, -CameraDistance);
        main.Transform.LookAt(robotTarget.Position);
        main.AddComponent<SmoothFollow>(f =>
        {
            f.target = robotTarget;
            f.distance = CameraDistance;
            f.height = CameraHeight;
            f.rotationDamping = CameraRotationDamping;
            f.heightDamping = CameraHeightDamping;
        });
        main.AddComponent<ShakeObject>();
        main.AddComponent<CameraInfo>(i => i.currentRenderPath = RenderingPath.Forward);

        // The car form drives with the vehicle's own chase camera; the form switch turns it on and off.
        var car = scene.CreateObject("CarCamera");
        var carCamera = car.AddComponent<Camera>();
        car.AddComponent<VehicleCamera>(c => c.target = forms.Car.Transform);
        return new Cameras(main, car, [mainCamera, carCamera]);
    }
}
