using System.Numerics;
using Ironshift.Platform.Navigation;

namespace Ironshift.Platform.Tests.Navigation;

public class NavGridTests
{
    private static NavGrid Grid(params NavFootprint[] footprints) => NavGrid.Build(NavRig.Ground(), footprints);

    [Theory]
    // An upright 4 x 2 box at the origin grown by the 0.5 radius: blocked to 2.5 on X and 1.5 on Z.
    [InlineData(0f, 2.2f, 0f, false)]
    [InlineData(0f, 2.8f, 0f, true)]
    [InlineData(0f, 0f, 1.3f, false)]
    [InlineData(0f, 0f, 1.8f, true)]
    // The same box turned 90 degrees: its long side now runs along Z.
    [InlineData(90f, 0f, 2.2f, false)]
    [InlineData(90f, 2.2f, 0f, true)]
    // Turned 45 degrees the long side runs along (1, -1): a point on it is inside, one across it (blocked unturned) is not.
    [InlineData(45f, 1.2f, -1.2f, false)]
    [InlineData(45f, 1.2f, 1.2f, true)]
    public void Build_BlocksFootprintGrownByRadius_TurnedByYaw(float yaw, float x, float z, bool walkable)
    {
        var grid = Grid(NavFootprint.Box(Vector3.Zero, new Vector3(4f, 3f, 2f), yaw));
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void Build_CellsOutsideEveryArea_AreNotWalkable()
    {
        var settings = new NavBakeSettings
        {
            WalkableAreas = [new NavArea(new Vector2(0f, 0f), new Vector2(10f, 10f)), new NavArea(new Vector2(20f, 0f), new Vector2(30f, 10f))],
        };
        var grid = NavGrid.Build(settings, []);
        Assert.True(grid.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.False(grid.IsWalkable(new Vector3(15f, 0f, 5f)));
        Assert.True(grid.IsWalkable(new Vector3(25f, 0f, 5f)));
        Assert.Equal(2, grid.RegionCount);
    }

    [Theory]
    [InlineData("no area")]
    [InlineData("cell 0")]
    [InlineData("cell 50")]
    [InlineData("empty area")]
    [InlineData("too many cells")]
    [InlineData("negative radius")]
    public void Build_SettingsThatMakeNoGrid_Throw(string fault)
    {
        var settings = fault switch
        {
            "no area" => new NavBakeSettings(),
            "cell 0" => NavRig.Ground(0f),
            "cell 50" => NavRig.Ground(50f),
            "empty area" => NavBakeSettings.ForArea(new Vector2(5f), new Vector2(5f)),
            "too many cells" => NavBakeSettings.ForArea(new Vector2(0f), new Vector2(5000f), 0.5f),
            _ => NavRig.Ground() with { AgentRadius = -1f },
        };
        Assert.Throws<ArgumentException>(() => NavGrid.Build(settings, []));
    }

    [Fact]
    public void FindPath_AroundBuilding_EveryLegClear_AndNearShortest()
    {
        var grid = Grid(NavFootprint.Box(Vector3.Zero, new Vector3(10f, 10f, 10f)));
        var path = new NavPath();
        var from = new Vector3(-12f, 0f, 0f);
        var to = new Vector3(12f, 0f, 0f);

        Assert.True(grid.FindPath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(to, path.End);
        var previous = from;
        foreach (var corner in path.Corners)
        {
            Assert.True(grid.HasLineOfSight(previous, corner), $"leg {previous} -> {corner} crosses a blocked cell");
            previous = corner;
        }
        // No way round can be shorter than hugging the bare block's corners; a good one is not much longer.
        float bare = 2f * Vector2.Distance(new Vector2(-12f, 0f), new Vector2(-5f, 5f)) + 10f;
        Assert.InRange(path.Length, bare, bare * 1.1f);
        Assert.InRange(path.Count, 2, 6);
    }

    [Fact]
    public void FindPath_DoesNotSqueezeBetweenBlocksTouchingAtACorner()
    {
        // Two blocks meeting corner to corner at the origin wall off the diagonal between them.
        var grid = NavGrid.Build(NavRig.Ground() with { AgentRadius = 0f },
        [
            NavFootprint.Box(new Vector3(-2f, 0f, 2f), new Vector3(4f, 1f, 4f)),
            NavFootprint.Box(new Vector3(2f, 0f, -2f), new Vector3(4f, 1f, 4f)),
        ]);
        var path = new NavPath();

        grid.FindPath(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, 1f), path);

        Assert.False(grid.HasLineOfSight(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, 1f)));
        Assert.True(path.Length > 8f, $"path of {path.Length} squeezed through the corner");
    }

    [Fact]
    public void FindPath_DestinationInsideBuilding_EndsAtNearestWalkablePoint()
    {
        var grid = Grid(NavFootprint.Box(Vector3.Zero, new Vector3(10f, 10f, 10f)));
        var path = new NavPath();

        grid.FindPath(new Vector3(-12f, 0f, 1f), new Vector3(-4f, 0f, 1f), path);

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(grid.IsWalkable(path.End));
        // The nearest open ground is just outside the grown west wall at x = -5.5.
        Assert.InRange(path.End.X, -6.05f, -5.45f);
        Assert.InRange(path.End.Z, 0.9f, 1.1f);
    }

    [Fact]
    public void FindPath_DestinationInWalledOffYard_EndsOutsideTheWallNearIt()
    {
        // A closed ring of four walls round a yard at (10, 10): the yard is walkable but cannot be reached.
        var grid = Grid(
            NavFootprint.Box(new Vector3(10f, 0f, 6f), new Vector3(9f, 1f, 1f)),
            NavFootprint.Box(new Vector3(10f, 0f, 14f), new Vector3(9f, 1f, 1f)),
            NavFootprint.Box(new Vector3(6f, 0f, 10f), new Vector3(1f, 1f, 9f)),
            NavFootprint.Box(new Vector3(14f, 0f, 10f), new Vector3(1f, 1f, 9f)));
        var path = new NavPath();
        Assert.True(grid.IsWalkable(new Vector3(10f, 0f, 10f)));

        grid.FindPath(new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, 10f), path);

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.InRange(NavRig.Planar(path.End, new Vector3(10f, 0f, 10f)), 4.5f, 5.5f);
        Assert.True(path.End.X < 6f || path.End.X > 14f || path.End.Z < 6f || path.End.Z > 14f);
    }

