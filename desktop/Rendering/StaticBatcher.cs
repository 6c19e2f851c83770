using System.Numerics;
using System.Runtime.InteropServices;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;
using Color = Ironshift.Platform.Core.Color;
using Material = Ironshift.Platform.Rendering.Material;
using Mesh = Ironshift.Platform.Rendering.Mesh;
using Transform = Ironshift.Platform.Core.Transform;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Merges renderers that have stood still for a while into one world-space mesh per patch of ground, so the
/// city's buildings, kerbs and lamps cost a few draws instead of thousands of instances (a software
/// rasterizer pays for every instance). Anything that moves, changes material or disappears drops its patch
/// back to per-object drawing until the patch is merged again; merging takes a few milliseconds a frame at most, so a
/// change never costs one long frame.
/// </summary>
internal sealed partial class StaticBatcher : IDisposable
{
    // Tuning, all in one place: when a renderer is merged, how big a patch is, what the far version and the
    // occlusion picture keep.

    /// <summary>Frames a renderer must stay unchanged before it is merged (a fifth of a second): long enough that what
    /// moves as it comes into play is not merged, short enough that a level's buildings are merged within its first
    /// second instead of being drawn object by object.</summary>
    private const int StableFrames = 12;

    /// <summary>Time a frame may spend merging patches (it always merges one if any is waiting).</summary>
    private const double MergeBudgetMilliseconds = 3.0;

    /// <summary>Side of a patch in metres: large enough to hold a building, small enough to cull well.</summary>
    private const float CellSize = 40f;

    private const int MaxVerticesPerPart = 65535;

    /// <summary>Beyond this many metres (from the camera to the patch's edge) a patch drops its small triangles.</summary>
    private const float FarDistance = 45f;

    /// <summary>Triangles smaller than this many square metres are left out of the far version: a software
    /// rasterizer pays for every triangle, and at a distance these are a pixel or two, mostly in fog.</summary>
    private const float SmallTriangleArea = 0.2f;

    /// <summary>Frames a tracked renderer may go unseen before it is forgotten.</summary>
    private const int ForgetAfterFrames = 120;

    /// <summary>Index buffers a part takes turns to fill, so a frame never rewrites one the driver may still be reading.</summary>
    private const int BuffersInFlight = 3;

    /// <summary>Triangles at least this big (walls, roofs, shutters) are what hides the city behind them.</summary>
    private const float OccluderArea = 6f;

    /// <summary>Patches this near (from the camera to their edge) draw their big triangles into the occlusion picture.</summary>
    private const float OccluderDistance = 70f;

    /// <summary>Objects with this many triangles or more that are partly hidden have each triangle tested.</summary>
    private const int TrianglesWorthTestingOneByOne = 24;

    /// <summary>At most this many occluder triangles a frame: the nearest do nearly all the hiding.</summary>
    private const int MaxOccluders = 800;

    /// <summary>Objects no taller than this (road, pavement, the markings and lawns on them, kerbs) are flat pieces: drawn
    /// after the rest of their part, which covers much of them, and in the order they were merged, so a marking lying on
    /// the road still wins where the two meet at the same depth far away.</summary>
    private const float FlatHeight = 0.3f;

    /// <summary>Ground-sized objects stay out of patches: merged in, they would make their patch as big as the
    /// level and spoil both culling and the near-to-far order.</summary>
    private const float MaxMergedRadius = CellSize;

    /// <summary>What the merging knows of one renderer.</summary>
    private sealed class Entry
    {
        public required MeshRenderer Renderer;
        /// <summary>Dropped from the bookkeeping (unseen too long, or the scene changed): a caller's note of it is stale.</summary>
        public bool Forgotten;
        public int Version;
        public Material? Material;
        public Mesh? Mesh;
        public int Stable;
        public long Seen;
        public Chunk? Chunk;
        public bool Merged;
    }

    /// <summary>
    /// Merged triangles of which each frame draws only those facing the camera. A software rasterizer transforms and
    /// sets up every triangle it is handed, including the half of a city turned away from the camera that its own
    /// culling then throws out; testing a triangle's plane here costs about a nanosecond.
    /// </summary>
    private sealed class FacingPart
    {
        public required uint Vbo;
        public required ushort[] Indices;

