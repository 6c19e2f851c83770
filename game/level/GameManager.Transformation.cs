using System.Numerics;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Game.Level;

public sealed partial class GameManager
{
    /// <summary>Transformation numbers, the argument of <see cref="Transformation"/>. Every switch goes through the robot.</summary>
    public const int RobotToBeast = 0;
    public const int BeastToRobot = 1;
    public const int RobotToCar = 2;
    public const int CarToRobot = 3;

    /// <summary>Seconds from the start of a switch to the new form being shown, by transformation number.</summary>
    public const float BeastSwitchTime = 2.5f;
    public const float RobotToCarTime = 3f;
    public const float CarToRobotTime = 2.5f;

    // The waits of a switch, made once: a wait holds only its length.
    private static readonly WaitForSeconds BeastSwitchWait = new(BeastSwitchTime);
    private static readonly WaitForSeconds RobotToCarWait = new(RobotToCarTime);

    // The end of a switch, as a routine made with the manager: a switch starts a run and allocates nothing.
    private readonly Routine<float> _conversion;

    public GameManager()
    {
        _conversion = new Routine<float>(ConversionStep);
    }

    /// <summary>Triggers of the transformation animations: into the new form, and back into the robot.</summary>
    public const string ForwardTrigger = "Fwd";
    public const string ReverseTrigger = "Rev";

    /// <summary>The car is placed this far above the animation, so it settles onto its wheels instead of starting in the road.</summary>
    public const float CarDropHeight = 1f;

    /// <summary>Seconds the beast's new-power notice stays up.</summary>
    public const float BeastNoticeTime = 3.5f;

    /// <summary>The first beast switch in a level above these gives the notice of power 2, and marks power 3.</summary>
    public const int PowerTwoNoticeAbove = 5;
    public const int PowerThreeNoticeAbove = 8;

    /// <summary>Form indicator images in <see cref="UIManager.dummy"/>.</summary>
    public const int RobotIndicator = 0;
    public const int BeastIndicator = 1;
    public const int CarIndicator = 2;

    /// <summary>Child of <see cref="canvas"/> entry 0 that comes back when the robot leaves the car.</summary>
    public const int RobotCanvasChild = 3;

    /// <summary>Child of each form (and of each transformation animation) that the cameras follow.</summary>
    public const int CameraTargetChild = 0;

    private const int PowerTwo = 2;
    private const int PowerThree = 3;

    // The release handed to the joystick: never filled, so it lets go whatever pointer holds the stick.
    private readonly PointerData pData = PointerData.Empty;

    /// <summary>
    /// Begins form switch <paramref name="player"/> (0 robot to beast, 1 beast to robot, 2 robot to car, 3 car to robot):
    /// hides the form in play and the controls, plays the transformation animation in its place and, after the switch's
    /// time, shows the new form with its controls and camera (<see cref="ConversionStep"/>). Bound to the transformation
    /// buttons, which are hidden while a switch runs; which form is in play is the caller's to know.
    /// </summary>
    public void Transformation(int player)
    {
        if (player is < RobotToBeast or > CarToRobot)
        {
            Log.Warning($"Transformation({player}) is not a form switch (0 to 3); ignored");
            return;
        }
        player_num = player;
        if (player < transformAudio.Length && transformAudio[player] is { } clip)
        {
            myAudio?.PlayOneShot(clip);
        }
        generalUI?.GameObject.SetActive(false);

        switch (player)
        {
            case RobotToBeast:
                isTransforming = true;
                PlayInPlaceOf(transformAnim, robotPlayer, ForwardTrigger);
                activePlayer = crocPlayer;
                ShowIndicator(BeastIndicator);
                SetMinimapTarget(activePlayer);
                SetRoadCollider(true);
                break;
            case BeastToRobot:
                isTransforming = true;
                PlayInPlaceOf(transformAnim, crocPlayer, ReverseTrigger);
                ShowIndicator(RobotIndicator);
                activePlayer = robotPlayer;
                SetMinimapTarget(robotPlayer);
                SetRoadCollider(false);
                break;
            case CarToRobot:
                isTransforming = true;
                PlayInPlaceOf(car_T_Anim, carPlayer, ReverseTrigger);
                ShowIndicator(RobotIndicator);
                activePlayer = robotPlayer;
                carCanvas?.SetActive(false);
                carCamera?.SetActive(false);
                mainCamera?.SetActive(true);
                // The main camera is back at once and watches the car turn into the robot.
                SetFollowTarget(car_T_Anim);
                SetMinimapTarget(activePlayer);
                SetRoadCollider(false);
                StartCoroutine(_conversion.Start(CarToRobotTime));
                break;
            case RobotToCar:
                isTransforming = true;
                PlayInPlaceOf(car_T_Anim, robotPlayer, ForwardTrigger);
                ShowIndicator(CarIndicator);
                if (carPlayer is not null && car_T_Anim is not null)
                {
                    var anim = car_T_Anim.Transform;
                    carPlayer.Transform.SetPositionAndRotation(anim.Position + new Vector3(0f, CarDropHeight, 0f), anim.Rotation);
                }
                activePlayer = carPlayer;
                SetMinimapTarget(carPlayer);
                SetRoadCollider(true);
                StartCoroutine(_conversion.Start(RobotToCarTime));
                break;
        }

        var ui = UIManager.instance;
        ui?.DeActivateJoystick();
        ui?.DisableAllControls();
        if (player is RobotToBeast or BeastToRobot)
        {
            StartCoroutine(_conversion.Start(BeastSwitchTime));
        }
        joyStick?.SetActive(false);
    }

