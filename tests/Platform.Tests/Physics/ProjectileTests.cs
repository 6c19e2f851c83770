/*
 * Fires a bullet at a thin wall to check that swept collision detection stops it, that discrete
 * detection lets it tunnel through, and that an impulse is divided by mass. Shoot builds the
 * scene, and the Launcher on the bullet pushes it in Start, then logs and destroys it at its first
 * contact. The tests step the rig and read the launcher's hits, the bullet's position or its
 * velocity.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>Launches its body with one impulse along its forward axis when it starts, and removes its object on
/// its first contact, as the game's bullets do.</summary>
public sealed class Launcher : Component
{
    public float Speed = 80f;
    public List<string> Hits { get; } = [];

    /// <summary>
    /// The impulse changes velocity by Speed / mass, so Speed equals the launch speed only at mass
    /// 1. The object needs a Rigidbody by the time Start runs.
    /// </summary>
    protected override void Start() => GetComponent<Rigidbody>()!.AddForce(transform.Forward * Speed, ForceMode.Impulse);

    protected override void OnCollisionEnter(Collision collision)
    {
        Hits.Add(collision.GameObject.Name);
        Destroy(gameObject);
    }
}

public sealed class ProjectileTests
{
    private static (PhysicsRig Rig, GameObject Bullet) Shoot(float speed, CollisionDetectionMode mode, float mass = 1f,
        Action<PhysicsRig, Scene>? extra = null)
    {
        // Assigned inside the build callback, so it holds the bullet only once PhysicsRig.Create
        // has run that callback.
        GameObject bullet = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            // A thin wall 10 units ahead: a bullet at 80 units/s moves 1.3 units per step, more than twice its thickness.
            r.Box(s, "Wall", new Vector3(0, 1, 10), new Vector3(4, 4, 0.5f));
            extra?.Invoke(r, s);
            bullet = s.CreateObject("Bullet");
            bullet.Transform.Position = new Vector3(0, 1, 0);
            bullet.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            bullet.AddComponent<Rigidbody>(b =>
            {
                b.mass = mass;
                b.useGravity = false;
                b.collisionDetectionMode = mode;
            });
            bullet.AddComponent<Launcher>(l => l.Speed = speed);
        }, ground: false);
        return (rig, bullet);
    }

    [Theory]
    [InlineData(80f, CollisionDetectionMode.Automatic)]
    [InlineData(200f, CollisionDetectionMode.Automatic)]
    [InlineData(80f, CollisionDetectionMode.Continuous)]
    public void FastBullet_HitsThinWall_InsteadOfPassingThrough(float speed, CollisionDetectionMode mode)
    {
        var (rig, bullet) = Shoot(speed, mode);
        // Taken while the bullet is alive; the loop ends with the bullet destroyed, and its hits
        // are read after that.
        var launcher = bullet.GetComponent<Launcher>()!;
        var lastZ = 0f;
        for (int i = 0; i < 60 && bullet.IsAlive; i++)
        {
            // Read before the step, so it keeps the last position the bullet had while alive. The
            // wall's far face is at 10 + 0.5 / 2 = 10.25.
            lastZ = bullet.Transform.Position.Z;
            rig.Frames(1);
        }

        Assert.Equal(["Wall"], launcher.Hits);
        Assert.False(bullet.IsAlive);
        Assert.True(lastZ < 10.25f, $"the bullet got past the wall's far face, at z = {lastZ}");
        // The loop stops in the frame that removes the bullet, before the next step could send the
        // wall an Exit.
        Assert.Equal(["Enter:Bullet"], PhysicsRig.Log(rig.Scene.Find("Wall")!).Lines);
    }

    [Fact]
    public void FastBullet_PassesThrough_WhenDetectionIsDiscrete()
    {
        // Why the automatic mode exists: without a sweep the same shot tunnels.
        var (rig, bullet) = Shoot(80f, CollisionDetectionMode.Discrete);
        rig.Seconds(0.5f);

        // Half a second at 80 units/s covers about 40 units, so z > 20 is well past the wall.
        Assert.Empty(bullet.GetComponent<Launcher>()!.Hits);
        Assert.True(bullet.Transform.Position.Z > 20f);
    }

    [Theory]
    [InlineData(1f, 80f)]
    [InlineData(4f, 20f)]
    public void Impulse_ChangesVelocityBySpeedOverMass(float mass, float expected)
    {
        var (rig, bullet) = Shoot(80f, CollisionDetectionMode.Automatic, mass);
        // Two steps let Start apply the impulse and cover under 3 units, so the wall at 10 has not
        // yet changed the velocity. With mass 4 the result is 80 / 4 = 20.
        rig.Frames(2);

        Assert.Equal(expected, bullet.GetComponent<Rigidbody>()!.velocity.Z, 2);
    }
}
