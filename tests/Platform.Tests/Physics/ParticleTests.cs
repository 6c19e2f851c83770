/*
 * Checks how a ParticleHitEmitter's particles travel, hit and report through the physics world.
 * Range sets up a shooting lane: the emitter at z = 0, a torso box on a child of a kinematic body
 * at z = 10, and a wall at z = 14. Each test steps the rig and reads the EventLog lines of the
 * emitter and the possible targets. Together they show that a hit is told to both sides, that the
 * mask and lifetime limit what can be hit, and that removed objects get no reports.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Phys = Ironshift.Platform.Physics.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class ParticleTests
{
    /// <summary>An emitter at the origin facing +Z with a collider of its own, a target 10 ahead on a body and a wall behind it.</summary>
    private static (PhysicsRig Rig, ParticleHitEmitter Emitter) Range(int burst, Action<ParticleHitEmitter>? setup = null)
    {
        ParticleHitEmitter emitter = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            var zombie = s.CreateObject("Zombie");
            zombie.Transform.Position = new Vector3(0, 1, 10);
            // The body sits on the parent and the collider on the child, so the logs can tell
            // which of the two is told of a hit.
            zombie.AddComponent<Rigidbody>(b => b.isKinematic = true);
            zombie.AddComponent<EventLog>();
            var torso = s.CreateObject("Torso", zombie.Transform);
            torso.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 1));
            torso.AddComponent<EventLog>();
            r.Box(s, "Wall", new Vector3(0, 1, 14), new Vector3(10, 4, 1));
            var gun = s.CreateObject("Bullet");
            gun.Transform.Position = new Vector3(0, 1, 0);
            // The particles start inside this collider, so the logs would also show if an emitter
            // hit itself.
            gun.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            gun.AddComponent<EventLog>();
            emitter = gun.AddComponent<ParticleHitEmitter>(e =>
            {
                e.burstCount = burst;
                e.speed = 50f;
                e.spreadAngle = 1f;
                // Runs last, so a test can override the values set above.
                setup?.Invoke(e);
            });
        }, ground: false);
        return (rig, emitter);
    }

    [Fact]
    public void Particles_ReportEachHit_ToTheStruckColliderObjectAndTheEmitter()
    {
        var (rig, emitter) = Range(burst: 3);
        rig.Frames(1);
        // One frame at speed 50 covers about 0.8 units, far short of the torso's face at 9.5, so
        // the whole burst must still be in flight.
        Assert.Equal(3, emitter.AliveCount);
        Assert.Equal(3, emitter.Positions.Count);
        rig.Seconds(0.5f);

        // The hit object of a particle hit is the collider's own object, not its body's.
        Assert.Equal(["Particle:Torso", "Particle:Torso", "Particle:Torso"], PhysicsRig.Log(emitter.gameObject).Lines);
        Assert.Equal(["Particle:Bullet", "Particle:Bullet", "Particle:Bullet"], PhysicsRig.Log(rig.Scene.Find("Torso")!).Lines);
        // Unlike contacts and triggers, a particle hit is not passed up to the object that holds
        // the body.
        Assert.Empty(PhysicsRig.Log(rig.Scene.Find("Zombie")!).Lines);
        Assert.Empty(PhysicsRig.Log(rig.Scene.Find("Wall")!).Lines);
        Assert.Equal(0, emitter.AliveCount);
        Assert.Equal(3, emitter.HitCount);
    }

    [Fact]
    public void Particles_StopHitting_OnceTheEmitterRemovesItself()
    {
        var (rig, emitter) = Range(burst: 5);
        var log = PhysicsRig.Log(emitter.gameObject);
        // The first hit destroys the emitter's object from inside the event. The four particles
        // left must then report nothing, while that first hit still reaches both logs.
        log.OnEvent = (l, _) => l.Destroy(l.gameObject);
        rig.Seconds(0.5f);

        Assert.Single(log.Lines);
        Assert.Single(PhysicsRig.Log(rig.Scene.Find("Torso")!).Lines);
    }

    [Fact]
    public void Particles_SkipLayersTheyDoNotCollideWith()
    {
        // The mask allows all layers but 5. The torso is moved to that layer before the first
        // step, so the particles pass through it and reach the wall.
        var (rig, emitter) = Range(burst: 2, e => e.collidesWith = ~Phys.LayerMask(5));
        rig.Scene.Find("Torso")!.Layer = 5;
        rig.Seconds(0.5f);

        Assert.Equal(["Particle:Wall", "Particle:Wall"], PhysicsRig.Log(emitter.gameObject).Lines);
    }

    [Fact]
    public void Particles_FadeUnreported_AfterTheirLifetime()
    {
        // 0.1 seconds at speed 50 is 5 units, about half the way to the torso.
        var (rig, emitter) = Range(burst: 4, e => e.lifetime = 0.1f);
        rig.Seconds(0.5f);

        Assert.Empty(PhysicsRig.Log(emitter.gameObject).Lines);
        Assert.Equal(0, emitter.AliveCount);
    }

    [Fact]
    public void RaiseParticleHit_DoesNothing_ForRemovedObjects()
    {
        // An empty burst leaves the direct call below as the only possible source of a line.
        var (rig, emitter) = Range(burst: 0);
        var torso = rig.Scene.Find("Torso")!;
        rig.Engine.Destroy(torso);
        rig.World.RaiseParticleHit(emitter.gameObject, torso.GetComponent<Collider>()!);

        Assert.Empty(PhysicsRig.Log(emitter.gameObject).Lines);
        // A removed object is ignored quietly, but a null emitter is a caller's error and throws.
        Assert.Throws<ArgumentNullException>(() => rig.World.RaiseParticleHit(null!, torso.GetComponent<Collider>()!));
    }
}
