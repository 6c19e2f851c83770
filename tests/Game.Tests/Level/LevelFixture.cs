/*
 * Builds a small game-play scene in memory for the level tests. A LevelSetup supplies the numbers;
 * the LevelFixture constructor writes the progress keys into a memory store, hands that store to a
 * new engine, registers Build as the game-play scene and loads it at once. Build creates the
 * objects first and then wires them into a GameManager and a UIManager. Tests move game time on
 * with Step or Frames and read the outcome through Gm, Ui, Timer, Ads and Enemies. Because Build
 * is the registered builder, a restart runs it again with the same Setup but with whatever the
 * store holds by then.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Timer = Ironshift.Game.Level.Timer;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>What a fixture level is made of; every test changes only what it is about.</summary>
public sealed record LevelSetup
{
    /// <summary>
    /// Reaches the game only through the CurrentLevel key, so it counts from 0 like the children of
    /// the levels object: with 20 levels the range is 0 to 19.
    /// </summary>
    public int Level { get; init; } = 1;
    public int SpawnPoints { get; init; } = 10;
    /// <summary>
    /// The scene check wants at least two spawn points more than this, so 3 needs 5.
    /// </summary>
    public int WaveSize { get; init; } = 3;
    public int Templates { get; init; } = 3;
    /// <summary>
    /// Has to lie in 1..Templates to pass the scene check; a test that lowers Templates must lower
    /// this as well.
    /// </summary>
    public int EnemyCounter { get; init; } = 3;
    public int StartPoints { get; init; } = 4;
    public int Levels { get; init; } = 20;
    public float Health { get; init; } = 100f;
    /// <summary>
    /// Base time limit in seconds. Level i gets this plus i / 10, so level 4 runs for 150.4.
    /// </summary>
    public float Time { get; init; } = 150f;
    public int PointsToWin { get; init; } = 100;
    public int PowerButtons { get; init; } = 4;
    public int Seed { get; init; } = 7;
    public bool WithAdManager { get; init; } = true;
    /// <summary>
    /// Extra progress keys, written after Level, so an entry for CurrentLevel here would win over
    /// it.
    /// </summary>
    public IReadOnlyDictionary<string, int>? Keys { get; init; }

    /// <summary>Runs last while the scene is built, before anything wakes: adds what a test's area needs.</summary>
    public Action<Scene, GameManager, UIManager>? Extend { get; init; }
}

/// <summary>Counts the interstitials the level asks for.</summary>
public sealed class FakeAdManager : Component, IAdManager
{
    /// <summary>
    /// Belongs to this one component: a scene reload builds a new one that starts at 0, so read the
    /// count before stepping past a restart.
    /// </summary>
    public int Shown { get; private set; }

    public void ShowInterstitial() => Shown++;
}

/// <summary>
/// A small game-play scene with everything the level and UI controllers read, laid out in a line: spawn point i
/// at x = 10 i, start point k at z = −10 − k. Level objects carry their number in their time limit's tenths
/// so a test can tell them apart.
/// </summary>
public sealed class LevelFixture
{
    /// <summary>
    /// The fixed frame length that both Step and Frames use, so 0.1 s is about six frames and
    /// checks on time need a margin of a frame or more.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The order matters: Setup and Store are filled before the engine exists, and both scenes are
    /// registered before the load, because Build reads Setup. No frame is stepped here, so tests
    /// call Frames(1) before they look at what the controllers' start has done.
    /// </summary>
    public LevelFixture(LevelSetup? setup = null)
    {
        Setup = setup ?? new LevelSetup();
        Store = new MemoryStore();
        Store.SetInt(ProgressKeys.CurrentLevel, Setup.Level);
        if (Setup.Keys is not null)
        {
            foreach (var (key, value) in Setup.Keys)
            {
                Store.SetInt(key, value);
            }
        }
        Engine = new Engine(new EngineOptions { Seed = Setup.Seed, Store = Store });
        // The cast makes the fixture fail at once if the engine's output is not the silent one,
        // whose play counts the tests read.
        Audio = (SilentAudioOutput)AudioSystem.Of(Engine).Output;
        Engine.AddScene(GameScenes.GamePlay, Build);
        // The menu is a single object, just enough for a test to see that the scene was reached.
        Engine.AddScene(GameScenes.MainMenu, s => s.CreateObject("Menu"));
        Engine.LoadSceneNow(GameScenes.GamePlay);
    }

    public LevelSetup Setup { get; }
    public MemoryStore Store { get; }
    public Engine Engine { get; }
    public SilentAudioOutput Audio { get; }
    /// <summary>
    /// These clips and the sprite below are set by initializers, which run before the constructor
    /// body, so they already exist when Build hands them to the UI. Tests pass the same instances
    /// back to count plays or compare sprites.
    /// </summary>
    public AudioClip WinSound { get; } = AudioClip.Silence("Win", 0.5f);
    public AudioClip LoseSound { get; } = AudioClip.Silence("Lose", 0.5f);
    public Sprite LockSprite { get; } = new("Lock", 4, 4);

    // Looked up in this fixture's own scene, so a test that makes two fixtures cannot read the other's.
    public GameManager Gm => Engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
    public UIManager Ui => Engine.FindObjectOfType<UIManager>() ?? throw new InvalidOperationException("no UI controller");
    /// <summary>
    /// Goes through the level controller, so it follows the scene after a reload, as Gm and Ui do.
    /// </summary>
    public Timer Timer => Gm.timerRef!;
    /// <summary>
    /// Null when the setup leaves the ad manager out.
    /// </summary>
    public FakeAdManager? Ads => Engine.FindObjectOfType<FakeAdManager>(includeInactive: true);

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    /// <summary>The enemy copies in the scene, with the template they came from and the point they stand at.</summary>
    public List<(string template, int point, SpawnLocation location)> Enemies()
    {
        var list = new List<(string, int, SpawnLocation)>();
        foreach (var go in Engine.ActiveScene.AllObjects)
        {
            // A copy is recognised by its SpawnLocation and not by its tag or name. Objects that
            // are no longer alive are skipped, so the count is that of the enemies present now.
            if (go.IsAlive && go.GetComponent<SpawnLocation>() is { } location)
            {
                list.Add((go.Name, PointAt(go.Transform.Position), location));
            }
        }
        return list;
    }

    /// <summary>
    /// Undoes the spawn layout of x = 10 i: x = 30 gives 3, and a small drift such as 29.6 still
    /// gives 3.
    /// </summary>
    public static int PointAt(Vector3 p) => (int)MathF.Round(p.X / 10f);

    /// <summary>
    /// Matches the whole name, so a copy is counted only while it keeps the name its template's
    /// builder gave it.
    /// </summary>
    public int ObjectsNamed(string name) => Engine.ActiveScene.AllObjects.Count(o => o.IsAlive && o.Name == name);

    private void Build(Scene scene)
    {
        var s = Setup;
        // A start-order test expects the UI to start before the level, so run it after changing
        // the order in which these objects or their controllers are made.
        var ui = scene.CreateObject("UI");
        var gmObject = scene.CreateObject("Level");

        var levels = scene.CreateObject("Levels");
        for (int i = 0; i < s.Levels; i++)
        {
            var level = scene.CreateObject($"Level{i}", levels.Transform);
            // The tenths mark the level: a total time of 150.1 proves that the stats of level 1
            // were read.
            level.AddComponent<LevelStats>(l => { l.time = s.Time + i / 10f; l.pointsToWin = s.PointsToWin; });
            // Level objects have to begin inactive: the scene check reports active ones, and the
            // start tests look for the one that was switched on.
            level.SetActive(false);
        }
        var starts = scene.CreateObject("PlayerPosition");
        for (int k = 0; k < s.StartPoints; k++)
        {
            scene.CreateObject($"Start{k}", starts.Transform).Transform.LocalPosition = new Vector3(0, 0, -10 - k);
        }
        var spawns = scene.CreateObject("SpawnPoints");
        for (int i = 0; i < s.SpawnPoints; i++)
        {
            scene.CreateObject($"Spawn{i}", spawns.Transform).Transform.LocalPosition = new Vector3(10 * i, 0, 0);
        }
        var templates = new Template?[s.Templates];
        for (int t = 0; t < s.Templates; t++)
        {
            // Declared inside the loop so that each template's builder captures its own name; the
            // builder runs later, when a copy is made, and Enemies reports that name as the
            // template.
            string name = $"Enemy{t}";
            templates[t] = new Template(name, sc =>
            {
                var e = sc.CreateObject(name);
                e.Tag = "RobotEnemy";
                e.AddComponent<SpawnLocation>();
                return e;
            });
        }

        var robot = Form(scene, "Robot", 5);
        // Gives the robot a sound of its own, which the mute tests tell apart from the level's
        // listed source.
        robot.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var beast = Form(scene, "Grolt", 5);
        // Only the robot form begins active; beast and car wait hidden.
        beast.SetActive(false);
        var car = Form(scene, "PlayerCar", 1);
        car.SetActive(false);

        var canvas0 = scene.CreateObject("Canvas0");
        for (int c = 0; c < 4; c++)
        {
            scene.CreateObject($"Canvas0Child{c}", canvas0.Transform);
        }
        var canvas1 = scene.CreateObject("Canvas1");
        // Both canvases begin hidden, so finding them active after a start shows that the level
        // switched them on.
        canvas0.SetActive(false);
        canvas1.SetActive(false);
        var general = scene.CreateObject("GeneralUI");
        var bars = scene.CreateObject("Bars");
        var joy = scene.CreateObject("Joystick");
        // The joystick is shown and hidden through this image's enabled flag, so the object needs
        // one.
        joy.AddComponent<Image>();
        scene.CreateObject("JoystickControl", joy.Transform);
        var warning = scene.CreateObject("Warning");
        var warningImage = warning.AddComponent<Image>();
        warning.SetActive(false);
        var health = scene.CreateObject("HealthSlider").AddComponent<Slider>();
        var timeSlider = scene.CreateObject("TimeBar").AddComponent<Slider>();
        var timer = scene.CreateObject("Timer").AddComponent<Timer>(t => t.timeSlider = timeSlider);
        var camera = scene.CreateObject("Main Camera");
        var source = gmObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var transformation = new Template("Transformation", sc =>
        {
            var root = sc.CreateObject("Transformation");
            sc.CreateObject("CarTransformation", root.Transform).SetActive(false);
            sc.CreateObject("BeastTransformation", root.Transform).SetActive(false);
            return root;
        });
        // The name is what ObjectsNamed counts to tell how many blasts a death has left in the
        // scene.
        var blast = new Template("Blast", sc => sc.CreateObject("Blast"));

        // The callback only assigns, so what it refers to must be created above. A field left out
        // here would show up as a fault in the scene check's test of the sound fixture.
        var gm = gmObject.AddComponent<GameManager>(g =>
        {
            g.transformation = transformation;
            g.bars = bars;
            g.joyStick = joy;
            g.canvas = [canvas0, canvas1];
            g.generalUI = general.Transform;
            g.mainCamera = camera;
            g.warning = warningImage;
            g.robotPlayer = robot;
            g.crocPlayer = beast;
            g.carPlayer = car;
            g.blast = blast;
            g.Levels = levels;
            g.playerPosition = starts;
            // Becomes the maximum of the XP bar, where a test expects 5000.
            g.totalXP = 5000;
            g.HealthSlider = health;
            g.playerHealth = s.Health;
            g.alwaysActiveEnemies = s.WaveSize;
            g.enemyCounter = s.EnemyCounter;
            g.spawnPoints = spawns.Transform;
            g.enemies = templates;
            g.timerRef = timer;
            g.myAudio = source;
            // One clip for each of the four transformation numbers, as the scene check demands.
            g.transformAudio = [.. Enumerable.Range(0, 4).Select(i => AudioClip.Silence($"Transform{i}", 0.1f))];
        });

        // Index 0 is the robot's control set and index 1 the beast's; tests address them by these
        // positions.
        var controls = new[] { Hidden(scene, "RobotControls"), Hidden(scene, "BeastControls") };
        var powerButtons = new GameObject[s.PowerButtons];
        // Never shorter than four, so a setup with three power buttons breaks the button list
        // alone and the check has just that to name.
        var unlockImages = new GameObject[Math.Max(4, s.PowerButtons)];
        for (int i = 0; i < powerButtons.Length; i++)
        {
            var b = scene.CreateObject($"Power{i}");
            // Buttons begin locked, neither hit by rays nor interactable, so an unlocked one in a
            // test was opened by the level start.
            b.AddComponent<Image>(im => im.raycastTarget = false);
            b.AddComponent<Button>(bt => bt.interactable = false);
            // The marker must stay the button's first child, since the notice test reads it with
            // GetChild(0).
            Hidden(scene, $"Power{i}Marker").Transform.SetParent(b.Transform);
            powerButtons[i] = b;
        }
        for (int i = 0; i < unlockImages.Length; i++)
        {
            unlockImages[i] = Hidden(scene, $"NewPower{i}");
        }
        var reward = Hidden(scene, "RewardText");
        reward.AddComponent<Text>();
        var uiManager = ui.AddComponent<UIManager>(u =>
        {
            u.playerControls = scene.CreateObject("PlayerControls");
            u.Controls = controls;
            u.joyStick = joy;
            u.PauseDialouge = Hidden(scene, "PauseDialouge");
            u.LoadingDialouge = Hidden(scene, "LoadingDialouge");
            u.WinDialouge = Hidden(scene, "WinDialouge");
            u.LoseDialouge = Hidden(scene, "LoseDialouge");
            u.Next = scene.CreateObject("NextLevel");
            u.unlockImages = unlockImages;
            u.powerButtons = powerButtons;
            u.dummy = [.. Enumerable.Range(0, 3).Select(i => scene.CreateObject($"Form{i}").AddComponent<Image>())];
            u.lockImage = [.. Enumerable.Repeat(LockSprite, powerButtons.Length)];
            u.levelPoints = scene.CreateObject("LevelPoints").AddComponent<Slider>();
            u.XP = scene.CreateObject("XP").AddComponent<Slider>();
            u.powerBar = scene.CreateObject("PowerBar").AddComponent<Slider>();
            u.inGameRewardTxt = reward;
            u.winAud = WinSound;
            u.loseAud = LoseSound;
            // The same source as the level controller's myAudio, which lets a test see that listed
            // sounds are muted after a death.
            u.stopAudios = [source];
            u.skipButton = Hidden(scene, "skip");
            u.gainedPTS = scene.CreateObject("GainedPTS").AddComponent<Text>();
            u.totalPTS = scene.CreateObject("TotalPTS").AddComponent<Text>();
            u.players = [robot, beast, car];
        });
        if (s.WithAdManager)
        {
            scene.CreateObject("AdManager").AddComponent<FakeAdManager>();
        }
        // Comes after all wiring, so a test can replace any field set above as well as add
        // objects.
        s.Extend?.Invoke(scene, gm, uiManager);
    }

    private static GameObject Form(Scene scene, string name, int children)
    {
        var form = scene.CreateObject(name);
        form.Tag = "Player";
        for (int i = 0; i < children; i++)
        {
            scene.CreateObject($"{name}Child{i}", form.Transform);
        }
        return form;
    }

    /// <summary>
    /// Makes an object that is already switched off when the caller gets it, for things the game is
    /// expected to show later.
    /// </summary>
    private static GameObject Hidden(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        go.SetActive(false);
        return go;
    }
}
