using System.Numerics;
using System.Text.Json;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>
/// The level controller of the game-play scene: it owns the three player forms, the level objects, the player's
/// health, the level timer hook and the enemy spawner. One per scene, reachable as <see cref="instance"/>.
/// The in-level UI controller starts before it (see <see cref="UIManager"/>), so the UI has hidden the play
/// controls by the time this start shows them again for a level that begins at once.
/// </summary>
/// <remarks>Split by concern: this file holds the fields, the start and the level start; the player's health,
/// the spawner and the form switch have their own files.</remarks>
[RunOrder(RunOrderValue)]
public sealed partial class GameManager : Component, IReportContributor
{
    /// <summary>Starts after <see cref="UIManager"/> (whose order is lower).</summary>
    public const int RunOrderValue = 0;

    /// <summary>Levels 1 to 19 start at once; level 0 waits for the end of its story.</summary>
    public const int FirstDirectLevel = 1;
    public const int LastLevel = 19;

    /// <summary>Seconds between the level start and the first enemy wave.</summary>
    public const float FirstWaveDelay = 3f;

    /// <summary>Road surface collider; enabled only while the beast or the car is in play.</summary>
    public Collider? roadCollider;

    /// <summary>The traffic; its parking position for spare cars is copied into <see cref="unusedCar"/> on wake.</summary>
    public TrafficSpawner? trafficSpawner;

    /// <summary>Holds the two transformation animation objects: child 0 the car's, child 1 the beast's.</summary>
    public Template? transformation;

    /// <summary>Panel of the in-level bars; shown when the level starts.</summary>
    public GameObject? bars;

    /// <summary>The on-screen movement joystick; its child 0 carries the joystick control.</summary>
    public GameObject? joyStick;

    /// <summary>In-level canvases; entries 0 and 1 are shown when the player is placed.</summary>
    public GameObject[] canvas = [];

    /// <summary>Root of the general in-level UI; hidden during a transformation.</summary>
    public Transform? generalUI;

    public GameObject? carCanvas;
    public GameObject? carCamera;

    /// <summary>The follow camera of the robot and beast forms.</summary>
    public GameObject? mainCamera;

    /// <summary>The level controller of the running scene. One game thread runs one engine, but tests run
    /// engines side by side on their own threads, so each thread keeps its own.</summary>
    [ThreadStatic]
    public static GameManager? instance;

    /// <summary>Hit warning image; shown on every hit and hidden 2 seconds after the first of a series.</summary>
    public Image? warning;

    public GameObject? robotPlayer;
    public GameObject? crocPlayer;
    public GameObject? carPlayer;

    /// <summary>Transformation animation objects (beast, car), taken from the copy of <see cref="transformation"/>.</summary>
    public GameObject? transformAnim;
    public GameObject? car_T_Anim;

    /// <summary>Explosion copied where the robot dies.</summary>
    public Template? blast;

    /// <summary>Parent of the level objects; child i is level number i.</summary>
    public GameObject? Levels;

    public GameObject? activeLevel;

    /// <summary>The form the player controls now; enemies aim at it.</summary>
    public GameObject? activePlayer;

    /// <summary>Parent of the player's start points.</summary>
    public GameObject? playerPosition;

    public LevelStats? levelStats;

    /// <summary>Maximum of the experience bar.</summary>
    public int totalXP;

    public Slider? HealthSlider;

    /// <summary>True once the player has died; enemies stop and the pause leaves the forms' sounds alone.</summary>
    public bool gameOver;

    private bool deadOnce = true;

    /// <summary>True while a form switch runs.</summary>
    public bool isTransforming;

    /// <summary>Transformation number of the last switch.</summary>
    public int player_num;

    /// <summary>Level number in play.</summary>
    public int levelNo;

    /// <summary>Current health; the scene sets the starting value. Never restored within a scene.</summary>
    public float playerHealth;

    /// <summary>Time limit of the level in play.</summary>
    public float targetTime;

    public Timer? timerRef;

    /// <summary>Minimap root (the minimap controller is given the active form as its target).</summary>
    public GameObject? miniMap;

    /// <summary>The minimap's controller; its target is the form the player controls.</summary>
    public MinimapController? miniMapController;

    /// <summary>One clip per transformation number.</summary>
    public AudioClip?[] transformAudio = [];

    /// <summary>Plays the transformation and result sounds.</summary>
    public AudioSource? myAudio;

    /// <summary>The civilians group, copied into the scene at start for every level.</summary>
    public Template? civilians;

    /// <summary>Where spare traffic cars are parked; read by the car damage.</summary>
    public Vector3 unusedCar;

