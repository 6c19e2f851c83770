/*
 * Moves the beast in a BeastWorld with set stick values and checks how it walks, turns, falls,
 * punches and lunges. A test sets Axes or calls TigerController directly, runs some frames or
 * seconds, and compares position, yaw and animator values. The speed factor worked out in one
 * frame applies in the next, so walking tests let early frames pass before they measure. A punch
 * comes before everything else: while it lasts, the beast neither walks, turns, falls nor lunges.
 */
using System.Numerics;
using Ironshift.Game.Player;

namespace Ironshift.Game.Tests.Forms;

public class BeastMovementTests
{
    private const float Dt = BeastWorld.Dt;

    /// <summary>
    /// Leaves out height, so that falling or settling on the ground does not count as walking: (3,
    /// 10, 4) is 5 from the origin.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static float Yaw(BeastWorld w) => w.Beast.Transform.EulerAngles.Y;

    /// <summary>
    /// The expected speed is a factor times V, so 0.7 forward gives 17.5 units a second at 25 but
    /// only 2.1 at 3. The rows with 0.4 and 0.6 probe the bounds of the slow case.
    /// </summary>
    [Theory]
    // Hard sideways at speed slows to 3 x V; the bounds are strict on both sides.
    [InlineData(0.5f, 0.7f, 3f * 0.7f)]
    [InlineData(-0.5f, 0.7f, 3f * 0.7f)]
    [InlineData(0.4f, 0.7f, 25f * 0.7f)]
    [InlineData(-0.4f, 0.7f, 25f * 0.7f)]
    [InlineData(0.5f, 0.6f, 25f * 0.6f)]
    [InlineData(0f, 1f, 25f)]
    // Backing up (and standing) leaves the factor at 7 for the next frame.
    [InlineData(0f, -1f, 7f)]
    [InlineData(0.5f, -0.7f, 7f * 0.7f)]
    public void Walk_SpeedFollowsTheSticks_AfterTheFirstFrame(float h, float v, float unitsPerSecond)
    {
        var w = new BeastWorld();
        w.Axes(h, v);
        // The first frame still runs at the starting speed and only sets the factor for later
        // ones, so the distance is taken over the third.
        w.Frames(2);
        var before = w.Beast.Transform.Position;
        w.Frames(1);
        // Distance over one frame, divided by its length, gives units per second. The tolerance is
        // 2 percent plus 0.01, about 0.51 at full speed.
        Assert.Equal(unitsPerSecond, Flat(w.Beast.Transform.Position, before) / Dt, 0.02f * unitsPerSecond + 0.01f);
    }

