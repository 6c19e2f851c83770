using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Navigation;

/// <summary>
/// The walkable ground of a level as a grid of square cells on the plane y = <see cref="GroundHeight"/>. A cell is
/// walkable when its centre lies in a walkable area and farther than the agent radius from every footprint. Cells are
/// grouped into connected regions when baked, so a search never floods a region it cannot reach. Built once per scene
/// (<see cref="NavSystem.Bake"/>); queries run on the game thread and allocate nothing.
/// </summary>
public sealed partial class NavGrid
{
    /// <summary>The most cells a grid may have (2000 x 2000); larger levels need bigger cells.</summary>
    public const int MaxCells = 4_000_000;

    public const float MinCellSize = 0.05f;
    public const float MaxCellSize = 10f;

    private readonly bool[] _walkable;
    // Connected region of each walkable cell (from 1); 0 for blocked cells.
    private readonly int[] _region;

    private NavGrid(NavBakeSettings settings, Vector2 origin, int width, int height)
    {
        CellSize = settings.CellSize;
        AgentRadius = settings.AgentRadius;
        GroundHeight = settings.GroundHeight;
        Origin = origin;
        Width = width;
        Height = height;
        _walkable = new bool[width * height];
        _region = new int[width * height];
        _search = new SearchBuffers(width * height);
    }

    /// <summary>Side of one cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>The radius footprints were grown by.</summary>
    public float AgentRadius { get; }

    /// <summary>Height of the walkable plane.</summary>
    public float GroundHeight { get; }

    /// <summary>World X and Z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Cells along world X.</summary>
    public int Width { get; }

    /// <summary>Cells along world Z.</summary>
    public int Height { get; }

    public int WalkableCellCount { get; private set; }

    /// <summary>How many separate walkable regions the grid has.</summary>
    public int RegionCount { get; private set; }

