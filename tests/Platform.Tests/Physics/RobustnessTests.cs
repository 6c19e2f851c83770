using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Testing;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>Bodies that would break the simulation: held axes against kinematic pushers, and a body whose state goes
/// non-finite, which must stay alone and be mended.</summary>
public sealed class RobustnessTests
{
    private const RigidbodyConstraints UprightOnItsPlane = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

    /// <summary>A van held on its plane and turned a quarter round (so its box faces carry rounding in their normals),
    /// driven on every step the way the traffic drives its cars, while a kinematic box rams its side; the pair the city
    /// once turned NaN, with the van's velocity at the moment it did.</summary>
    [Fact]
    public void HeldBody_RammedByAKinematicBox_StaysFiniteOnItsPlane()
    {
        GameObject van = null!, pusher = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            van = r.Box(s, "Van", new Vector3(-41.6f, 1.325f, 33.4f), new Vector3(2.1f, 2.05f, 4.9f), body: true, mass: 900f);
            van.Transform.EulerAngles = new Vector3(0, -90f, 0);
            var b = van.GetComponent<Rigidbody>()!;
            b.useGravity = false;
            b.constraints = UprightOnItsPlane;
            pusher = r.Box(s, "Beast", new Vector3(-42.9f, 1.41f, 29.6f), new Vector3(2.72f, 2.2f, 4.13f));
            pusher.AddComponent<Rigidbody>(k => k.isKinematic = true);
        }, ground: false);
        var body = van.GetComponent<Rigidbody>()!;
        var drive = new Vector3(-10.37f, 0f, -4.88f);
        var ram = new Vector3(-6.46f, 0f, 24.15f) * PhysicsRig.Dt;

        for (int i = 0; i < 240; i++)
        {
            body.velocity = drive;
            pusher.Transform.Position += ram;
            rig.Frames(1);
            Assert.True(float.IsFinite(body.velocity.X) && float.IsFinite(body.velocity.Z), $"the van's velocity went {body.velocity} at step {i}");
        }

        Assert.Equal(1.325f, van.Transform.Position.Y, 4);
        Assert.Equal(0f, body.velocity.Y);
        Assert.Equal(0f, MathUtil.Angle(Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, 0, 0), van.Transform.Rotation), 1f);
        Assert.DoesNotContain(rig.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void HeldAxis_StaysPut_UnderGravityAndPushes_WhileTheOthersMove()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Sled", new Vector3(0, 3, 0), Vector3.One, body: true), ground: false);
        var sled = rig.Scene.Find("Sled")!;
        var body = sled.GetComponent<Rigidbody>()!;
        body.constraints = RigidbodyConstraints.FreezePositionY;
        body.AddForce(new Vector3(2, 5, 0), ForceMode.VelocityChange);
        rig.Seconds(1f);

        Assert.Equal(3f, sled.Transform.Position.Y, 4);
        Assert.InRange(sled.Transform.Position.X, 1.9f, 2.1f);
        // Placed by hand, it is held at its new height.
        sled.Transform.Position = new Vector3(0, 7, 0);
        rig.Seconds(0.5f);
        Assert.Equal(7f, sled.Transform.Position.Y, 4);
    }

    [Fact]
    [ExpectErrorLine("came out of a physics step with a non-finite velocity")]
    public void BodyGoneNonFinite_IsLoggedOnce_PutBackAtRest_AndTheRestSimulateOn()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            r.Box(s, "Bad", new Vector3(5, 0.5f, 0), Vector3.One, body: true);
            r.Box(s, "Faller", new Vector3(-5, 4, 0), Vector3.One, body: true);
        });
        rig.Seconds(0.5f);
        var bad = rig.Scene.Find("Bad")!.GetComponent<Rigidbody>()!;
        var faller = rig.Scene.Find("Faller")!;

        for (int round = 0; round < 3; round++)
        {
            // What a solver fault leaves behind; the engine's own setters refuse such values.
            bad.Body!.Velocity = new JVector(float.NaN, 0f, float.NaN);
            rig.Frames(1);
        }
        rig.Seconds(2f);

        Assert.Single(rig.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Bad'", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(new Vector3(5, 0.5f, 0), bad.transform.Position) < 0.02f, $"the bad body stands at {bad.transform.Position}");
        Assert.True(bad.velocity.Length() < 0.01f, $"the bad body still moves at {bad.velocity}");
        Assert.InRange(faller.Transform.Position.Y, 0.45f, 0.55f);
    }
}
