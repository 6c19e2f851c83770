/*
 * Covers how a Rigidbody behaves when it is kinematic, moved by hand, constrained, damped, put to
 * sleep or given bad values. The tests change a body or its transform, step the rig by frames or
 * seconds, and read the resulting pose, velocity or log. Changes take effect through stepping, so
 * a test steps between setting a value and judging its outcome. PusherAndCrate supplies the scene
 * shared by the kinematic tests, and NearVector lets positions be compared with a tolerance.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class KinematicTests
{
    /// <summary>A kinematic pusher at x = -3 and a dynamic crate at the origin, both on the ground.</summary>
    private static (PhysicsRig Rig, Rigidbody Pusher, GameObject Crate) PusherAndCrate() 
    {
        Rigidbody pusher = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            var go = r.Box(s, "Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
            // The body is added here and not through Box, whose body option sets only the mass, so
            // that it is kinematic from its configuration callback on.
            pusher = go.AddComponent<Rigidbody>(b => b.isKinematic = true);
            r.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        });
        // Lets the crate settle on the ground before a test starts to move things.
        rig.Seconds(0.5f);
        return (rig, pusher, rig.Scene.Find("Crate")!);
    }

    [Fact]
    public void Kinematic_FollowsItsTransform_AndPushesADynamicBody()
    {
        var (rig, pusher, crate) = PusherAndCrate();
        // 90 frames of 0.05 carry the pusher 4.5 units, from x = -3 to 1.5. Its front face then
        // stands at x = 2, so a crate pushed ahead has its centre near 2.5, well past the 1.9
        // asked for below.
        for (int i = 0; i < 90; i++)
        {
            pusher.transform.Position += new Vector3(0.05f, 0, 0);
            rig.Frames(1);
        }

        Assert.Equal(new Vector3(1.5f, 0.5f, 0), pusher.position, new NearVector(1e-4f));
        Assert.True(crate.Transform.Position.X > 1.9f, $"the crate should be pushed ahead, at {crate.Transform.Position}");
        Assert.Contains("Enter:Pusher", PhysicsRig.Log(crate).Lines);
    }

    [Fact]
    public void Kinematic_MovePosition_MovesDuringTheStep_ThenTheTransform()
    {
        var (rig, pusher, crate) = PusherAndCrate();
        for (int i = 0; i < 90; i++)
        {
            // The target is built from the transform as the last step left it. If the step did not
            // write the move back to the transform, the targets would stop advancing and the
            // pusher would fall short of 1.5.
            pusher.MovePosition(pusher.transform.Position + new Vector3(0.05f, 0, 0));
            rig.Frames(1);
        }

        Assert.InRange(pusher.transform.Position.X, 1.49f, 1.51f);
        Assert.True(crate.Transform.Position.X > 1.9f);
    }

    [Fact]
    public void Kinematic_IsNotMovedByGravityOrContacts()
    {
        var (rig, pusher, _) = PusherAndCrate();
        pusher.transform.Position = new Vector3(-3, 4, 0);
        // The pusher has to be at its new height before the crate is placed above it.
        rig.Frames(1);
        var crate = rig.Scene.Find("Crate")!;
        crate.Transform.Position = new Vector3(-3, 6, 0);
        rig.Seconds(2f);

        // Compared without a tolerance: neither gravity nor the crate's weight may shift it at
        // all. Its top is at 4.5, so the crate resting on it has its centre at 5.
        Assert.Equal(new Vector3(-3, 4, 0), pusher.transform.Position);
        Assert.InRange(crate.Transform.Position.Y, 4.95f, 5.05f);
    }

    [Fact]
    public void BecomingKinematic_FreezesABodyInPlace_AndDynamicAgainLetsItFall()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Car", new Vector3(0, 5, 0), Vector3.One, body: true));
        var car = rig.Scene.Find("Car")!;
        var body = car.GetComponent<Rigidbody>()!;
        // Half a second of falling from y = 5 leaves the car in mid-air and moving, so the freeze
        // has a real speed to stop.
        rig.Seconds(0.5f);
        body.isKinematic = true;
        float y = car.Transform.Position.Y;
        rig.Seconds(1f);
        Assert.Equal(y, car.Transform.Position.Y);

        body.isKinematic = false;
        rig.Seconds(2f);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DynamicBody_MovedByHand_JumpsThere()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true));
        rig.Seconds(2f);
        var crate = rig.Scene.Find("Crate")!;
        // x = 10 is still above the ground box, which reaches 20 units each way, so the crate
        // lands there at y = 0.5.
        crate.Transform.Position = new Vector3(10, 3, 0);
        rig.Seconds(2f);

        Assert.Equal(new Vector3(10, 0.5f, 0), crate.Transform.Position, new NearVector(0.05f));
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false)]
    public void FreezeRotation_KeepsAHitBoxUpright(RigidbodyConstraints constraints, bool tips)
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Tall", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f), body: true));
        var tall = rig.Scene.Find("Tall")!;
        var body = tall.GetComponent<Rigidbody>()!;
        body.constraints = constraints;
        rig.Frames(5);
        // The push acts at 1.9 on a box 2 high, far above its centre at 1, so it turns the box as
        // well as shoving it. With rotation frozen only the shove remains.
        body.AddForceAtPosition(new Vector3(3, 0, 0), new Vector3(0, 1.9f, 0), ForceMode.Impulse);
        rig.Seconds(2f);

        float tilt = MathUtil.Angle(Quaternion.Identity, tall.Transform.Rotation);
        Assert.Equal(tips, tilt > 30f);
        Assert.Equal(constraints == RigidbodyConstraints.FreezeRotation, body.freezeRotation);
    }

    [Theory]
    [InlineData(0f, 9.5f)]
    [InlineData(2f, 1.2f)]
    public void Drag_SlowsAFreeBody(float drag, float expectedAtLeast)
    {
        // With no ground and no gravity, drag is the only thing that can change the speed.
        var rig = PhysicsRig.Create((r, s) => r.Ball(s, "Ball", Vector3.Zero, 0.2f), ground: false);
        var body = rig.Scene.Find("Ball")!.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.drag = drag;
        body.velocity = new Vector3(10, 0, 0);
        rig.Seconds(1f);

        // A drag of 2 leaves about e^-2 of the speed after a second.
        float speed = body.velocity.X;
        // The upper limit matters as much as the lower: for a drag of 2, 10 × e^-2 is about 1.35,
        // inside 1.2 to 1.7, while an undamped ball would still be at 10.
        Assert.InRange(speed, expectedAtLeast, expectedAtLeast + 0.5f);
    }

    [Fact]
    public void Sleep_AndWakeUp_AreHonoured()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true));
        var body = rig.Scene.Find("Crate")!.GetComponent<Rigidbody>()!;
        rig.Seconds(0.5f);
        body.Sleep();
        // Sleep has to survive stepping, not just be reported straight after the call.
        rig.Frames(3);
        Assert.True(body.IsSleeping());
        body.WakeUp();
        rig.Frames(1);
        Assert.False(body.IsSleeping());
    }

    [Fact]
    public void Rigidbody_RejectsBadValues()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", Vector3.Zero, Vector3.One, body: true));
        var body = rig.Scene.Find("Crate")!.GetComponent<Rigidbody>()!;
        // Assert.Throws accepts the exact exception type only, so a change to a derived type such
        // as ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => body.mass = 0f);
        Assert.Throws<ArgumentException>(() => body.drag = -1f);
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => body.velocity = new Vector3(float.PositiveInfinity, 0, 0));
    }

    private sealed class NearVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash. No hash
        /// of the components could promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
