using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>What the physics makes before the fight so that the fight's contacts, sweeps and wrecks grow nothing.</summary>
public class ReservedRoomTests
{
    [Fact]
    public void TheFirstStep_FillsTheArbiterPool_AndReadiesTheSweeps()
    {
        // Jitter's fields are reached by name: this fails first if an update of the library renamed them.
        Assert.True(PhysicsWorld.Reservable);
        var rig = PhysicsRig.Create();
        Assert.Equal(0, rig.World.PooledArbiters);
        rig.Frames(1);
        Assert.True(rig.World.PooledArbiters >= PhysicsWorld.ArbitersReserved);
        Assert.Equal(PhysicsWorld.SweepsReserved, rig.World.ReadySweeps);
    }

    /// <summary>A shell copy made while the level is built (so it never woke) and handed out in the fight, as a
    /// wrecked car's shell is: the level's set-up gives its collider a parked body, so the shell takes that one.</summary>
    [Fact]
    public void ACopyMadeAtLoad_HandedOutInTheFight_TakesTheBodyParkedForIt()
    {
        var shell = new Template("Shell", s =>
        {
            var go = s.CreateObject("Shell");
            go.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 4));
            return go;
        }) { Reusable = true };
        var engine = new Engine();
        engine.CreateScene("Level", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.size = new Vector3(40, 1, 40));
            TemplatePool.Of(s).Prepare(shell, 3);
        });
        var scene = engine.ActiveScene;
        engine.PrepareForPlay(scene);
        var world = PhysicsWorld.Of(scene);
        int bodies = world.SimulationBodies;
        engine.StepFrames(2, PhysicsRig.Dt);

        // One handed out first, so the code it runs is compiled before anything is measured.
        engine.Instantiate(shell, new Vector3(5, 0.5f, 0), Quaternion.Identity);
        engine.StepFrames(2, PhysicsRig.Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = engine.Instantiate(shell, new Vector3(-5, 0.5f, 0), Quaternion.Identity);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.StepFrames(2, PhysicsRig.Dt);

        // No body was made in the fight: each shell took the one parked for it.
        Assert.Equal(bodies, world.SimulationBodies);
        Assert.True(second.GetComponent<BoxCollider>()!.Registered);
        // A new simulation body and its sets cost about a kilobyte; a tiny scene's registry lists still grow a little.
        Assert.InRange(allocated, 0, 256);
    }
}
