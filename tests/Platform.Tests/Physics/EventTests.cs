/*
 * Checks which physics events reach which objects, and with what names and contact data. A test
 * builds a scene through PhysicsRig, steps it for a fixed time, then compares the text lines that
 * the EventLog components wrote with the expected list. Comparing the full list also proves that
 * nothing was reported twice or out of order. Contacts name the object that holds the body, while
 * triggers name the object that holds the collider.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class EventTests
{
    /// <summary>A body "Robot" whose only collider sits on its child "Arm"; it falls onto the ground.</summary>
    private static (PhysicsRig Rig, GameObject Robot, GameObject Arm) CompoundOnGround(float height = 2f)
    {
        // Filled in by the build callback, so they are usable only once Create has returned.
        GameObject robot = null!, arm = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            robot = s.CreateObject("Robot");
            robot.Transform.Position = new Vector3(0, height, 0);
            robot.AddComponent<Rigidbody>();
            robot.AddComponent<EventLog>();
            arm = s.CreateObject("Arm", robot.Transform);
            // At height 2 the arm's box spans y = 1 to 2. At rest its centre is at 0.5, which
            // leaves the robot's own origin at 1.
            arm.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            arm.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(1, 1, 1);
            });
            arm.AddComponent<EventLog>();
        });
        return (rig, robot, arm);
    }

    [Fact]
    public void Contact_NamesTheBodyObject_WhenChildColliderIsTouched()
    {
        var (rig, robot, arm) = CompoundOnGround();
        rig.Seconds(2f);

        // The ground sees the body's object as the hit object, with the child's collider.
        var ground = PhysicsRig.Log(rig.Scene.Find("Ground")!);
        Assert.Equal(["Enter:Robot"], ground.Lines);
        Assert.Same(arm.GetComponent<BoxCollider>(), ground.Contacts[0].Collider);
        // Both the collider's object and the body's object hear of it, once each.
        Assert.Equal(["Enter:Ground"], PhysicsRig.Log(robot).Lines);
        Assert.Equal(["Enter:Ground"], PhysicsRig.Log(arm).Lines);
        // The child's pose inside the body holds while it rests: the arm's box stands on the ground.
        Assert.InRange(arm.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Contact_PointAndNormal_DescribeTheMeeting()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 2, 0), Vector3.One, body: true));
        rig.Seconds(2f);

        var crate = PhysicsRig.Log(rig.Scene.Find("Crate")!).Contacts.Single();
        var ground = PhysicsRig.Log(rig.Scene.Find("Ground")!).Contacts.Single();
        // The normal points from the other object toward the one that receives the event, so the
        // two sides get opposite signs.
        Assert.True(crate.Normal.Y > 0.9f, $"the crate's normal should point up at it, got {crate.Normal}");
        Assert.True(ground.Normal.Y < -0.9f, $"the ground's normal should point down at it, got {ground.Normal}");
        Assert.InRange(crate.Point.Y, -0.1f, 0.1f);
        // Relative velocity is the other side's motion as seen by the receiver: the crate moves
        // down, so the ground appears to come up.
        Assert.True(crate.RelativeVelocity.Y > 1f, "the ground rises toward the falling crate");
    }

    /// <summary>
    /// The zone fills y = 4.5 to 5.5. A ball of radius 0.25 starting at 8 touches it at about y =
    /// 5.75, has left it at 4.25, and only then lands.
    /// </summary>
    [Fact]
    public void Trigger_EntersAndExitsOnce_WhenBallFallsThrough()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            var zone = s.CreateObject("Zone");
            zone.Transform.Position = new Vector3(0, 5, 0);
            zone.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(4, 1, 4);
                c.IsTrigger = true;
            });
            zone.AddComponent<EventLog>();
            r.Ball(s, "Ball", new Vector3(0, 8, 0), 0.25f);
        });
        rig.Seconds(3f);

        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], PhysicsRig.Log(rig.Scene.Find("Zone")!).Lines);
        var ball = PhysicsRig.Log(rig.Scene.Find("Ball")!);
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone", "Enter:Ground"], ball.Lines);
    }

    [Fact]
    public void Trigger_NamesTheTouchingColliderObject_NotItsBody()
    {
        GameObject zone = null!;
        var (rig, robot, _) = CompoundOnGround(height: 5f);
        // A trigger under the robot's path: the other side is reported as the arm, which owns the collider.
        zone = rig.Scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 2.5f, 0);
        zone.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(3, 0.5f, 3);
            c.IsTrigger = true;
        });
        zone.AddComponent<EventLog>();
        rig.Seconds(2f);

        Assert.Equal(["TriggerEnter:Arm", "TriggerExit:Arm"], PhysicsRig.Log(zone).Lines);
        // Only membership is checked, because the robot's log also holds the trigger exit and the
        // ground contact.
        Assert.Contains("TriggerEnter:Zone", PhysicsRig.Log(robot).Lines);
    }

    /// <summary>
    /// The crate overlaps the pad from the start and settles to y = 0.5, still inside it. Falling
    /// asleep must not look like leaving, so a TriggerExit line would fail the test.
    /// </summary>
    [Fact]
    public void Trigger_StaysInside_WhileBodySleepsInIt()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            var pad = s.CreateObject("Pad");
            pad.Transform.Position = new Vector3(0, 0.5f, 0);
            pad.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(4, 1, 4);
                c.IsTrigger = true;
            });
            pad.AddComponent<EventLog>();
            r.Box(s, "Crate", new Vector3(0, 1, 0), Vector3.One, body: true);
        });
        // Long enough for the crate to settle and then fall asleep, which the first assertion
        // confirms before the log is judged.
        rig.Seconds(6f);

        var crate = rig.Scene.Find("Crate")!;
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping(), "the crate should be asleep by now");
        Assert.Equal(["TriggerEnter:Crate"], PhysicsRig.Log(rig.Scene.Find("Pad")!).Lines);
    }
}
