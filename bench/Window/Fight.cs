using System.Globalization;
using Ironshift.Bench.Soak;
using Ironshift.Game.Level;
using Ironshift.Game.Settings;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.Window;

/// <summary>
/// The fight both drawers play, frame for frame the same: level 19 set up as the soak runs set it up, twenty seconds
/// of it stepped headless so every kind of shot, effect and wreck has happened once, then the frames in the window on
/// the fixed 1/60 s clock. A fixed step makes the game in every measured process the same game whatever its frame
/// times are, so ours and the baseline draw the same scenes; the step's work per frame is what real time would give it
/// at 60 frames a second.
/// </summary>
internal sealed class Fight
{
    public const float Step = 1f / 60f;

    /// <summary>Game seconds stepped without a window before the window opens.</summary>
    private const float HeadlessSeconds = 20f;

    private Fight(Engine engine, FightDriver driver)
    {
        Engine = engine;
        Driver = driver;
    }

    public Engine Engine { get; }
    public FightDriver Driver { get; }

    /// <summary>Builds the fight and plays its headless start. Warnings and errors of the game go to standard error.</summary>
    public static Fight Start()
    {
        var engine = FightSetup.NewEngine(FightSetup.HeaviestLevel);
        engine.Log.AddSink(line =>
        {
            if (line.Level != LogLevel.Info)
            {
                Console.Error.WriteLine(line.ToString());
            }
        });
        // Silent, for both drawers alike: the sound card's mixing is no part of what is measured.
        engine.AddGlobalSystem(new AudioSystem(new SilentAudioOutput()));
        // A benchmark's window that loses the focus (another window on top, the pair of a lock-step run) plays on.
        PlayerSettings.Install(engine, null, s => s with { PauseOnFocusLoss = false });
        FightSetup.StartFight(engine);
        var driver = new FightDriver(engine);
        for (int i = 0; i < (int)(HeadlessSeconds / Step); i++)
        {
            driver.BeforeFrame();
            engine.Step(Step);
        }
        return new Fight(engine, driver);
    }

    /// <summary>Where the fight stands: ours and the baseline end their measured frames in the same state.</summary>
    public string State()
    {
        var gm = Engine.FindObjectOfType<GameManager>();
        var p = gm?.activePlayer?.Transform.Position ?? default;
        int enemies = Engine.FindObjectsOfType<SpawnLocation>().Count;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {Engine.Time.frameCount}, points {UIManager.instance?.currentPoints}, robot at ({p.X:F2}, {p.Y:F2}, {p.Z:F2}), {enemies} spawn points");
    }

    /// <summary>Shows the warning of a hit, as every hit does; a run that calls it each frame measures a fight in which the
    /// robot is always under fire (BENCH_HIT_WARNING=1), whatever the driver's dodging.</summary>
    public void ShowHitWarning()
    {
        _gm ??= Engine.FindObjectOfType<GameManager>();
        _gm?.warning?.gameObject.SetActive(true);
    }

    private GameManager? _gm;

    /// <summary>Lays the UI out for the window's size, as the window does before every step.</summary>
    public void SetScreenSize(int width, int height) => UISystem.Of(Engine.ActiveScene).SetScreenSize(width, height);
}