    protected override void Awake()
    {
        instance = this;
        if (trafficSpawner is not null)
        {
            unusedCar = trafficSpawner.parkingPosition;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        if (roadCollider is not null)
        {
            roadCollider.enabled = false;
        }
        if (transformation is not null)
        {
            var copy = Instantiate(transformation).Transform;
            car_T_Anim = copy.ChildCount > 0 ? copy.GetChild(0).GameObject : null;
            transformAnim = copy.ChildCount > 1 ? copy.GetChild(1).GameObject : null;
        }
        carCanvas?.SetActive(false);
        carCamera?.SetActive(false);
        PrepareSpawner();

        int level = Engine.Store.GetInt(ProgressKeys.CurrentLevel);
        if (level is < 0 or > LastLevel)
        {
            // Nothing starts, as with any level the scene does not hold; the pause menu's Menu still leads out.
            Log.Warning($"Saved \"{ProgressKeys.CurrentLevel}\" is {level}, outside 0..{LastLevel}; no level starts (Pause, then Menu, leads back)");
        }
        if (level >= FirstDirectLevel && level <= LastLevel)
        {
            activePlayer = robotPlayer;
            robotPlayer?.SetActive(true);
            SP_Player();
            ShowEntry(canvas, 0);
            ShowEntry(canvas, 1);
            generalUI?.GameObject.SetActive(true);
            bars?.SetActive(true);
            joyStick?.SetActive(true);
            UIManager.instance?.playerControls?.SetActive(true);
            StartLevel();
        }

        if (civilians is not null)
        {
            Instantiate(civilians);
        }
    }

    /// <summary>Shows the level object of "CurrentLevel", sets up the bars, starts the countdown and schedules the
    /// first enemy wave. Called by the start for levels 1 to 19 and by the end of level 0's story.</summary>
    public void StartLevel()
    {
        levelNo = Engine.Store.GetInt(ProgressKeys.CurrentLevel);
        if (Levels is null || levelNo < 0 || levelNo >= Levels.Transform.ChildCount)
        {
            Log.Warning($"Level {levelNo} has no level object under '{Levels?.Name ?? "Levels"}'; the level does not start");
            return;
        }
        activeLevel = Levels.Transform.GetChild(levelNo).GameObject;
        activeLevel.SetActive(true);
        levelStats = activeLevel.GetComponent<LevelStats>();
        targetTime = levelStats?.time ?? 0f;

        var ui = UIManager.instance;
        if (ui is not null)
        {
            if (ui.XP is not null)
            {
                ui.XP.maxValue = totalXP;
            }
            if (ui.levelPoints is not null)
            {
                ui.levelPoints.maxValue = levelStats?.pointsToWin ?? 0;
            }
            ui.ShowLevelPoints();
        }
        if (HealthSlider is not null)
        {
            HealthSlider.maxValue = playerHealth;
        }
        StartTimer();
        Invoke(nameof(SpawnEnemy), FirstWaveDelay);
        PrepareEnemies();
    }

    /// <summary>Places the active form at one of the start points, picked evenly; its rotation is kept.</summary>
    public void SP_Player()
    {
        if (activePlayer is null || playerPosition is null || playerPosition.Transform.ChildCount == 0)
        {
            return;
        }
        int k = Random.Range(0, playerPosition.Transform.ChildCount);
        activePlayer.Transform.Position = playerPosition.Transform.GetChild(k).Position;
    }

    /// <summary>Starts the level countdown from <see cref="targetTime"/>.</summary>
    public void StartTimer() => timerRef?.StartTimer(targetTime);

    internal static void ShowEntry(GameObject[] objects, int index) => SetEntryActive(objects, index, true);

    internal static void SetEntryActive(GameObject[] objects, int index, bool active)
    {
        if ((uint)index < (uint)objects.Length)
        {
            objects[index]?.SetActive(active);
        }
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Before a level starts (the first level's tutorial) the level is the one chosen to play.
        writer.WriteNumber("level", activeLevel is not null ? levelNo : Engine.Store.GetInt(ProgressKeys.CurrentLevel));
        writer.WriteString("form", FormName(activePlayer));
        writer.WriteNumber("health", playerHealth);
        if (activePlayer is not null)
        {
            var p = activePlayer.Transform.Position;
            writer.WriteStartArray("position");
            writer.WriteNumberValue(MathF.Round(p.X, 3));
            writer.WriteNumberValue(MathF.Round(p.Y, 3));
            writer.WriteNumberValue(MathF.Round(p.Z, 3));
            writer.WriteEndArray();
        }
        writer.WriteBoolean("gameOver", gameOver);
        if (timerRef is not null)
        {
            writer.WriteNumber("timeLeft", MathF.Round(timerRef.timeLeft, 3));
        }
    }

    private string FormName(GameObject? form) =>
        form is null ? "none" : form == robotPlayer ? "robot" : form == crocPlayer ? "beast" : form == carPlayer ? "car" : form.Name;
}