    [Fact]
    public void FindPath_FromOffTheGrid_IsInvalid()
    {
        var grid = Grid();
        var path = new NavPath();

        Assert.False(grid.FindPath(new Vector3(100f, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.Count);
    }

    [Fact]
    public void FindPath_SameEndsAgain_ReusesThePlannedPath()
    {
        var grid = Grid(NavFootprint.Box(Vector3.Zero, new Vector3(10f, 10f, 10f)));
        var first = new NavPath();
        var second = new NavPath();

        grid.FindPath(new Vector3(-12f, 0f, 0f), new Vector3(12f, 0f, 0f), first);
        int searches = grid.SearchCount;
        grid.FindPath(new Vector3(-11.9f, 0f, 0.1f), new Vector3(12.1f, 0f, 0.1f), second);

        Assert.Equal(searches, grid.SearchCount);
        Assert.Equal(first.Count, second.Count);
        Assert.Equal(new Vector3(12.1f, 0f, 0.1f), second.End);
    }

    /// <summary>A wall across most of the ground between the two ends, with its gap at the far edge: the search floods the
    /// whole near side before it finds the way round, as a patrol's search round a city block does.</summary>
    private static long LongDetour(out bool found)
    {
        const float half = 60f;
        var grid = NavGrid.Build(NavBakeSettings.ForArea(new Vector2(-half), new Vector2(half)),
            [NavFootprint.Box(new Vector3(-6f, 0f, 0f), new Vector3(half * 2f, 3f, 1f))]);
        var path = new NavPath();
        long before = GC.GetAllocatedBytesForCurrentThread();
        found = grid.FindPath(new Vector3(0f, 0f, -half + 2f), new Vector3(0f, 0f, half - 2f), path);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AFreshGridsLongestSearch_FindsItsWayRound_WithoutGrowingItsHeap()
    {
        // The same search on another grid first: the code it runs is compiled before anything is measured. Then three
        // fresh grids, the least they allocate: each would grow its own heap, where something the runtime makes once
        // on this thread (a table it fills, code it tiers up) would fall in one of them only.
        LongDetour(out _);
        var allocated = new List<long>();
        for (int i = 0; i < 3; i++)
        {
            allocated.Add(LongDetour(out bool found));
            Assert.True(found);
        }
        Assert.Equal(0, allocated.Min());
    }
}
