/*
 * Checks the form switches started by GameManager.Transformation, with a fresh SwitchRig for each
 * case. A switch acts in two phases: the call itself hides the forms, places the animation and
 * names the new active player, and the new form and its controls appear only after enough engine
 * time has passed. The tests therefore assert straight after the call, then step to just before
 * and just after the expected moment. Cases that begin as the beast or the car first run the
 * opposite switch through StartFrom.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

public class TransformationTests
{
    /// <summary>
    /// Margin in seconds on both sides of an expected moment. A test steps to this much before it,
    /// then twice this far to get past it, so small rounding in the frame times does not decide the
    /// result.
    /// </summary>
    private const float Early = 0.05f;

    /// <summary>Each switch: its animation, trigger, time until the new form shows, indicator and road collider.</summary>
    public static TheoryData<int, string, float, int, bool> Switches => new()
    {
        { GameManager.RobotToBeast, "Fwd", 2.5f, 1, true },
        { GameManager.BeastToRobot, "Rev", 2.5f, 0, false },
        { GameManager.RobotToCar, "Fwd", 3f, 2, true },
        { GameManager.CarToRobot, "Rev", 2.5f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Transformation_HidesTheForm_PlaysInItsPlace_ThenShowsTheNewFormOnTime(int number, string trigger, float time, int indicator, bool road)
    {
        var rig = new SwitchRig();
        rig.StartFrom(number);
        var (from, to, anim) = rig.FormsOf(number);
        // A pose far from the start point shows that the animation and the new form take over the
        // old form's place and heading instead of keeping their own.
        from.Transform.SetPositionAndRotation(new Vector3(12f, 0f, -7f), MathUtil.FromEuler(0f, 65f, 0f));
        // Taken after StartFrom, which may already have run a whole switch with its own sound, so
        // this index points at the first sound of the switch under test.
        int played = rig.Level.Audio.Played.Count;

        rig.Gm.Transformation(number);

        var gm = rig.Gm;
        Assert.Equal(number, gm.player_num);
        Assert.True(gm.isTransforming);
        Assert.Same(gm.transformAudio[number], rig.Level.Audio.Played[played].Clip);
        Assert.False(from.ActiveSelf);
        Assert.False(to.ActiveSelf);
        Assert.True(anim.ActiveSelf);
        Assert.Equal(new Vector3(12f, 0f, -7f), anim.Transform.Position);
        Assert.Equal(65f, anim.Transform.EulerAngles.Y, 2);
        // The destination is the active form from the first frame, so enemies already aim at it.
        Assert.Same(to, gm.activePlayer);
        Assert.Same(to.Transform, gm.miniMapController!.target);
        Assert.Equal(road, gm.roadCollider!.enabled);
        // Collects the index of each active indicator, so the check fails both when the expected
        // one is off and when another is on beside it.
        Assert.Equal([indicator], rig.Ui.dummy.Select((d, i) => (d, i)).Where(p => p.d.gameObject.ActiveSelf).Select(p => p.i));
        // Nothing to press while the switch runs.
        Assert.All(rig.Ui.Controls, c => Assert.False(c.ActiveSelf));
        Assert.False(gm.joyStick!.ActiveSelf);
        Assert.False(rig.Ui.joyStick!.GetComponent<Image>()!.enabled);
        Assert.False(gm.generalUI!.GameObject.ActiveSelf);

        // The animator needs a frame to act on its trigger. AnimatorState then reports the state
        // being blended into if the transition is still running.
        rig.Level.Frames(1);
        Assert.Equal(trigger, SwitchRig.AnimatorState(anim));
        // For a time of 2.5 s this stops at about 2.45 s, with the new form still hidden, and the
        // next step reaches about 2.55 s, when it must be showing.
        rig.Step(time - Early);
        Assert.False(to.ActiveSelf);
        Assert.True(gm.isTransforming);

        rig.Step(2 * Early);
        Assert.True(to.ActiveSelf);
        Assert.False(anim.ActiveSelf);
        Assert.False(gm.isTransforming);
        Assert.True(gm.joyStick.ActiveSelf);
        Assert.True(rig.Ui.joyStick.GetComponent<Image>()!.enabled);
        Assert.True(gm.generalUI.GameObject.ActiveSelf);
        // Only the car is set down above the old form's place, by CarDropHeight; the other forms
        // appear at the same height.
        float rise = number == GameManager.RobotToCar ? GameManager.CarDropHeight : 0f;
        Assert.Equal(new Vector3(12f, rise, -7f), to.Transform.Position);
        Assert.Equal(65f, to.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// RobotToCar is not among the cases because the car's own camera and canvas take over there,
    /// which the next test covers.
    /// </summary>
    [Theory]
    [InlineData(GameManager.RobotToBeast)]
    [InlineData(GameManager.BeastToRobot)]
    [InlineData(GameManager.CarToRobot)]
    public void Conversion_GivesTheNewFormItsControlsAndTheFollowCamera(int number)
    {
        var rig = new SwitchRig();
        rig.StartFrom(number);
        rig.Complete(number);
        var (_, to, _) = rig.FormsOf(number);
        // The camera follows the form's first child, not its root, so the order of a form's
        // children matters here.
        Assert.Same(to.Transform.GetChild(0), rig.Follow.target);
        bool beast = number == GameManager.RobotToBeast;
        Assert.Equal(beast, rig.Ui.Controls[UIManager.BeastControls].ActiveSelf);
        if (number == GameManager.CarToRobot)
        {
            // Back from the car the robot's controls return as canvas 0's child 3, not through the robot control set.
            var canvas = rig.Gm.canvas[0];
            Assert.True(canvas.ActiveSelf && canvas.Transform.GetChild(GameManager.RobotCanvasChild).GameObject.ActiveSelf);
            Assert.False(rig.Ui.Controls[UIManager.RobotControls].ActiveSelf);
        }
        else
        {
            // Between beast and robot just one of the two control sets is on, so the robot's set
            // must be the opposite of the beast's.
            Assert.Equal(!beast, rig.Ui.Controls[UIManager.RobotControls].ActiveSelf);
        }
    }

    [Fact]
    public void RobotToCar_CarCameraAndCanvasReplaceTheMainOnesWhenTheCarShows()
    {
        var rig = new SwitchRig();
        var gm = rig.Gm;
        gm.Transformation(GameManager.RobotToCar);
        // The car waits hidden where it will appear, a unit above the animation.
        Assert.Equal(gm.car_T_Anim!.Transform.Position + new Vector3(0f, 1f, 0f), rig.Car.Transform.Position);
        Assert.True(gm.mainCamera!.ActiveSelf && gm.canvas[0].ActiveSelf);
        // The car shows at 3 s. This step ends at 2.9 s, with its camera and canvas still off, and
        // the next one at 3.1 s, with both on.
        rig.Step(2.9f);
        Assert.False(gm.carCanvas!.ActiveSelf || gm.carCamera!.ActiveSelf);

        rig.Step(0.2f);
        Assert.True(gm.carCanvas!.ActiveSelf);
        Assert.True(gm.carCamera!.ActiveSelf);
        Assert.False(gm.mainCamera.ActiveSelf);
        Assert.False(gm.canvas[0].ActiveSelf);
        Assert.True(rig.Car.ActiveSelf);
    }

    [Fact]
    public void CarToRobot_MainCameraFollowsTheAnimationFromTheFirstFrame_RobotAndCanvasComeBackLater()
    {
        var rig = new SwitchRig();
        rig.Complete(GameManager.RobotToCar);
        var gm = rig.Gm;
        // The car is moved after its switch has ended, so the robot can only reach this place by
        // taking it from the car, not by returning to where it stood before.
        rig.Car.Transform.Position = new Vector3(30f, 0f, 5f);

        gm.Transformation(GameManager.CarToRobot);
        Assert.True(gm.mainCamera!.ActiveSelf);
        Assert.False(gm.carCamera!.ActiveSelf || gm.carCanvas!.ActiveSelf);
        Assert.Same(gm.car_T_Anim!.Transform.GetChild(0), rig.Follow.target);
        Assert.False(gm.canvas[0].ActiveSelf);

        // The robot is due at 2.5 s, so the two steps look at 2.45 s and 2.55 s.
        rig.Step(2.45f);
        Assert.False(rig.Robot.ActiveSelf || gm.canvas[0].ActiveSelf);
        rig.Step(0.1f);
        Assert.True(rig.Robot.ActiveSelf && gm.canvas[0].ActiveSelf);
        Assert.Equal(new Vector3(30f, 0f, 5f), rig.Robot.Transform.Position);
    }

    [Fact]
    public void Pause_DuringASwitch_DelaysItsEndByThePause()
    {
        var rig = new SwitchRig();
        rig.Gm.Transformation(GameManager.RobotToBeast);
        // One of the switch's 2.5 seconds passes before the pause. The 5 paused seconds must not
        // count, so 1.45 s after resuming the switch stands at 2.45 s with the beast hidden, and
        // 0.1 s later it is over.
        rig.Step(1f);
        rig.Ui.Pause();
        rig.Step(5f);
        Assert.False(rig.Beast.ActiveSelf);
        rig.Ui.Resume();
        rig.Step(1.45f);
        Assert.False(rig.Beast.ActiveSelf);
        rig.Step(0.1f);
        Assert.True(rig.Beast.ActiveSelf);
    }

    [Fact]
    public void Conversion_ReleasesTheJoystick()
    {
        var rig = new SwitchRig();
        var stick = rig.Stick;
        // Pointer 3 presses and drags before the switch, so the stick is really held when the
        // conversion has to let go of it. The same pointer id is used again at the end, to show
        // that its old grip no longer counts.
        stick.OnPointerDown(new Platform.Input.PointerData(3, stick.CenterCanvas));
        stick.OnDrag(new Platform.Input.PointerData(3, stick.CenterCanvas + new Vector2(0f, -100f)));
        Assert.True(stick.IsHeld);
        rig.Complete(GameManager.RobotToBeast);
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Vertical);
        // The thumb that held it is forgotten: it has to take the stick again.
        stick.OnDrag(new Platform.Input.PointerData(3, stick.CenterCanvas + new Vector2(0f, -100f)));
        Assert.Equal(0f, stick.Vertical);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Transformation_OutsideTheFourSwitches_IsLoggedAndChangesNothing(int number)
    {
        var rig = new SwitchRig();
        rig.Gm.Transformation(number);
        // Longer than the slowest switch, which takes 3 s, so a change that came late would show
        // as well.
        rig.Step(3.5f);
        Assert.True(rig.Robot.ActiveSelf);
        Assert.Same(rig.Robot, rig.Gm.activePlayer);
        Assert.False(rig.Gm.isTransforming);
        Assert.True(rig.Gm.generalUI!.GameObject.ActiveSelf && rig.Gm.joyStick!.ActiveSelf);
        Assert.True(rig.Engine.Log.Contains($"Transformation({number})"));
    }
}
