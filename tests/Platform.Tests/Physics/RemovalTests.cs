/*
 * Checks which contact events are raised when an object is destroyed, switched off or carried into
 * another scene, and what becomes of its body. The rig's event logs record lines such as
 * "Enter:Ball" on each object, and RemoveOnFirst hooks into a log to destroy its owner from inside
 * an event. The tests compare both sides: the partner hears an exit, while the removed object
 * hears nothing more. Logs are read through references or from surviving objects, so they can be
 * checked after the removal.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class RemovalTests
{
    /// <summary>Removes its own object on the first event of <see cref="Kind"/> it receives.</summary>
    public sealed class RemoveOnFirst : Component
    {
        /// <summary>
        /// Must equal the part of a log line before the colon, such as "Enter" or "TriggerEnter".
        /// </summary>
        public string Kind = "Enter";

        /// <summary>
        /// Needs an EventLog on the same object already, since Awake looks it up. The assignment
        /// replaces a handler set earlier.
        /// </summary>
        protected override void Awake() => GetComponent<EventLog>()!.OnEvent = (log, line) =>
        {
            // The match is anchored at the start and includes the colon, so "Enter" does not react
            // to "TriggerEnter:Zone".
            if (line.StartsWith(Kind + ":", StringComparison.Ordinal))
            {
                Destroy(gameObject);
            }
        };
    }

    [Fact]
    public void SelfRemovingBall_TouchingTwoBoxesInOneStep_HitsOnlyTheFirst()
    {
        // The ball lands across the gap between two boxes and touches both in the same step.
        var rig = PhysicsRig.Create((r, s) =>
        {
            // The boxes end at x = -0.1 and 0.1. The gap of 0.2 is far narrower than the ball,
            // which lands on both edges at once.
            r.Box(s, "Left", new Vector3(-0.6f, 0.5f, 0), Vector3.One);
            r.Box(s, "Right", new Vector3(0.6f, 0.5f, 0), Vector3.One);
            r.Ball(s, "Ball", new Vector3(0, 3, 0), 0.5f).AddComponent<RemoveOnFirst>();
        });
        var ball = rig.Scene.Find("Ball")!;
        var ballLog = PhysicsRig.Log(ball);
        rig.Seconds(2f);

        Assert.False(ball.IsAlive);
        // The second contact of the same step must not reach the ball once it has asked for its
        // removal.
        Assert.Single(ballLog.Lines);
        // Either box may be reported first, so the checks below pick the one whose log has lines
        // as the box that was hit.
        var left = PhysicsRig.Log(rig.Scene.Find("Left")!).Lines;
        var right = PhysicsRig.Log(rig.Scene.Find("Right")!).Lines;
        // The box it hit heard it arrive and leave with its removal; the other heard nothing.
        Assert.Equal(["Enter:Ball", "Exit:Ball"], left.Count > 0 ? left : right);
        Assert.Empty(left.Count > 0 ? right : left);
    }

    [Fact]
    public void RemovedObject_RaisesNothing_InLaterStepsOfTheSameFrame()
    {
        // Three fixed steps a frame: the ball removes itself in the first, keeps resting in the next two.
        var rig = PhysicsRig.Create((r, s) => r.Ball(s, "Ball", new Vector3(0, 0.52f, 0), 0.5f).AddComponent<RemoveOnFirst>());
        var ball = rig.Scene.Find("Ball")!;
        var ground = PhysicsRig.Log(rig.Scene.Find("Ground")!);
        var ballLog = PhysicsRig.Log(ball);
        // The ball starts 0.02 above its resting height and lands within the first frames; the
        // limit of 20 only keeps a failure from looping forever.
        for (int i = 0; i < 20 && ball.IsAlive; i++)
        {
            rig.Engine.Step(3f / 60f);
        }
        // The removal happened at the end of that frame; its exit goes out with the next step's events.
        rig.Frames(1);

        Assert.Equal(["Enter:Ground"], ballLog.Lines);
        Assert.Equal(["Enter:Ball", "Exit:Ball"], ground.Lines);
    }

    [Fact]
    public void ObjectRemovedInsideTrigger_GivesTheTriggerAnExit_AndHearsNothing()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            var zone = r.Box(s, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            // Starts inside the zone, which spans y 0 to 2, so the enter event comes without the
            // ball having to cross an edge.
            r.Ball(s, "Ball", new Vector3(0, 1.5f, 0), 0.3f);
        });
        rig.Frames(5);
        var ball = rig.Scene.Find("Ball")!;
        var ballLog = PhysicsRig.Log(ball);
        Assert.Equal(["TriggerEnter:Zone"], ballLog.Lines);

        // Destroyed from outside an event, unlike the RemoveOnFirst cases. The ball's log was
        // fetched beforehand and is read again below.
        rig.Engine.Destroy(ball);
        rig.Seconds(1f);

        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], PhysicsRig.Log(rig.Scene.Find("Zone")!).Lines);
        Assert.Equal(["TriggerEnter:Zone"], ballLog.Lines);
    }

    [Fact]
    public void DeactivatedObject_EndsItsContacts_AndTouchesAgainWhenBack()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true));
        // The crate is created touching the ground, so its first Enter falls within these frames.
        rig.Frames(10);
        var crate = rig.Scene.Find("Crate")!;
        crate.SetActive(false);
        // Steps have to run while the crate is away, because they deliver the ground's Exit.
        rig.Frames(10);
        crate.SetActive(true);
        rig.Frames(10);

        Assert.Equal(["Enter:Crate", "Exit:Crate", "Enter:Crate"], PhysicsRig.Log(rig.Scene.Find("Ground")!).Lines);
        // The crate itself heard nothing while it was away.
        Assert.Equal(["Enter:Ground", "Enter:Ground"], PhysicsRig.Log(crate).Lines);
    }

    [Fact]
    public void SceneUnload_FreesTheWorld_AndNewSceneStartsEmpty()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true));
        rig.Frames(10);
        // Held before the scene changes, so the old world can still be inspected after its scene
        // is unloaded.
        var old = rig.World;
        rig.Engine.CreateScene("Next");
        // The new scene needs frames to take over and the old one to unload.
        rig.Frames(2);

        Assert.True(old.JitterWorld.IsDisposed);
        Assert.Equal(0, PhysicsWorld.Of(rig.Engine.ActiveScene).BodyCount);
    }

    [Fact]
    public void SurvivingObject_KeepsItsBody_InTheNextScene()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Keeper", new Vector3(0, 3, 0), Vector3.One, body: true));
        var keeper = rig.Scene.Find("Keeper")!;
        // Must come before the scene change, or the keeper would go with the old scene.
        rig.Engine.DontDestroyOnLoad(keeper);
        rig.Frames(5);
        var next = rig.Engine.CreateScene("Next", s => s.CreateObject("Floor").AddComponent<BoxCollider>(c => c.size = new Vector3(10, 1, 10)));
        rig.Seconds(2f);

        Assert.Same(next, keeper.Scene);
        // Counts the keeper alone: the floor has a collider but no Rigidbody.
        Assert.Equal(1, PhysicsWorld.Of(next).BodyCount);
        // The floor is centred on the origin and 1 thick, so its top is at 0.5 and the unit crate
        // rests at y = 1.
        Assert.InRange(keeper.Transform.Position.Y, 0.95f, 1.05f);
    }
}