        /// <summary>Per triangle: its face normal (scaled by its area) and that normal's dot product with a corner.</summary>
        public required Vector4[] Planes;

        /// <summary>Per triangle: a sphere around it (centre, radius), for patches the view only partly takes in.</summary>
        public required Vector4[] Spheres;

        /// <summary>Each merged object's run of triangles and a sphere around it, so one hidden behind nearer walls is
        /// skipped whole.</summary>
        public required Member[] Members;

        /// <summary>The part's big flat shapes (four corners each), drawn into the occlusion picture when the patch is near.</summary>
        public required Vector3[] Occluders;

        /// <summary>Index buffers that frames take turns to fill, each with its vertex array, made on first use.</summary>
        public readonly uint[] Vaos = new uint[BuffersInFlight];
        public readonly uint[] Ebos = new uint[BuffersInFlight];
    }

    /// <summary>One merged object inside a part: its triangles (by triangle number), its bounds, and whether it is a flat
    /// piece (see <see cref="FlatHeight"/>).</summary>
    private readonly record struct Member(int FirstTriangle, int TriangleCount, Vector3 Centre, float Radius, bool Flat);

    private sealed class Chunk
    {
        public readonly List<Entry> Members = [];
        public FacingPart[] Parts = [];

        /// <summary>The same patch without its small triangles (trims, window sills), for when it is far away.</summary>
        public FacingPart[] FarParts = [];

        /// <summary>The far version's triangles that cast shadows, for the shadow pass: glass and trim flush with a wall
        /// never reach the shadow map, so the rasterizer need not transform them only to throw them away.</summary>
        public FacingPart[] ShadowParts = [];
        public Vector3 Centre;
        public float Radius;
        public bool Pending;
        public bool Built => Parts.Length > 0;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int), Chunk> _chunks = [];
    private readonly List<Chunk> _built = [];
    private readonly List<Entry> _forget = [];
    private readonly List<WorldVertex> _vertices = [];
    private readonly List<ushort> _indices = [];
    private readonly List<ushort> _farIndices = [];
    private readonly List<ushort> _shadowIndices = [];
    private ushort[] _facing = new ushort[3 * 4096];
    private readonly List<Member> _nearMembers = [];
    private readonly List<Member> _farMembers = [];
    private readonly List<Member> _shadowMembers = [];
    private Scene? _scene;
    private long _frame;
    private Vector3 _eye;
    private readonly Comparison<Chunk> _byDistance;

    public StaticBatcher() => _byDistance = (a, b) =>
        Vector3.DistanceSquared(a.Centre, _eye).CompareTo(Vector3.DistanceSquared(b.Centre, _eye));

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
            {
                _enabled = value;
                Version++;
            }
        }
    }

    private bool _enabled = true;

    /// <summary>Moves whenever the merged patches change: one built, one fallen apart, all forgotten for a new scene.
    /// What is drawn from them alone (the still casters' shadow depths) holds while it stays.</summary>
    public int Version { get; private set; }

    /// <summary>Patches drawn from merged meshes, and the renderers inside them.</summary>
    public int BuiltChunks => _built.Count;
    public int MergedRenderers { get; private set; }

    /// <summary>Renderers the merging keeps track of (merged or not yet).</summary>
    public int TrackedRenderers => _entries.Count;

    /// <summary>Starts a frame of <paramref name="scene"/>; a new scene forgets everything merged for the old one.</summary>
    public void Begin(Scene scene)
    {
        _frame++;
        _loosened.Clear();
        if (!ReferenceEquals(scene, _scene))
        {
            Clear();
            _scene = scene;
        }
    }

    private void Clear()
    {
        foreach (var chunk in _built)
        {
            FreeAll(chunk);
        }
        _built.Clear();
        Version++;
        _chunks.Clear();
        foreach (var e in _entries.Values)
        {
            e.Forgotten = true;
        }
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