    [Fact]
    public void Walk_FirstFrame_RunsAtTheStartingSpeed_ThenAtMostTwentyFive()
    {
        var w = new BeastWorld();
        w.Axes(0f, 1f);
        w.Frames(1);
        // The starting speed of 100 applies to this one frame, after which the speed field already
        // holds RunSpeed.
        Assert.Equal(100f * Dt, Flat(w.Beast.Transform.Position, Vector3.Zero), 0.01f);
        Assert.Equal(TigerController.RunSpeed, w.Tiger.speed);
        var before = w.Beast.Transform.Position;
        w.Step(1f);
        Assert.Equal(25f, Flat(w.Beast.Transform.Position, before), 0.5f);
        // Forward is +Z for an unturned beast, and it stays on the ground.
        Assert.True(w.Beast.Transform.Position.Z > 25f);
        Assert.Equal(0f, w.Beast.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Turn_FortyDegreesASecond_AndTheClipParametersFollowTheSticks()
    {
        var w = new BeastWorld();
        w.Axes(1f, 0f);
        w.Step(1f);
        Assert.Equal(40f, Yaw(w), 0.5f);
        w.Axes(-0.5f, 0.3f);
        // One frame is enough because the values reach the animator without easing: V goes to the
        // walk parameter and H to the turn parameter.
        w.Frames(1);
        Assert.Equal(0.3f, w.Anim.GetFloat(TigerController.WalkParameter), 0.001f);
        Assert.Equal(-0.5f, w.Anim.GetFloat(TigerController.TurnParameter), 0.001f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Punch_PlantsTheBeast_UntilHalfASecondAfterThePaw(bool rightPaw)
    {
        // In the air and pushed hard on both sticks: a free beast would turn, run and drop.
        var w = new BeastWorld(at: new Vector3(0, 10f, 0));
        w.Axes(1f, 1f);
        if (rightPaw)
        {
            w.Tiger.RightPunch();
        }
        else
        {
            w.Tiger.LeftPunch();
        }
        Assert.True(w.Anim.GetBool(rightPaw ? TigerController.RightTrigger : TigerController.LeftTrigger));
        // The punch has no time limit of its own here: until the paw call comes, the beast hangs
        // in place and the zone stays off.
        w.Step(1f);
        Assert.Equal(new Vector3(0, 10f, 0), w.Beast.Transform.Position);
        Assert.Equal(0f, Yaw(w), 0.001f);
        Assert.False(w.Zone.ActiveSelf);

        if (rightPaw)
        {
            w.Tiger.RightPaw();
        }
        else
        {
            w.Tiger.LeftPaw();
        }
        Assert.True(w.Zone.ActiveSelf);
        Assert.True(w.Engine.Log.Contains(rightPaw ? "Right Paw" : "Left Paw"));
        // 0.45 s falls just short of the half second that the paw call starts, and the next step
        // takes it to 0.55 s.
        w.Step(0.45f);
        Assert.Equal(new Vector3(0, 10f, 0), w.Beast.Transform.Position);
        w.Step(0.1f);
        Assert.False(w.Tiger.IsPunching);
        // Height and yaw change again in these last frames, which shows that both the fall and the
        // held sticks have taken over.
        Assert.True(w.Beast.Transform.Position.Y < 10f);
        Assert.True(Yaw(w) > 0f);
    }

    [Fact]
    public void Air_NotLunging_DropsFiveUnitsInOneFrame_ThenLands()
    {
        var w = new BeastWorld(at: new Vector3(0, 20f, 0));
        w.Frames(1);
        Assert.Equal(15f, w.Beast.Transform.Position.Y, 0.05f);
        // From 15 up, three drops of 5 reach the ground, so five frames leave room to spare. The
        // ten after that show that it rests there instead of sinking.
        w.Frames(5);
        Assert.Equal(0f, w.Beast.Transform.Position.Y, 0.05f);
        w.Frames(10);
        Assert.Equal(0f, w.Beast.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Lunge_CarriesTheBeastFiftyUnitsASecondForTwoSeconds_WithoutPullingItDown()
    {
        var w = new BeastWorld(at: new Vector3(0, 20f, 0));
        w.Frames(1);
        // Read from the beast and not taken as 20, because the frame before the lunge has already
        // pulled it down.
        float startY = w.Beast.Transform.Position.Y;
        w.Tiger.Attack();
        Assert.True(w.Anim.GetBool(TigerController.AttackTrigger));
        // An odd pitch is set first, so the check below proves that the lunge sound plays at 1
        // whatever the voice was left at.
        w.Voice.pitch = 2f;
        w.Tiger.AttackForward();
        Assert.True(w.Zone.ActiveSelf);
        var lunge = Assert.Single(w.Audio.Played, p => p.Clip == w.Lunge);
        Assert.Equal(1f, lunge.Pitch);

        var from = w.Beast.Transform.Position;
        w.Step(1f);
        Assert.Equal(50f, w.Beast.Transform.Position.Z - from.Z, 1f);
        // Only the frame's gravity moves it down while it leaps: no 5-unit pull.
        Assert.True(startY - w.Beast.Transform.Position.Y < 0.5f);
        // This brings the lunge to 2.05 s, just past its two seconds, so the distance stops at
        // about 100.
        w.Step(1.05f);
        Assert.False(w.Tiger.IsJumping);
        Assert.Equal(100f, w.Beast.Transform.Position.Z - from.Z, 2f);
        float z = w.Beast.Transform.Position.Z;
        // With the sticks at rest, Z must not change after the lunge, so no speed is carried over,
        // while the drop to the ground resumes.
        w.Step(0.5f);
        Assert.Equal(z, w.Beast.Transform.Position.Z, 0.01f);
        Assert.Equal(0f, w.Beast.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Punch_FreezesEvenTheLunge()
    {
        var w = new BeastWorld();
        w.Frames(1);
        w.Tiger.AttackForward();
        w.Tiger.RightPunch();
        var at = w.Beast.Transform.Position;
        w.Step(0.5f);
        Assert.Equal(at, w.Beast.Transform.Position);
        // The lunge is held, not cancelled: it still counts as jumping though the beast has not
        // moved.
        Assert.True(w.Tiger.IsJumping);
    }

    [Fact]
    public void Sounds_FeetPlayTheirClipsAnOctaveUp_NeckKeepsThePitch()
    {
        var w = new BeastWorld();
        w.Frames(1);
        w.Tiger.FR();
        w.Tiger.FL();
        w.Tiger.BR();
        w.Tiger.BL();
        w.Tiger.Neck();
        // The calls above run in the order of w.Feet, so a change to either order has to be made
        // in both.
        Assert.Equal([.. w.Feet, w.NeckSound], w.Audio.Played.Select(p => p.Clip));
        // The neck is called last and sets no pitch of its own, so it plays at the pitch the feet
        // left behind.
        Assert.All(w.Audio.Played, p => Assert.Equal(TigerController.FootPitch, p.Pitch));
    }
}
