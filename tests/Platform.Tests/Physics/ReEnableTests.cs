/*
 * Checks that switching objects or colliders off and on reuses their simulation body and shapes,
 * and that they move, collide and report contacts again afterwards. Each test keeps a reference
 * from before the switch and compares it by identity later. A shape is replaced only when its size
 * changed in between.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Jitter2.Collision.Shapes;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>Bodies and colliders switched off and on again (a pooled shot fired again) keep their simulation objects.</summary>
public class ReEnableTests
{
    /// <summary>
    /// Zero steps means off and on within the same frame; 180 steps leave the body out for three
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(180)]
    public void Body_SwitchedOffAndOnAgain_FliesAtOnce(int stepsOff)
    {
        GameObject shot = null!;
        var rig = PhysicsRig.Create((_, s) =>
        {
            shot = s.CreateObject("Shot");
            shot.Transform.Position = new Vector3(0, 3, 0);
            shot.AddComponent<Rigidbody>(b => b.useGravity = false);
            shot.AddComponent<SphereCollider>(c => { c.radius = 0.2f; c.IsTrigger = true; });
        });
        var body = shot.GetComponent<Rigidbody>()!;
        var simulated = body.Body;
        // Off right after it joined the world: a step or more may pass before it is fired again.
        shot.SetActive(false);
        rig.Frames(stepsOff);
        shot.SetActive(true);
        // Set after the object is active again. Without gravity, 10 units/s over 30 steps (half a
        // second) gives the 5 units expected below.
        body.velocity = new Vector3(10, 0, 0);
        rig.Frames(30);

        Assert.Equal(5f, shot.Transform.Position.X, 0.05f);
        Assert.False(body.IsSleeping());
        Assert.Same(simulated, body.Body);
    }

    [Fact]
    public void Collider_SwitchedOffAndOn_KeepsItsShapes_UntilItsSizeChanges()
    {
        var rig = PhysicsRig.Create((r, s) => r.Ball(s, "Ball", new Vector3(0, 3, 0), 0.5f));
        var ball = rig.Scene.Find("Ball")!;
        var sphere = ball.GetComponent<SphereCollider>()!;
        rig.Seconds(2f);
        var shape = sphere.Shapes[0];

        ball.SetActive(false);
        rig.Frames(1);
        ball.SetActive(true);
        // Checked before any step: the kept shape must be back as soon as the object is active.
        Assert.Same(shape, sphere.Shapes[0]);

        sphere.enabled = false;
        // Changed while the collider is off, so enabling it must build a new shape rather than
        // bring back the kept one.
        sphere.radius = 1f;
        sphere.enabled = true;
        Assert.NotSame(shape, sphere.Shapes[0]);
        Assert.Equal(1f, ((SphereShape)sphere.Shapes[0]).Radius, 0.001f);
        rig.Seconds(2f);
        // The ground's top is at y = 0, so a resting ball's height equals its radius, now 1.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.05f);
        // One Enter for the first landing and one after the return. No step ran between disabling
        // and enabling the collider, so that switch adds none.
        Assert.Equal(2, PhysicsRig.Log(ball).Count("Enter", "Ground"));
    }

    [Fact]
    public void StaticCollider_SwitchedOffAndOn_HoldsBodiesAgain()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            r.Box(s, "Shelf", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4));
            r.Ball(s, "Ball", new Vector3(0, 4, 0), 0.25f);
        });
        var shelf = rig.Scene.Find("Shelf")!;
        var ball = rig.Scene.Find("Ball")!;
        rig.Seconds(1.5f);
        // Shelf centre 2, plus half its thickness 0.1, plus the ball's radius 0.25.
        Assert.Equal(2.35f, ball.Transform.Position.Y, 0.05f);

        shelf.SetActive(false);
        rig.Frames(2);
        shelf.SetActive(true);
        // The ball fell through the gap; put it back above the shelf: it must rest on it again.
        ball.Transform.Position = new Vector3(0, 4, 0);
        // Clears the speed gained while falling, so the second drop starts like the first.
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        rig.Seconds(1.5f);
        Assert.Equal(2.35f, ball.Transform.Position.Y, 0.05f);
        // One Enter for each landing.
        Assert.Equal(2, PhysicsRig.Log(ball).Count("Enter", "Shelf"));
    }
}