    /// <summary>
    /// Bakes a grid over <paramref name="settings"/>' walkable areas with <paramref name="footprints"/> blocked.
    /// Build time only: it allocates the grid and its search buffers. Throws <see cref="ArgumentException"/> for
    /// settings that make no sensible grid (no area, a cell size out of range, too many cells).
    /// </summary>
    public static NavGrid Build(NavBakeSettings settings, IEnumerable<NavFootprint> footprints)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(footprints);
        if (!(settings.CellSize >= MinCellSize && settings.CellSize <= MaxCellSize))
        {
            throw new ArgumentException($"cell size must be {MinCellSize} to {MaxCellSize}, not {settings.CellSize}", nameof(settings));
        }
        if (!(settings.AgentRadius >= 0f) || !float.IsFinite(settings.AgentRadius) || !float.IsFinite(settings.GroundHeight))
        {
            throw new ArgumentException("agent radius must be 0 or more and the ground height finite", nameof(settings));
        }
        if (settings.WalkableAreas is null || settings.WalkableAreas.Count == 0)
        {
            throw new ArgumentException("a navigation grid needs at least one walkable area", nameof(settings));
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var a in settings.WalkableAreas)
        {
            if (!(a.Max.X > a.Min.X && a.Max.Y > a.Min.Y) || !float.IsFinite(a.Min.X + a.Min.Y + a.Max.X + a.Max.Y))
            {
                throw new ArgumentException($"walkable area {a.Min}..{a.Max} is empty or not finite", nameof(settings));
            }
            min = Vector2.Min(min, a.Min);
            max = Vector2.Max(max, a.Max);
        }
        double w = Math.Ceiling((max.X - min.X) / settings.CellSize);
        double h = Math.Ceiling((max.Y - min.Y) / settings.CellSize);
        if (w * h > MaxCells)
        {
            throw new ArgumentException($"a {w} x {h} cell grid is larger than {MaxCells} cells; use bigger cells", nameof(settings));
        }
        var grid = new NavGrid(settings, min, (int)w, (int)h);
        grid.MarkAreas(settings.WalkableAreas);
        foreach (var f in footprints)
        {
            grid.Block(f, settings.AgentRadius);
        }
        grid.LabelRegions();
        return grid;
    }

    /// <summary>True when <paramref name="position"/> (its X and Z) lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 position) => IsWalkableAt(position.X, position.Z);

    /// <summary>True when cell (<paramref name="x"/>, <paramref name="z"/>) exists and is walkable.</summary>
    public bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && _walkable[z * Width + x];

    /// <summary>The cell under <paramref name="position"/>; false when it lies outside the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Height;
    }

    /// <summary>The centre of cell (<paramref name="x"/>, <paramref name="z"/>) on the ground plane.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, GroundHeight, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>
    /// The walkable point nearest <paramref name="position"/> within <paramref name="maxDistance"/> (on the ground plane):
    /// the position itself when it is walkable, else the nearest point of the nearest walkable cell.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || !(maxDistance >= 0f))
        {
            nearest = position;
            return false;
        }
        if (IsWalkable(position))
        {
            nearest = new Vector3(position.X, GroundHeight, position.Z);
            return true;
        }
        return TryNearestCell(position, region: 0, maxDistance, out nearest, out _);
    }

    /// <summary>True when the straight leg from <paramref name="a"/> to <paramref name="b"/> crosses only walkable cells
    /// (never squeezing between two blocked cells that touch at a corner).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b) => LineOfSight(a.X, a.Z, b.X, b.Z);

    internal int RegionAt(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height ? _region[z * Width + x] : 0;

    internal bool IsWalkableAt(float wx, float wz)
    {
        float fx = (wx - Origin.X) / CellSize;
        float fz = (wz - Origin.Y) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Height))
        {
            return false;
        }
        return _walkable[(int)fz * Width + (int)fx];
    }

    private void MarkAreas(IReadOnlyList<NavArea> areas)
    {
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = CellCenter(x, z);
                foreach (var a in areas)
                {
                    if (a.Contains(c.X, c.Z))
                    {
                        _walkable[z * Width + x] = true;
                        break;
                    }
                }
            }
        }
    }

    // Blocks every cell whose centre lies within the radius of the (turned) box.
    private void Block(NavFootprint f, float radius)
    {
        if (!float.IsFinite(f.Center.X + f.Center.Y + f.HalfExtents.X + f.HalfExtents.Y + f.YawDegrees))
        {
            return;
        }
        float hx = MathF.Abs(f.HalfExtents.X), hz = MathF.Abs(f.HalfExtents.Y);
        float yaw = f.YawDegrees * MathUtil.Deg2Rad;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        // Half size of the turned box's bounds, grown by the radius.
        float ex = MathF.Abs(cos) * hx + MathF.Abs(sin) * hz + radius;
        float ez = MathF.Abs(sin) * hx + MathF.Abs(cos) * hz + radius;
        int x0 = Math.Max(0, (int)MathF.Floor((f.Center.X - ex - Origin.X) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((f.Center.X + ex - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((f.Center.Y - ez - Origin.Y) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((f.Center.Y + ez - Origin.Y) / CellSize));
        float r2 = radius * radius;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = Origin.X + (x + 0.5f) * CellSize - f.Center.X;
                float dz = Origin.Y + (z + 0.5f) * CellSize - f.Center.Y;
                // Into the box's own frame: the inverse of the yaw turn.
                float lx = dx * cos - dz * sin;
                float lz = dx * sin + dz * cos;
                float qx = MathF.Max(MathF.Abs(lx) - hx, 0f);
                float qz = MathF.Max(MathF.Abs(lz) - hz, 0f);
                if (qx * qx + qz * qz < r2 || (qx == 0f && qz == 0f))
                {
                    _walkable[z * Width + x] = false;
                }
            }
        }
    }

    // Four-neighbour flood fill: with corner cutting forbidden a diagonal step needs both side cells open, so the
    // four-connected regions are exactly the regions a path can cross.
    private void LabelRegions()
    {
        var queue = new int[Math.Max(1, Width * Height)];
        int region = 0;
        int walkable = 0;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] != 0)
            {
                continue;
            }
            region++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            _region[start] = region;
            while (head < tail)
            {
                int i = queue[head++];
                walkable++;
                int x = i % Width, z = i / Width;
                if (x > 0) Visit(i - 1);
                if (x < Width - 1) Visit(i + 1);
                if (z > 0) Visit(i - Width);
                if (z < Height - 1) Visit(i + Width);
            }

            void Visit(int n)
            {
                if (_walkable[n] && _region[n] == 0)
                {
                    _region[n] = region;
                    queue[tail++] = n;
                }
            }
        }
        RegionCount = region;
        WalkableCellCount = walkable;
    }
}
