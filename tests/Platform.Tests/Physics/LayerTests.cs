/*
 * Checks the two ways to keep colliders apart: the layer matrix, which works on pairs of layers,
 * and ignored pairs, which work on two single colliders. Drop builds a ball above a trigger zone,
 * a shelf and the ground, so the ball's log and final height show what it touched and what it
 * passed through. Both ways are tried before the first step and also on a pair that already
 * touches, where the contact has to end. The last tests cover the valid layer range and the memory
 * cost of ignoring many pairs.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class LayerTests
{
    private const int Projectiles = 8;
    private const int Debris = 9;

    /// <summary>A ball on <paramref name="ballLayer"/> falls through a trigger onto a shelf on <paramref name="shelfLayer"/>.</summary>
    private static PhysicsRig Drop(int ballLayer, int shelfLayer, Action<PhysicsWorld>? setup = null)
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            r.Box(s, "Shelf", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4)).Layer = shelfLayer;
            var zone = r.Box(s, "Zone", new Vector3(0, 4, 0), new Vector3(4, 0.5f, 4));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            // The zone shares the shelf's layer, so one matrix entry decides both. The ground
            // keeps its own layer and still stops a ball that passes the shelf.
            zone.Layer = shelfLayer;
            r.Ball(s, "Ball", new Vector3(0, 6, 0), 0.3f).Layer = ballLayer;
        });
        // Runs after the scene is built but before any step, so the rules are in place before
        // anything can touch.
        setup?.Invoke(rig.World);
        return rig;
    }

    [Theory]
    [InlineData(true, new[] { "TriggerEnter:Zone", "TriggerExit:Zone", "Enter:Shelf" })]
    [InlineData(false, new[] { "Enter:Ground" })]
    public void LayerMatrix_DecidesContactsAndTriggers(bool collide, string[] expected)
    {
        var rig = Drop(Debris, Projectiles, w => w.SetLayerCollision(Debris, Projectiles, collide));
        rig.Seconds(3f);

        Assert.Equal(expected, PhysicsRig.Log(rig.Scene.Find("Ball")!).Lines);
        // Asked with the layers the other way round from the call that set them: the matrix must
        // be symmetric.
        Assert.Equal(collide, rig.World.GetLayerCollision(Projectiles, Debris));
    }

    [Fact]
    public void LayerMatrix_CutOff_DropsWhatAlreadyRests()
    {
        var rig = Drop(Debris, Projectiles);
        rig.Seconds(3f);
        // By now the ball rests on the shelf at about y = 2.4. Cutting the layers must wake or
        // release it, so that it drops to 0.3 on the ground.
        rig.World.SetLayerCollision(Projectiles, Debris, false);
        rig.Seconds(2f);

        var ball = rig.Scene.Find("Ball")!;
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
        // The zone's lines appear once only, since the ball had left it before the layers were
        // cut.
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone", "Enter:Shelf", "Exit:Shelf", "Enter:Ground"], PhysicsRig.Log(ball).Lines);
    }

    [Fact]
    public void IgnoreCollision_LetsProjectileLeaveItsMuzzle_AndStillHitTheWall()
    {
        GameObject muzzle = null!, bullet = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            muzzle = r.Box(s, "Muzzle", new Vector3(0, 1, 0), new Vector3(1, 1, 2));
            r.Box(s, "Wall", new Vector3(0, 1, 8), new Vector3(4, 4, 0.5f));
            bullet = s.CreateObject("Bullet");
            // The bullet starts in the middle of the muzzle, which spans z = -1 to 1, so without
            // the ignored pair it would touch from the start. The wall's near face is at z = 7.75.
            bullet.Transform.Position = new Vector3(0, 1, 0);
            bullet.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            bullet.AddComponent<Rigidbody>(b => b.useGravity = false);
            bullet.AddComponent<Launcher>(l => l.Speed = 40f);
        }, ground: false);
        var shot = bullet.GetComponent<Collider>()!;
        var launcher = bullet.GetComponent<Launcher>()!;
        rig.World.IgnoreCollision(shot, muzzle.GetComponent<Collider>()!);
        // The arguments are swapped on purpose: an ignored pair has no order.
        Assert.True(rig.World.IsIgnoringCollision(muzzle.GetComponent<Collider>()!, shot));
        rig.Seconds(1f);

        // The bullet has no EventLog, so its hits are read from the Launcher. The muzzle does have
        // one, and it must stay empty.
        Assert.Equal(["Wall"], launcher.Hits);
        Assert.Empty(PhysicsRig.Log(muzzle).Lines);
    }

    [Fact]
    public void IgnoreCollision_OnTouchingPair_EndsTheContact()
    {
        var rig = Drop(0, 0);
        rig.Seconds(3f);
        var ball = rig.Scene.Find("Ball")!;
        rig.World.IgnoreCollision(ball.GetComponent<Collider>()!, rig.Scene.Find("Shelf")!.GetComponent<Collider>()!);
        rig.Seconds(2f);

        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
        // The exit must be reported exactly once, although the pair stays ignored for the two
        // seconds that follow.
        Assert.Equal(1, PhysicsRig.Log(ball).Count("Exit", "Shelf"));
    }

    [Fact]
    public void Layers_RejectNumbersOutsideTheRange()
    {
        var world = PhysicsRig.Create().World;
        Assert.Throws<ArgumentOutOfRangeException>(() => world.SetLayerCollision(-1, 0, false));
        // Valid layers run from 0 to 31, so -1 and 32 are the nearest values outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.SetLayerCollision(0, 32, false));
    }

    [Fact]
    public void ALevelsIgnoredPairs_AllLeftOutAtOnce_AllocateNothing()
    {
        // Drums passing the player's forms, shots leaving the form that fired them: a level ignores a few hundred pairs.
        for (int run = 0; run < 2; run++)
        {
            // A fresh rig for each run means the second run also starts with no ignored pairs, so
            // any growth of storage would show up again.
            var rig = PhysicsRig.Create((r, s) =>
            {
                for (int i = 0; i < 40; i++)
                {
                    r.Box(s, "Part", new Vector3(i * 3, 1, 0), Vector3.One);
                }
            }, ground: false);
            rig.Frames(1);
            // Collected before the first reading, so that the query and its array are not counted.
            var parts = rig.Scene.AllObjects.Select(o => o.GetComponent<BoxCollider>()).OfType<BoxCollider>().ToArray();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Ten colliders against the other thirty gives 300 distinct pairs, none of them
            // repeated.
            for (int a = 0; a < 10; a++)
            {
                for (int b = 10; b < parts.Length; b++)
                {
                    rig.World.IgnoreCollision(parts[a], parts[b]);
                }
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The last pair added, which shows that the loop really stored its pairs in both runs.
            Assert.True(rig.World.IsIgnoringCollision(parts[9], parts[39]));
            // The first run compiles what it runs.
            if (run == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
    }
}
