/*
 * Checks agents walking the navigation grid: reaching, stopping, turning, avoiding each other,
 * replanning and changing scene. Most tests build a scene through NavRig.City, whose callback
 * places the agents, then set a destination and step the engine in simulated time. The building
 * used as the obstacle stands at the origin, so routes along z = -10 or beyond run clear of it
 * while West to East must go round. Where replanning matters, a test compares the grid's
 * SearchCount before and after, since the agent's motion alone would not show a wasted search.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;

namespace Ironshift.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    private static readonly Vector3 West = new(-12f, 0f, 0f);
    private static readonly Vector3 East = new(12f, 0f, 0f);

    [Fact]
    public void Agent_ReachesDestinationAroundBuilding_AndHaltsWithinStoppingDistance()
    {
        // Assigned inside the scene callback, which has run once City returns.
        NavMeshAgent agent = null!;
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", West, a => a.stoppingDistance = 1f));
        var grid = NavSystem.Of(agent.gameObject.Scene).Grid!;

        Assert.True(agent.SetDestination(East));
        // Both conditions are needed: the distance alone would be met while the agent is still
        // braking. The last argument runs during the walk, so cutting a corner of the building
        // fails even if the agent arrives.
        float took = NavRig.StepUntil(engine, () => agent.remainingDistance <= 1f && agent.velocity.Length() < 0.01f, 20f,
            () => Assert.True(grid.IsWalkable(agent.transform.Position), $"walked onto a blocked cell at {agent.transform.Position}"));

        // About 28 units at 3.5 units per second, with starting and braking.
        Assert.InRange(took, 7f, 11f);
        Assert.InRange(NavRig.Planar(agent.transform.Position, East), 0.9f, 1.15f);
        // A further second shows that the agent rests there and does not creep on to the exact
        // destination. Its path stays set after arrival.
        engine.StepSeconds(1f);
        Assert.InRange(NavRig.Planar(agent.transform.Position, East), 0.9f, 1.15f);
        Assert.True(agent.hasPath);
    }

    [Fact]
    public void Agent_IsStopped_BrakesToAHalt_AndClearingItResumes()
    {
        NavMeshAgent agent = null!;
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", new Vector3(-15f, 0f, -10f)));
        agent.SetDestination(new Vector3(15f, 0f, -10f));
        engine.StepSeconds(2f);

        agent.isStopped = true;
        // The agent brakes and does not freeze, so it gets a second to come to rest before its
        // position is taken as the halted one.
        engine.StepSeconds(1f);
        var halted = agent.transform.Position;
        engine.StepSeconds(2f);

        Assert.True(NavRig.Planar(halted, agent.transform.Position) < 0.001f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Stopping keeps the path, which is why clearing isStopped is enough to go on without a
        // new SetDestination.
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        engine.StepSeconds(2f);
        Assert.True(agent.transform.Position.X > halted.X + 4f);
    }

    [Theory]
    [InlineData(60f, 0f, 0f)]   // beyond the ground's edge
    [InlineData(0f, 0f, 0f)]    // deep inside the building
    [InlineData(-12f, 10f, 0f)] // on a rooftop above the ground
    public void Agent_OffTheGrid_IgnoresDestinations_AndLogsOnce(float x, float y, float z)
    {
        NavMeshAgent agent = null!;
        var start = new Vector3(x, y, z);
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Lost", start));
        // Counted after the scene is built, so the one warning must come from the calls below.
        long before = engine.Log.Count;

        Assert.False(agent.isOnNavMesh);
        // Thirty refused requests over thirty frames: an agent off the grid is asked again and
        // again, and must not fill the log.
        for (int i = 0; i < 30; i++)
        {
            Assert.False(agent.SetDestination(East));
            engine.Step(1f / 60f);
        }

        Assert.Equal(start, agent.transform.Position);
        Assert.False(agent.hasPath);
        Assert.Single(engine.Log.Since(before), l => l.Text.Contains("'Lost' NavMeshAgent is not on the navigation grid", StringComparison.Ordinal));
        // The line above finds one matching warning; this one shows that nothing else was logged
        // either.
        Assert.Equal(1, engine.Log.Count - before);
    }

    [Fact]
    public void Agent_NearTheGridEdgeOfAWall_IsPlacedOnTheGrid()
    {
        NavMeshAgent agent = null!;
        // Inside the wall's grown margin but outside the building itself.
        var (_, _) = NavRig.City(s => agent = NavRig.Agent(s, "Close", new Vector3(-5.2f, 0.3f, 0f)));

        // The wall grown by the agent's radius blocks up to x = -5.5, so a start at -5.2 is on a
        // blocked cell. It is moved out to the nearest open ground and down from 0.3 to the
        // ground's height.
        Assert.True(agent.isOnNavMesh);
        Assert.InRange(agent.transform.Position.X, -6.1f, -5.45f);
        Assert.Equal(0f, agent.transform.Position.Y);
    }

    [Fact]
    public void Agent_DestinationInsideBuilding_WalksToTheNearestReachablePoint()
    {
        NavMeshAgent agent = null!;
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", new Vector3(-12f, 0f, 2f)));

        // A destination that cannot be reached is still accepted: the call returns true, and only
        // pathStatus tells that the path ends short.
        Assert.True(agent.SetDestination(new Vector3(-3f, 0f, 2f)));
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        // The remaining distance is measured to the end of the path and not to the point asked
        // for, which stays at least 2.4 units away inside the building.
        NavRig.StepUntil(engine, () => agent.remainingDistance < 0.06f && agent.velocity == Vector3.Zero, 10f);

        Assert.InRange(agent.transform.Position.X, -6.1f, -5.45f);
        Assert.InRange(agent.transform.Position.Z, 1.8f, 2.2f);

        // A patrol asking for the same blocked point every second plans nothing more.
        var grid = NavSystem.Of(agent.gameObject.Scene).Grid!;
        // The same request on later calls must reuse the partial path. Otherwise each repeat would
        // search again for a point that cannot be reached.
        int searches = grid.SearchCount;
        for (int i = 0; i < 5; i++)
        {
            Assert.True(agent.SetDestination(new Vector3(-3f, 0f, 2f)));
            engine.StepSeconds(1f);
        }
        Assert.Equal(searches, grid.SearchCount);
    }

    /// <summary>
    /// Both agents use the same line, z = -12, in opposite directions, so without avoidance they
    /// would walk through each other.
    /// </summary>
    [Fact]
    public void Agents_CrossingHeadOn_PassWithoutOverlappingMuch()
    {
        NavMeshAgent a = null!, b = null!;
        var (engine, _) = NavRig.City(s =>
        {
            a = NavRig.Agent(s, "A", new Vector3(-15f, 0f, -12f));
            b = NavRig.Agent(s, "B", new Vector3(15f, 0f, -12f));
        });
        a.SetDestination(new Vector3(15f, 0f, -12f));
        b.SetDestination(new Vector3(-15f, 0f, -12f));
        // Starts at the largest value so that the first measured gap replaces it; the callback
        // then keeps the smallest gap seen.
        float closest = float.MaxValue;

        NavRig.StepUntil(engine, () => a.remainingDistance < 0.1f && b.remainingDistance < 0.1f, 20f,
            () => closest = MathF.Min(closest, NavRig.Planar(a.transform.Position, b.transform.Position)));

        // Touching is 1 unit apart (two radii of 0.5); allow a brush, not a pass through.
        Assert.True(closest > 0.8f, $"came within {closest}");
        // Arrival is checked as well, since two agents that blocked each other and never crossed
        // would also keep their distance.
        Assert.True(a.remainingDistance < 0.1f && b.remainingDistance < 0.1f, "one of them did not arrive");
    }

    [Fact]
    public void Agent_StandsStill_WhileTimeScaleIsZero()
    {
        NavMeshAgent agent = null!;
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", West));
        agent.SetDestination(East);
        engine.StepSeconds(1f);
        var before = agent.transform.Position;

        // The engine is still stepped for two seconds; only the scaled time stands still, so the
        // position must be exactly equal.
        engine.Time.timeScale = 0f;
        engine.StepSeconds(2f);
        Assert.Equal(before, agent.transform.Position);

        engine.Time.timeScale = 1f;
        // The path outlives the pause. At 3.5 units per second half a second covers at most 1.75,
        // so more than 1 means the walk went on without a new order.
        engine.StepSeconds(0.5f);
        Assert.True(NavRig.Planar(before, agent.transform.Position) > 1f);
    }

    [Fact]
    public void Agent_TurnsTowardsItsMotion_AtItsAngularSpeed()
    {
        NavMeshAgent agent = null!;
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", new Vector3(-15f, 0f, -15f), a => a.angularSpeed = 90f));
        // Facing +Z, sent along +X: a quarter turn at 90 degrees a second takes about a second.
        agent.SetDestination(new Vector3(15f, 0f, -15f));

        // Half a second at 90 degrees a second is 45, with 10 either way for starting up.
        engine.StepSeconds(0.5f);
        Assert.InRange(agent.transform.EulerAngles.Y, 35f, 55f);
        // By now 1.5 seconds would allow 135 degrees, so a reading near 90 shows that the turn
        // ends at the direction of motion and does not overshoot.
        engine.StepSeconds(1f);
        Assert.InRange(agent.transform.EulerAngles.Y, 88f, 92f);
    }

    /// <summary>
    /// The walker starts 1.5 above the ground and is brought down to it. The ghost has
    /// updatePosition off: its simulated position advances in nextPosition while its transform
    /// stays where the scene put it, leaving the move to the caller.
    /// </summary>
    [Fact]
    public void Agent_KeepsToTheGround_UnlessUpdatePositionIsOff()
    {
        NavMeshAgent walker = null!, ghost = null!;
        var (engine, _) = NavRig.City(s =>
        {
            walker = NavRig.Agent(s, "Walker", new Vector3(-15f, 1.5f, -15f));
            ghost = NavRig.Agent(s, "Ghost", new Vector3(-15f, 0f, 15f), a => a.updatePosition = false);
        });
        walker.SetDestination(new Vector3(15f, 0f, -15f));
        ghost.SetDestination(new Vector3(15f, 0f, 15f));

        engine.StepSeconds(1f);

        Assert.Equal(0f, walker.transform.Position.Y);
        Assert.True(walker.transform.Position.X > -13f);
        Assert.Equal(new Vector3(-15f, 0f, 15f), ghost.transform.Position);
        Assert.True(ghost.nextPosition.X > -13f);
    }

    [Fact]
    public void Agent_Warp_MovesAtOnce_AndDropsThePath()
    {
        NavMeshAgent agent = null!;
        var (engine, _) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", West));
        agent.SetDestination(East);
        engine.StepSeconds(0.5f);

        Assert.True(agent.Warp(new Vector3(10f, 0f, 10f)));
        Assert.Equal(new Vector3(10f, 0f, 10f), agent.transform.Position);
        Assert.False(agent.hasPath);
        // The origin lies inside the building, too deep to be placed on open ground, so the warp
        // is refused and the agent stays where it was.
        Assert.False(agent.Warp(new Vector3(0f, 0f, 0f)));
        Assert.Equal(new Vector3(10f, 0f, 10f), agent.transform.Position);
        // Stepping on proves that the old path to East is really gone and does not pull the agent
        // away.
        engine.StepSeconds(0.5f);
        Assert.Equal(new Vector3(10f, 0f, 10f), agent.transform.Position);
    }

    [Fact]
    public void Agent_DestinationMovingInSight_KeepsFollowingWithoutNewSearches()
    {
        NavMeshAgent agent = null!;
        var (engine, scene) = NavRig.City(s => agent = NavRig.Agent(s, "Chaser", new Vector3(-15f, 0f, -15f)));
        var grid = NavSystem.Of(scene).Grid!;
        agent.SetDestination(new Vector3(15f, 0f, 15f));
        // Taken after the first request, so only searches caused by the moving target count.
        int searches = grid.SearchCount;

        // A target sliding along the far street, set every frame as a chasing enemy does.
        for (int i = 0; i < 120; i++)
        {
            agent.SetDestination(new Vector3(15f, 0f, 15f - i * 0.1f));
            engine.Step(1f / 60f);
        }

        // 120 requests may cost two searches at most; for the others the end of the existing path
        // has to follow the target. The last request is z = 15 - 119 * 0.1 = 3.1, and the path
        // must end there.
        Assert.True(grid.SearchCount - searches <= 2, $"{grid.SearchCount - searches} searches");
        Assert.Equal(15f, agent.path.End.X);
        Assert.InRange(agent.path.End.Z, 3.09f, 3.11f);
    }

    [Fact]
    public void Agent_MovedBySomethingElse_KeepsItsPathForANudge_AndReplansAfterAJump()
    {
        NavMeshAgent agent = null!;
        var (engine, scene) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", West));
        var grid = NavSystem.Of(scene).Grid!;
        agent.SetDestination(East);
        engine.StepSeconds(0.5f);
        // The initial search is already in this count, so the nudge must leave it unchanged and
        // the jump must raise it by exactly one.
        int searches = grid.SearchCount;

        // A contact pushes the body a little sideways and up.
        agent.transform.Position += new Vector3(0f, 0.4f, 0.3f);
        engine.Step(1f / 60f);
        Assert.Equal(searches, grid.SearchCount);
        Assert.True(agent.hasPath);
        // The sideways push is tolerated, but the height is put back to the ground in the same
        // step.
        Assert.Equal(0f, agent.transform.Position.Y);

        // 15 units off its line the old corners are no use, so the agent plans once more. The
        // destination itself is kept: the new path still ends at East without a new
        // SetDestination.
        agent.transform.Position = new Vector3(-12f, 0f, -15f);
        engine.Step(1f / 60f);
        Assert.Equal(searches + 1, grid.SearchCount);
        Assert.Equal(East, agent.path.End);
        NavRig.StepUntil(engine, () => agent.remainingDistance < 0.1f, 20f);
        Assert.True(NavRig.Planar(agent.transform.Position, East) < 0.1f);
    }

    [Fact]
    public void Agent_Disabled_LeavesTheSystem_AndStops()
    {
        NavMeshAgent agent = null!;
        var (engine, scene) = NavRig.City(s => agent = NavRig.Agent(s, "Walker", West));
        agent.SetDestination(East);
        engine.StepSeconds(0.5f);

        // Disabling takes the agent out of its scene's system at once, which also means it no
        // longer counts as on the grid, though it still stands on walkable ground.
        agent.enabled = false;
        var at = agent.transform.Position;
        engine.StepSeconds(1f);

        Assert.Equal(at, agent.transform.Position);
        Assert.False(agent.isOnNavMesh);
        Assert.DoesNotContain(agent, NavSystem.Of(scene).Agents);
    }

    [Fact]
    public void Agent_SurvivingASceneLoad_WalksTheNextScenesGrid()
    {
        var engine = new Engine();
        NavMeshAgent agent = null!;
        // AddScene only registers how a scene is built; the callback runs on loading, so agent is
        // still null until LoadSceneNow.
        engine.AddScene("First", s =>
        {
            agent = NavRig.Agent(s, "Pet", new Vector3(-15f, 0f, -15f));
            NavSystem.Of(s).Bake(NavRig.Ground(), []);
        });
        // The next level is elsewhere: its ground starts where the first one ends.
        engine.AddScene("Second", s => NavSystem.Of(s).Bake(NavBakeSettings.ForArea(new Vector2(-20f), new Vector2(60f)), []));
        engine.LoadSceneNow("First");
        // Has to come before the next load, or the agent would go away with the first scene.
        engine.DontDestroyOnLoad(agent.gameObject);
        agent.SetDestination(new Vector3(15f, 0f, -15f));

        engine.LoadScene("Second");
        // LoadScene, unlike LoadSceneNow, is given frames to take effect before anything is
        // checked.
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);

        Assert.Contains(agent, NavSystem.Of(engine.ActiveScene).Agents);
        // The old path was planned on the first scene's grid and means nothing on the new one, so
        // it must be dropped.
        Assert.False(agent.hasPath);
        Assert.True(agent.SetDestination(new Vector3(40f, 0f, 40f)));
        // From about (-15, -15) to (40, 40) is 78 units, some 22 seconds at 3.5 units per second,
        // which fits in the 30 allowed.
        NavRig.StepUntil(engine, () => agent.remainingDistance < 0.1f, 30f);
        Assert.True(NavRig.Planar(agent.transform.Position, new Vector3(40f, 0f, 40f)) < 0.1f);
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("acceleration")]
    [InlineData("angularSpeed")]
    [InlineData("stoppingDistance")]
    [InlineData("radius")]
    public void Agent_NegativeTuning_Throws(string what)
    {
        NavMeshAgent agent = null!;
        NavRig.City(s => agent = NavRig.Agent(s, "Walker", West));
        // The tuning values are not only tried with negatives: acceleration gets NaN, and radius
        // gets 0, which is refused too. The last arm stands for radius.
        Action set = what switch
        {
            "speed" => () => agent.speed = -1f,
            "acceleration" => () => agent.acceleration = float.NaN,
            "angularSpeed" => () => agent.angularSpeed = -5f,
            "stoppingDistance" => () => agent.stoppingDistance = -0.1f,
            _ => () => agent.radius = 0f,
        };
        Assert.Throws<ArgumentOutOfRangeException>(set);
        // Being off the grid makes SetDestination return false, but a destination that is not a
        // number throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
    }

    [Fact]
    public void BakeFromScene_OverheadObstacles_DoNotBlock()
    {
        Scene scene = null!;
        var engine = new Engine();
        engine.CreateScene("Nav", s =>
        {
            scene = s;
            var sign = s.CreateObject("Sign");
            // Centred at height 6 and 1 tall, the sign has its underside at 5.5, well above an
            // agent. The wall is centred at 1 and 2 tall, so it stands on the ground.
            sign.Transform.Position = new Vector3(10f, 6f, 10f);
            sign.AddComponent<NavObstacle>(o => o.size = new Vector3(4f, 1f, 4f));
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(-10f, 1f, -10f);
            wall.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            wall.AddComponent<NavObstacle>(o => o.size = new Vector3(8f, 2f, 1f));
            // Baked last, because the bake reads the obstacles that are in the scene when it is
            // called.
            NavSystem.Of(s).BakeFromScene(NavRig.Ground());
        });
        var grid = NavSystem.Of(scene).Grid!;

        Assert.True(grid.IsWalkable(new Vector3(10f, 0f, 10f)));
        // Turned a quarter, the wall's long side runs along Z.
        Assert.False(grid.IsWalkable(new Vector3(-10f, 0f, -13f)));
        // Without the turn the 8-unit side would cover x from -14 to -6 and block this point,
        // while the point checked before it would be open.
        Assert.True(grid.IsWalkable(new Vector3(-13f, 0f, -10f)));
    }
}
