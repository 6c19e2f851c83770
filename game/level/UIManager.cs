using System.Text.Json;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>
/// The in-level UI controller: menus and the loading panel, sound muting, the form control sets, the rewards and
/// the result screen, the enemy respawn sequence and the power unlocks. One per game-play scene, reachable as
/// <see cref="instance"/>. Its start runs before the level controller's, which relies on the play controls being
/// hidden and the powers settled first.
/// </summary>
/// <remarks>One class over several files by concern: menus, rewards, respawn and tutorial.</remarks>
[RunOrder(RunOrderValue)]
public sealed partial class UIManager : Component, IReportContributor
{
    /// <summary>Lower than <see cref="GameManager.RunOrderValue"/>: this start runs first.</summary>
    public const int RunOrderValue = -100;

    /// <summary>Index of the robot form's control set in <see cref="Controls"/>.</summary>
    public const int RobotControls = 0;

    /// <summary>Index of the beast form's control set in <see cref="Controls"/>.</summary>
    public const int BeastControls = 1;

    /// <summary>Root of the player's on-screen controls; hidden at start, shown when play begins.</summary>
    public GameObject? playerControls;

    /// <summary>The UI controller of the running scene; one per game thread, like <see cref="GameManager.instance"/>.</summary>
    [ThreadStatic]
    public static UIManager? instance;

    /// <summary>The form control sets: entry 0 the robot's, entry 1 the beast's.</summary>
    public GameObject[] Controls = [];

    /// <summary>The joystick whose image is switched off and on around a form switch.</summary>
    public GameObject? joyStick;

    public GameObject? PauseDialouge;
    public GameObject? LoadingDialouge;
    public GameObject? WinDialouge;
    public GameObject? LoseDialouge;

    /// <summary>The next-level button, hidden after a win of the last level.</summary>
    public GameObject? Next;

    /// <summary>New-power image i, shown as part of the notice for power i.</summary>
    public GameObject[] unlockImages = [];

    /// <summary>Power button i: an image and a button; its first child is its new-power marker.</summary>
    public GameObject[] powerButtons = [];

    /// <summary>Form indicators: 0 robot, 1 beast, 2 car; exactly one is shown after each switch begins.</summary>
    public Image[] dummy = [];

    /// <summary>Sprites kept with the indicators; nothing reads them.</summary>
    public Sprite?[] dummyImages = [];

    /// <summary>Sprite i is drawn over power button i while power i is locked.</summary>
    public Sprite?[] lockImage = [];

    /// <summary>Points earned in this level.</summary>
    public int currentPoints;

    /// <summary>Rewards received in this level; nothing reads it.</summary>
    public int count;

    /// <summary>Level points bar (maximum: the level's points to win).</summary>
    public Slider? levelPoints;

    /// <summary>Experience bar (maximum: the level controller's total experience).</summary>
    public Slider? XP;

    /// <summary>Power bar (maximum: the four powers).</summary>
    public Slider? powerBar;

    private SceneLoad? asyncOperation;

    /// <summary>Shows the amount of the last reward.</summary>
    public GameObject? inGameRewardTxt;

    /// <summary>A caption kept with the power notices; nothing reads it.</summary>
    public Text? unlockPowers;

    public AudioClip? winAud;
    public AudioClip? loseAud;

    /// <summary>Sounds muted by the pause and the result screens.</summary>
    public AudioSource[] stopAudios = [];

    public bool animOnce = true;
    public bool animTwice = true;

    /// <summary>Skip button of the tutorial clips; shown once they were watched to the end.</summary>
    public GameObject? skipButton;

    private IAdManager? admanager;

    /// <summary>Points earned and points needed.</summary>
    public Text? gainedPTS;
    public Text? totalPTS;

    /// <summary>The player forms, whose sounds (and their active children's) the pause mutes while the player lives.</summary>
    public GameObject[] players = [];

    protected override void Awake()
    {
        // A pause or result screen of the previous scene left game time frozen.
        Time.timeScale = 1f;
        instance = this;
        ResumeAllAudios();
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
        admanager = FindObjectOfType<IAdManager>(includeInactive: true);
        bool firstLevel = Engine.Store.GetInt(ProgressKeys.CurrentLevel) == 0;
        if (firstLevel)
        {
            PrepareTutorialClips();
        }
        var gm = GameManager.instance;
        gm?.bars?.SetActive(false);
        gm?.joyStick?.SetActive(false);
        playerControls?.SetActive(false);
        // A power, its count and its notice are one step of progress: stored together or not at all.
        using (Engine.Store.BeginTransaction())
        {
            CheckPowers();
            UnlockPowerAnimations();
        }
        if (powerBar is not null)
        {
            powerBar.maxValue = ProgressKeys.PowerCount;
        }
        if (Engine.Store.GetInt(ProgressKeys.Skip) == 1)
        {
            skipButton?.SetActive(true);
        }
        if (firstLevel)
        {
            StartTutorialClips();
        }
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("points", currentPoints);
        var stats = GameManager.instance?.levelStats;
        if (stats is not null)
        {
            writer.WriteNumber("pointsToWin", stats.pointsToWin);
        }
    }
}
