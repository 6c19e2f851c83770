using System.Numerics;

namespace Ironshift.Platform.Navigation;

/// <summary>
/// A rectangle of walkable ground, in world X and Z (<see cref="Vector2.X"/> is world X, <see cref="Vector2.Y"/> world Z).
/// </summary>
public readonly record struct NavArea(Vector2 Min, Vector2 Max)
{
    public bool Contains(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Y && z <= Max.Y;
}

/// <summary>
/// A blocked box on the ground plane: its centre and half sizes in world X and Z, turned by <see cref="YawDegrees"/>
/// about the vertical axis (positive turns from +Z towards +X, as <see cref="Core.Transform"/> yaw does).
/// </summary>
public readonly record struct NavFootprint(Vector2 Center, Vector2 HalfExtents, float YawDegrees = 0f)
{
    /// <summary>An upright box of full size <paramref name="size"/> (only X and Z count) centred on <paramref name="center"/>.</summary>
    public static NavFootprint Box(Vector3 center, Vector3 size, float yawDegrees = 0f) =>
        new(new Vector2(center.X, center.Z), new Vector2(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Z) * 0.5f), yawDegrees);
}

/// <summary>What a navigation grid is baked from, besides the footprints. Defaults suit a man-sized agent.</summary>
public sealed record NavBakeSettings
{
    public const float DefaultCellSize = 0.5f;
    public const float DefaultAgentRadius = 0.5f;
    public const float DefaultAgentHeight = 2f;

    /// <summary>Side of one grid cell in world units (0.05 to 10); smaller follows walls closer but costs memory and search time.</summary>
    public float CellSize { get; init; } = DefaultCellSize;

    /// <summary>Footprints grow by this much, so an agent's centre on a walkable cell keeps its body off the walls.</summary>
    public float AgentRadius { get; init; } = DefaultAgentRadius;

    /// <summary>Scene obstacles whose bottom is this far or more above the ground (signs, bridges) do not block.</summary>
    public float AgentHeight { get; init; } = DefaultAgentHeight;

    /// <summary>The height of the walkable plane; agents keep their feet on it.</summary>
    public float GroundHeight { get; init; }

    /// <summary>The walkable ground: at least one rectangle. The grid covers their bounds; cells outside all of them are not walkable.</summary>
    public IReadOnlyList<NavArea> WalkableAreas { get; init; } = [];

    /// <summary>Settings for one walkable rectangle from <paramref name="min"/> to <paramref name="max"/> (world X, Z).</summary>
    public static NavBakeSettings ForArea(Vector2 min, Vector2 max, float cellSize = DefaultCellSize, float groundHeight = 0f) =>
        new() { WalkableAreas = [new NavArea(min, max)], CellSize = cellSize, GroundHeight = groundHeight };
}