    /// <summary>
    /// The end of a switch, <paramref name="time"/> seconds of game time after it began (so a pause lengthens it):
    /// the new form takes the animation's place with its camera and controls, the beast's first switch may give a
    /// new-power notice, and the joystick and the general UI come back. Started only by <see cref="Transformation"/>,
    /// as a run of <see cref="_conversion"/>.
    /// </summary>
    private object? ConversionStep(float time, ref int step)
    {
        if (step++ == 0)
        {
            return time == RobotToCarTime ? RobotToCarWait : time == BeastSwitchTime ? BeastSwitchWait : new WaitForSeconds(time);
        }
        var ui = UIManager.instance;
        switch (player_num)
        {
            case RobotToBeast:
                TakePlaceOf(crocPlayer, transformAnim);
                SetFollowTarget(crocPlayer);
                ui?.EnableCrocControls();
                GiveBeastNotices(ui);
                Invoke(nameof(DisableUnlockAnim), BeastNoticeTime);
                isTransforming = false;
                break;
            case BeastToRobot:
                TakePlaceOf(robotPlayer, transformAnim);
                SetFollowTarget(robotPlayer);
                ui?.EnableRobotControls();
                break;
            case RobotToCar:
                car_T_Anim?.SetActive(false);
                carPlayer?.SetActive(true);
                carCanvas?.SetActive(true);
                SetEntryActive(canvas, 0, false);
                mainCamera?.SetActive(false);
                carCamera?.SetActive(true);
                break;
            case CarToRobot:
                var robot = robotPlayer;
                if (robot is not null && car_T_Anim is not null)
                {
                    robot.Transform.SetPositionAndRotation(car_T_Anim.Transform.Position, car_T_Anim.Transform.Rotation);
                }
                car_T_Anim?.SetActive(false);
                ShowEntry(canvas, 0);
                if (canvas.Length > 0 && canvas[0] is { } controls && RobotCanvasChild < controls.Transform.ChildCount)
                {
                    controls.Transform.GetChild(RobotCanvasChild).GameObject.SetActive(true);
                }
                robot?.SetActive(true);
                SetFollowTarget(robot);
                carCanvas?.SetActive(false);
                break;
        }

        ui?.ActivateJoystick();
        generalUI?.GameObject.SetActive(true);
        isTransforming = false;
        joyStick?.SetActive(true);
        if (joyStick is not null && joyStick.Transform.ChildCount > 0)
        {
            joyStick.Transform.GetChild(0).GameObject.GetComponent<Joystick>()?.OnPointerUp(pData);
        }
        return Routine.End;
    }

    /// <summary>Hides the new-power notices; reached as the delayed call "DisableUnlockAnim" after a beast switch.</summary>
    public void DisableUnlockAnim() => UIManager.instance?.DisableUnlockAnims();

    /// <summary>The first beast switches of the later levels announce power 2 (with its notice) and mark power 3 (without).</summary>
    private void GiveBeastNotices(UIManager? ui)
    {
        var store = Engine.Store;
        using var _ = store.BeginTransaction();
        int level = store.GetInt(ProgressKeys.CurrentLevel);
        string two = ProgressKeys.UnlockAnim(PowerTwo);
        if (level > PowerTwoNoticeAbove && store.GetInt(two) == 0)
        {
            store.SetInt(two, 1);
            ui?.ShowPowerNotice(PowerTwo);
        }
        string three = ProgressKeys.UnlockAnim(PowerThree);
        if (level > PowerThreeNoticeAbove && store.GetInt(three) == 0)
        {
            store.SetInt(three, 1);
        }
    }

    /// <summary>Shows <paramref name="anim"/> where <paramref name="form"/> stands, hides the form and starts the animation.</summary>
    private static void PlayInPlaceOf(GameObject? anim, GameObject? form, string trigger)
    {
        if (anim is not null && form is not null)
        {
            anim.Transform.SetPositionAndRotation(form.Transform.Position, form.Transform.Rotation);
        }
        form?.SetActive(false);
        if (anim is null)
        {
            return;
        }
        anim.SetActive(true);
        (anim.GetComponent<Animator>() ?? anim.GetComponentInChildren<Animator>())?.SetTrigger(trigger);
    }

    /// <summary>Moves <paramref name="form"/> to where <paramref name="anim"/> stands, hides the animation and shows the form.</summary>
    private static void TakePlaceOf(GameObject? form, GameObject? anim)
    {
        if (form is not null && anim is not null)
        {
            form.Transform.SetPositionAndRotation(anim.Transform.Position, anim.Transform.Rotation);
        }
        anim?.SetActive(false);
        form?.SetActive(true);
    }

    private void ShowIndicator(int shown)
    {
        var indicators = UIManager.instance?.dummy;
        if (indicators is null)
        {
            return;
        }
        foreach (var image in indicators)
        {
            image?.gameObject.SetActive(false);
        }
        if ((uint)shown < (uint)indicators.Length)
        {
            indicators[shown]?.gameObject.SetActive(true);
        }
    }

    private void SetMinimapTarget(GameObject? form)
    {
        if (miniMapController is not null)
        {
            miniMapController.target = form?.Transform;
        }
    }

    private void SetRoadCollider(bool on)
    {
        if (roadCollider is not null)
        {
            roadCollider.enabled = on;
        }
    }

    /// <summary>Points the main camera's follow at child 0 of <paramref name="form"/>.</summary>
    private void SetFollowTarget(GameObject? form)
    {
        var follow = mainCamera?.GetComponent<SmoothFollow>();
        if (follow is null || form is null)
        {
            return;
        }
        follow.target = form.Transform.ChildCount > CameraTargetChild ? form.Transform.GetChild(CameraTargetChild) : form.Transform;
    }
}
