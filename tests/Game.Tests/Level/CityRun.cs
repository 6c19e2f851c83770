using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// One level of the real GamePlay scene, played the way a player does: the level's own start (level 0 through
/// its story), forms switched with the HUD's buttons and moved with the named axes, on a 60 Hz manual clock.
/// </summary>
internal sealed class CityRun
{
    public const float Dt = 1f / 60f;

    private const float StoryTimeout = 40f;
    private const float SwitchTime = 3.5f;

    private CityRun(Engine engine)
    {
        Engine = engine;
        Gm = engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
        Ui = UISystem.Of(engine.ActiveScene);
        Input = InputSystem.Of(engine);
    }

    public Engine Engine { get; }
    public GameManager Gm { get; }
    public UISystem Ui { get; }
    public InputSystem Input { get; }

    /// <summary>The form the player controls now.</summary>
    public GameObject Form => Gm.activePlayer ?? throw new InvalidOperationException("no form in play");

    public PlayerBounds Bounds => Engine.FindObjectOfType<PlayerBounds>() ?? throw new InvalidOperationException("no player bounds");

    /// <summary>Loads level <paramref name="level"/> with the game's random numbers seeded by <paramref name="seed"/>
    /// and plays up to the moment the player can move (level 0: its clips skipped and its story closed).</summary>
    public static CityRun Start(int level, int seed)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        // A player who has seen the tutorial once may skip its clips.
        store.SetInt(ProgressKeys.Skip, 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = seed });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        var run = new CityRun(engine);
        run.Step(0.5f);
        if (level == 0)
        {
            run.PlayThroughStory();
        }
        return run;
    }

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    /// <summary>Taps a form switch button and waits for the switch to finish.</summary>
    public void Switch(string button)
    {
        Assert.True(Ui.Tap(button), $"'{button}' is not pressable");
        Step(SwitchTime);
    }

    /// <summary>Turns the form to face <paramref name="yaw"/> degrees (0 is +z, 90 is +x) with the horizontal axis,
    /// holding <paramref name="throttle"/> on the vertical one (a car turns only while it rolls).</summary>
    public void TurnTo(float yaw, float throttle = 0f)
    {
        Input.SetAxis("Vertical", throttle);
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            float off = Off(yaw);
            if (MathF.Abs(off) < 4f)
            {
                break;
            }
            Input.SetAxis("Horizontal", off > 0f ? 1f : -1f);
            Frames(1);
        }
        Input.SetAxis("Horizontal", 0f);
    }

    /// <summary>Walks or drives the form to <paramref name="target"/> on the ground plane, steering with the horizontal
    /// axis towards it as a player would (the robot and the beast turn on the spot first; the car turns as it rolls).
    /// Gives up after <paramref name="seconds"/>.</summary>
    public void GoTo(Vector2 target, bool car, float seconds = 20f)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            var to = target - Flat;
            if (to.Length() < 1.5f)
            {
                break;
            }
            float off = Off(MathF.Atan2(to.X, to.Y) * MathUtil.Rad2Deg);
            Input.SetAxis("Horizontal", MathF.Abs(off) < 3f ? 0f : MathF.Sign(off));
            Input.SetAxis("Vertical", car ? CarPace() : MathF.Abs(off) < 20f ? 1f : 0f);
            Frames(1);
        }
        Input.SetAxis("Horizontal", 0f);
        Input.SetAxis("Vertical", 0f);
    }

    /// <summary>A driver's foot on the pedals for a slow drive through the streets: gas below walking pace, the
    /// brake above a jog.</summary>
    private float CarPace()
    {
        float speed = Form.GetComponent<Rigidbody>()?.velocity.Length() ?? 0f;
        return speed < 4f ? 0.6f : speed > 7f ? -0.4f : 0f;
    }

    /// <summary>Degrees the form must still turn to face <paramref name="yaw"/>, between −180 and 180.</summary>
    public float Off(float yaw)
    {
        var f = Form.Transform.Forward;
        float now = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        return ((yaw - now) % 360f + 540f) % 360f - 180f;
    }

    /// <summary>Where the form stands on the ground plane.</summary>
    public Vector2 Flat => new(Form.Transform.Position.X, Form.Transform.Position.Z);

    private void PlayThroughStory()
    {
        Assert.True(Ui.Tap("skip"), "the tutorial's skip is not pressable");
        for (float t = 0f; t < StoryTimeout; t += 0.5f)
        {
            Step(0.5f);
            if (Ui.Tap(nameof(UIManager.DisableInitialStory)))
            {
                Step(0.5f);
                return;
            }
        }
        Assert.Fail("the story never offered its OK");
    }
}
