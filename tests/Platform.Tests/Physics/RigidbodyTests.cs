/*
 * Checks the basics of simulated bodies: a dropped crate comes to rest with one contact event on
 * each side, and the same scene run twice ends in the same state. ReplayHooks_FindTheSeedsTheyFix
 * checks that the seeds behind repeatable runs can still be reached in the runtime and in Jitter.
 */
using System.Numerics;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Rigidbody_FallsAndRestsOnGround_WhenDropped()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true));
        // Long enough to fall 2.5 units and settle; a unit crate then rests at y = 0.5.
        rig.Seconds(3f);

        var crate = rig.Scene.Find("Crate")!;
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // A single Enter with no Exit also shows that contact was not lost and regained while
        // settling.
        Assert.Equal(["Enter:Ground"], PhysicsRig.Log(crate).Lines);
        Assert.Equal(["Enter:Crate"], PhysicsRig.Log(rig.Scene.Find("Ground")!).Lines);
    }

    [Fact]
    public void ReplayHooks_FindTheSeedsTheyFix()
    {
        // The game process fixes the hash seed first thing (setting it here, mid-run, would strand tables already
        // filled); the replay tests of the app show what both are for.
        Assert.True(Ironshift.Platform.Core.StableHashing.Fixable, "this runtime keeps HashCode's seed under another name");
        Assert.True(PhysicsWorld.BroadPhaseSeedable, "Jitter's broad phase no longer keeps its generator where the physics world seeds it");
    }

    [Fact]
    public void Simulation_IsDeterministic_ForTheSameScene()
    {
        static string Run()
        {
            var rig = PhysicsRig.Create((r, s) =>
            {
                // Boxes and balls alternate, staggered in height and offset sideways, so they
                // strike each other and tumble; bodies falling freely would test little.
                for (int i = 0; i < 12; i++)
                {
                    var go = i % 2 == 0
                        ? r.Box(s, $"B{i}", new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 4 * 0.3f), Vector3.One, body: true)
                        : r.Ball(s, $"B{i}", new Vector3(i % 3 * 0.5f, 1 + i * 1.1f, 0), 0.4f);
                    go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
                }
            });
            rig.Seconds(4f);
            // Positions and rotations are compared as text without tolerance, so a small drift in
            // one body fails the test.
            return string.Join(";", rig.Scene.AllObjects.Select(o => $"{o.Transform.Position}{o.Transform.Rotation}"));
        }

        // Each call builds its own engine and scene, so the second run must not be affected by
        // what the first left behind in the process.
        Assert.Equal(Run(), Run());
    }
}
