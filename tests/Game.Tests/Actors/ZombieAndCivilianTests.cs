/*
 * Runs zombies and civilians through simulated time and checks how they move, react to contact and
 * change state. Zombie tests differ mainly in how far away the player is placed. Most civilian
 * tests get a single walker from the Walker helper, put the player far off at (-190, 0, -190), and
 * then step the world to chosen moments. Those moments sit just before or after a delayed call is
 * due, so changing a delay or speed in CiviliansAI means working out the step lengths again.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;

namespace Ironshift.Game.Tests.Actors;

public class ZombieAndCivilianTests
{
    [Fact]
    public void Zombie_InRange_WalksAtThePlayer_AndClawsOnContact()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, 12) });
        var zombie = w.Spawn(EnemyBuilders.Zombie(w.Tuning), Vector3.Zero);
        w.Frames(2);
        var animator = zombie.GetComponent<Animator>()!;
        Assert.True(animator.GetBool(ZombieAI.WalkBool));

        // The zombie starts 12 units away and must end within 2.5, so if the player stays put it
        // has to average about 1.2 units per second over these eight seconds.
        w.Step(8f);

        Assert.True(Vector3.Distance(zombie.Transform.Position, w.Robot.Transform.Position) < 2.5f,
            $"the zombie stands at {zombie.Transform.Position}");
        // The flag is false although the player is right beside it: contact clears it, so it does
        // not simply mean that the player is near.
        Assert.False(zombie.GetComponent<ZombieAI>()!.isInRange, "touching the player stops its walk");
        Assert.True(w.Gm.playerHealth < 100f, "the claw hurt the player");
    }

    [Fact]
    public void Zombie_OutOfRange_StandsStill()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, 190) });
        var zombie = w.Spawn(EnemyBuilders.Zombie(w.Tuning), Vector3.Zero);
        w.Step(2f);
        Assert.False(zombie.GetComponent<Animator>()!.GetBool(ZombieAI.WalkBool));
        // The half unit of slack allows for a small shift after spawning without accepting a walk.
        Assert.True(zombie.Transform.Position.Length() < 0.5f);
    }

    [Fact]
    public void Civilians_WalkTheirLoop_AndGoRoundFromTheLastPointToTheFirst()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-190, 0, -190) });
        var (path, civilian) = Walker(w, startingPoint: 2);
        // The list starts with the first target and grows only when Counter changes, so it holds
        // the order of targets and not one entry per frame. To reach target 1 the walker covers a
        // half side of 8 units and two full sides of 16, less what the trigger radii save, and 840
        // frames must be enough for that.
        var targets = new List<int> { civilian.Counter };
        for (int frame = 0; frame < 14 * 60; frame++)
        {
            w.Frames(1);
            if (civilian.Counter != targets[^1])
            {
                targets.Add(civilian.Counter);
            }
        }

        // The step from 3 to 0 is the wrap from the last point to the first. Take(4) ignores any
        // later targets.
        Assert.Equal([2, 3, 0, 1], targets.Take(4));

    }

    [Fact]
    public void Civilian_Hit_StandsThenRunsAtSixThenWalksAtTwo_AndNeverLosesHealth()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-190, 0, -190) });
        var (_, civilian) = Walker(w, startingPoint: 1);
        var agent = civilian.agent!;
        var animator = civilian.myAnim!;
        w.Step(0.5f);

        civilian.GetDamage();
        // Times count from the hit: at 0.75 the civilian still stands with its run animation on,
        // at 0.85 it runs, and at 6.05 it is back to walking. Each step lands on one side of a
        // delayed call, so small timing changes can break the test.
        w.Step(0.75f);
        Assert.True(agent.isStopped);
        Assert.True(animator.GetBool(CiviliansAI.RunBool));
        w.Step(0.1f);
        Assert.False(agent.isStopped);
        Assert.Equal(CiviliansAI.RunSpeed, agent.speed);
        w.Step(5.2f);
        Assert.False(animator.GetBool(CiviliansAI.RunBool));
        Assert.Equal(CiviliansAI.WalkSpeed, agent.speed);
        Assert.Equal(100f, civilian.Health);
        Assert.True(civilian.gameObject.IsAlive);
    }

    [Fact]
    public void Civilian_TwoHitsCloseTogether_RunTheirCallsInTimeOrder()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-190, 0, -190) });
        var (_, civilian) = Walker(w, startingPoint: 1);
        var agent = civilian.agent!;
        var animator = civilian.myAnim!;
        civilian.GetDamage();
        // The second hit comes at 5.5, before the first run has ended, and does not cancel the
        // calls the first one left pending. At 6.05 the first hit's ending has already cleared the
        // run flag while the second hit still holds the agent still. The second speed-up has come
        // by 6.35, which is 0.85 after the second hit, the same delay as after a single one.
        w.Step(5.5f);
        civilian.GetDamage();
        w.Step(0.55f);   // 6.05: the first run is over while the civilian still stands
        Assert.True(agent.isStopped);
        Assert.False(animator.GetBool(CiviliansAI.RunBool));
        w.Step(0.3f);    // 6.35: the second speed-up
        Assert.False(agent.isStopped);
        Assert.Equal(CiviliansAI.RunSpeed, agent.speed);
        w.Step(5.2f);    // 11.55
        Assert.Equal(CiviliansAI.WalkSpeed, agent.speed);
    }

    [Fact]
    public void Civilian_AnyWaypointTrigger_AdvancesItOnItsOwnPath()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-190, 0, -190) });
        var (_, civilian) = Walker(w, startingPoint: 1);
        // The point is created outside the walker's own path, and only its tag marks it as a
        // waypoint. Touching it still moves Counter from 1 to 2, so the civilian does not check
        // whose point it met.
        var stranger = w.Scene.CreateObject("OtherPathPoint");
        stranger.Tag = CiviliansAI.WaypointTag;
        var trigger = stranger.AddComponent<Platform.Physics.SphereCollider>(c => c.IsTrigger = true);
        ReceiverTests.Touch(civilian, trigger);
        Assert.Equal(2, civilian.Counter);
    }

    [Fact]
    public void CivilianGroup_HasFortyWalkersOnEightLoops()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-190, 0, -190) });
        var group = w.Engine.Instantiate(CivilianGroup.Template());
        w.Frames(2);
        var civilians = group.GetComponentsInChildren<CiviliansAI>();
        Assert.Equal(40, civilians.Count);
        Assert.All(civilians, c => Assert.Equal("Civilian", c.tag));
        // Only direct children of the group are counted, so the loops must stay at the top level
        // and keep the Path prefix.
        Assert.Equal(8, group.Transform.Children.Count(c => c.Name.StartsWith("Path", StringComparison.Ordinal)));
    }

    /// <summary>One civilian on a square loop of four points, 16 apart, in open ground.</summary>
    private static (Transform path, CiviliansAI civilian) Walker(ActorWorld w, int startingPoint)
    {
        // The path is created before the walker, which makes it child 0 of the root; the return
        // statement relies on that order.
        var template = new Template("OneWalker", scene =>
        {
            var root = scene.CreateObject("Walk");
            var path = scene.CreateObject("Path", root.Transform);
            Vector3[] corners = [new(0, 0, 0), new(16, 0, 0), new(16, 0, 16), new(0, 0, 16)];
            foreach (var c in corners)
            {
                var p = scene.CreateObject("Point", path.Transform);
                p.Tag = CiviliansAI.WaypointTag;
                p.Transform.Position = c;
                p.AddComponent<Platform.Physics.SphereCollider>(s => { s.radius = CivilianGroup.WaypointRadius; s.IsTrigger = true; });
            }
            var person = scene.CreateObject("Walker", root.Transform);
            person.Tag = "Civilian";
            // The walker starts halfway along the side that leads to its first target. Adding 3
            // modulo 4 steps back one corner with wrap: for startingPoint 2 the corners are 2 and
            // 1, giving (16, 0, 8), 8 units short of the target. For startingPoint 0 the previous
            // corner is 3.
            person.Transform.Position = Vector3.Lerp(corners[startingPoint], corners[(startingPoint + 3) % 4], 0.5f);
            var body = person.AddComponent<Platform.Physics.Rigidbody>(r => r.isKinematic = true);
            person.AddComponent<Platform.Physics.CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
            var agent = person.AddComponent<NavMeshAgent>(a => a.speed = 4f);
            var animator = person.AddComponent<Animator>(a => a.controller = Game.Content.Animations.Civilian);
            person.AddComponent<CiviliansAI>(c =>
            {
                c.path = path.Transform;
                c.startingPoint = startingPoint;
                c.agent = agent;
                c.rb = body;
                c.myAnim = animator;
            });
            return root;
        });
        var root = w.Engine.Instantiate(template);
        // One frame passes before callers receive the civilian, so they work with one that is
        // already running in the scene.
        w.Frames(1);
        return (root.Transform.GetChild(0), root.GetComponentInChildren<CiviliansAI>()!);
    }
}
