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
internal sealed class StaticBatcher : IDisposable
{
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
    private const int ForgetAfterFrames = 120;

    private sealed class Entry
    {
        public required MeshRenderer Renderer;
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

    private const int BuffersInFlight = 3;

    /// <summary>One merged object inside a part: its triangles (by triangle number) and its bounds.</summary>
    private readonly record struct Member(int FirstTriangle, int TriangleCount, Vector3 Centre, float Radius);

    /// <summary>Triangles at least this big (walls, roofs, shutters) are what hides the city behind them.</summary>
    private const float OccluderArea = 6f;

    /// <summary>Patches this near (from the camera to their edge) draw their big triangles into the occlusion picture.</summary>
    private const float OccluderDistance = 70f;

    /// <summary>Objects with this many triangles or more that are partly hidden have each triangle tested.</summary>
    private const int TrianglesWorthTestingOneByOne = 24;

    /// <summary>At most this many occluder triangles a frame: the nearest do nearly all the hiding.</summary>
    private const int MaxOccluders = 800;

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

    public bool Enabled { get; set; } = true;

    /// <summary>Patches drawn from merged meshes, and the renderers inside them.</summary>
    public int BuiltChunks => _built.Count;
    public int MergedRenderers { get; private set; }

    /// <summary>Starts a frame of <paramref name="scene"/>; a new scene forgets everything merged for the old one.</summary>
    public void Begin(Scene scene)
    {
        _frame++;
        if (!ReferenceEquals(scene, _scene))
        {
            Clear();
            _scene = scene;
        }
    }

    /// <summary>
    /// Notes that <paramref name="renderer"/> is to be drawn this frame. Returns true when its merged patch draws
    /// it, so the caller must not draw it again.
    /// </summary>
    public bool Track(MeshRenderer renderer, Transform transform, float radius)
    {
        if (!Enabled)
        {
            return false;
        }
        if (!_entries.TryGetValue(renderer, out var e))
        {
            e = new Entry { Renderer = renderer, Version = transform.Version, Material = renderer.material, Mesh = renderer.mesh };
            _entries[renderer] = e;
        }
        e.Seen = _frame;
        if (e.Version != transform.Version || !ReferenceEquals(e.Material, renderer.material) || !ReferenceEquals(e.Mesh, renderer.mesh))
        {
            e.Version = transform.Version;
            e.Material = renderer.material;
            e.Mesh = renderer.mesh;
            e.Stable = 0;
            Leave(e);
            return false;
        }
        if (e.Merged)
        {
            return true;
        }
        if (e.Chunk is null && ++e.Stable >= StableFrames && Mergeable(renderer, radius))
        {
            Join(e, transform);
        }
        return false;
    }

    /// <summary>After every renderer was tracked: patches that lost a member fall apart; one pending patch is merged.</summary>
    public void EndCollect()
    {
        if (!Enabled)
        {
            return;
        }
        for (int c = _built.Count - 1; c >= 0; c--)
        {
            var chunk = _built[c];
            foreach (var m in chunk.Members)
            {
                if (m.Seen != _frame)
                {
                    // Gone, switched off or its object made inactive: the merged mesh would still show it.
                    Leave(m);
                    break;
                }
            }
        }
        // As many pending patches as fit a few milliseconds, at least one: a level coming into play has dozens
        // waiting, and one a frame would leave its first seconds drawn object by object.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var chunk in _chunks.Values)
        {
            if (chunk.Pending)
            {
                Merge(chunk);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= MergeBudgetMilliseconds)
                {
                    break;
                }
            }
        }
        int merged = 0;
        foreach (var chunk in _built)
        {
            merged += chunk.Members.Count;
        }
        MergedRenderers = merged;
        if (_frame % ForgetAfterFrames == 0)
        {
            foreach (var e in _entries.Values)
            {
                if (_frame - e.Seen > ForgetAfterFrames)
                {
                    _forget.Add(e);
                }
            }
            foreach (var e in _forget)
            {
                Leave(e);
                e.Chunk?.Members.Remove(e);
                _entries.Remove(e.Renderer);
            }
            _forget.Clear();
        }
    }

    /// <summary>Draws the big triangles of the patches near <paramref name="eye"/> that face it into <paramref name="occlusion"/>,
    /// nearest patch first.</summary>
    public void AddOccluders(OcclusionBuffer occlusion, in Frustum view, Vector3 eye)
    {
        if (_built.Count == 0)
        {
            return;
        }
        _eye = eye;
        _built.Sort(_byDistance);
        int added = 0;
        var from = new Vector4(eye, -1f);
        foreach (var chunk in _built)
        {
            if (Vector3.Distance(chunk.Centre, eye) - chunk.Radius > OccluderDistance)
            {
                break;
            }
            if (!view.Intersects(chunk.Centre, chunk.Radius))
            {
                continue;
            }
            foreach (var part in chunk.Parts)
            {
                var corners = part.Occluders;
                for (int i = 0; i + 3 < corners.Length && added < MaxOccluders; i += 4)
                {
                    var a = corners[i];
                    var normal = Vector3.Cross(corners[i + 1] - a, corners[i + 2] - a);
                    // Only what is drawn hides anything: a wall seen from behind is culled.
                    if (Vector4.Dot(new Vector4(normal, Vector3.Dot(normal, a)), from) > 0f)
                    {
                        occlusion.AddOccluder(a, corners[i + 1], corners[i + 2], corners[i + 3]);
                        added++;
                    }
                }
            }
        }
    }

    /// <summary>Draws the merged patches inside <paramref name="volume"/>, nearest to <paramref name="eye"/> first, with the
    /// program in use; the shadow pass draws only casters, and far patches and shadows leave out small triangles.</summary>
    public unsafe int Draw(in Frustum volume, Vector3 eye, bool shadowPass, FlushPacer pacer, ref long triangles, OcclusionBuffer? occlusion = null,
        Vector3 sunDirection = default)
    {
        if (_built.Count == 0)
        {
            return 0;
        }
        _eye = eye;
        _built.Sort(_byDistance);
        // Merged vertices are already in the world: the instance matrix reads as identity.
        WorldVertex.UseIdentityModel();
        int calls = 0;
        foreach (var chunk in _built)
        {
            if (!volume.Intersects(chunk.Centre, chunk.Radius))
            {
                continue;
            }
            // Shadows never need the small triangles: their shadows are a texel or less.
            bool far = Vector3.Distance(chunk.Centre, eye) - chunk.Radius > FarDistance;
            // A patch the view takes in whole needs no test per triangle.
            bool whole = volume.Contains(chunk.Centre, chunk.Radius);
            foreach (var part in shadowPass ? chunk.ShadowParts : far ? chunk.FarParts : chunk.Parts)
            {
                // The shadow map takes the faces turned away from the sun; nothing hides a caster from it.
                int count = shadowPass
                    ? DrawFacing(part, eye, whole ? null : volume, null, sunDirection)
                    : DrawFacing(part, eye, whole ? null : volume, occlusion);
                if (count > 0)
                {
                    calls++;
                    triangles += count / 3;
                    pacer.Queued(count / 3);
                }
            }
        }
        Rlgl.DisableVertexArray();
        return calls;
    }

    /// <summary>Draws the triangles of <paramref name="part"/> that face <paramref name="eye"/> (and, when given, may touch
    /// <paramref name="view"/>); returns the indices drawn.</summary>
    private unsafe int DrawFacing(FacingPart part, Vector3 eye, Frustum? view, OcclusionBuffer? occlusion, Vector3? awayFrom = null)
    {
        if (_facing.Length < part.Indices.Length)
        {
            Array.Resize(ref _facing, part.Indices.Length);
        }
        var planes = part.Planes;
        var indices = part.Indices;
        var facing = _facing;
        // Facing a point: n·eye > n·a. Turned away from a light shining along d: n·d > 0.
        var from = awayFrom is { } d ? new Vector4(d, 0f) : new Vector4(eye, -1f);
        var spheres = part.Spheres;
        bool partly = view.HasValue;
        var volume = view.GetValueOrDefault();
        int n = 0;
        bool occluding = occlusion is { HasOccluders: true };
        foreach (var member in part.Members)
        {
            if (partly && !volume.Intersects(member.Centre, member.Radius))
            {
                continue;
            }
            if (occluding && !occlusion!.MayBeVisible(member.Centre, member.Radius))
            {
                continue;
            }
            int end = member.FirstTriangle + member.TriangleCount;
            // Of a big object only partly hidden (a building behind the corner of another), the hidden triangles too.
            bool eachTriangle = occluding && member.TriangleCount >= TrianglesWorthTestingOneByOne;
            for (int t = member.FirstTriangle; t < end; t++)
            {
                // Off-screen triangles too: the rasterizer would transform and clip them only to draw nothing.
                if (Vector4.Dot(planes[t], from) > 0f
                    && (!partly || volume.Intersects(new Vector3(spheres[t].X, spheres[t].Y, spheres[t].Z), spheres[t].W))
                    && (!eachTriangle || occlusion!.MayShow(new Vector3(spheres[t].X, spheres[t].Y, spheres[t].Z), spheres[t].W)))
                {
                    int i = t * 3;
                    facing[n] = indices[i];
                    facing[n + 1] = indices[i + 1];
                    facing[n + 2] = indices[i + 2];
                    n += 3;
                }
            }
        }
        if (n == 0)
        {
            return 0;
        }
        int slot = (int)(_frame % BuffersInFlight);
        // Nothing may be bound while an index buffer is written: binding it would change that vertex array.
        Rlgl.DisableVertexArray();
        if (part.Ebos[slot] == 0)
        {
            part.Ebos[slot] = Rlgl.LoadVertexBufferElement(null, indices.Length * sizeof(ushort), true);
            part.Vaos[slot] = WorldVertex.CreateArray(part.Vbo, part.Ebos[slot]);
        }
        fixed (ushort* f = facing)
        {
            Rlgl.UpdateVertexBufferElements(part.Ebos[slot], f, n * sizeof(ushort), 0);
        }
        Rlgl.EnableVertexArray(part.Vaos[slot]);
        Rlgl.DrawVertexArrayElements(0, n, null);
        return n;
    }

    /// <summary>Ground-sized objects stay out of patches: merged in, they would make their patch as big as the
    /// level and spoil both culling and the near-to-far order.</summary>
    private const float MaxMergedRadius = CellSize;

    private static bool Mergeable(MeshRenderer r, float radius) =>
        r.mesh is { } m && m.Indices.Length > 0 && !r.material.Transparent && r.material.Albedo.A >= 0.999f
        && radius <= MaxMergedRadius;

    private void Join(Entry e, Transform t)
    {
        var p = t.Position;
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk();
            _chunks[key] = chunk;
        }
        e.Chunk = chunk;
        chunk.Members.Add(e);
        Unbuild(chunk);
        chunk.Pending = true;
    }

    private void Leave(Entry e)
    {
        if (e.Chunk is not { } chunk)
        {
            return;
        }
        chunk.Members.Remove(e);
        e.Chunk = null;
        e.Merged = false;
        Unbuild(chunk);
        chunk.Pending = chunk.Members.Count > 0;
    }

    /// <summary>Frees a patch's merged mesh; its members draw one by one until it is merged again.</summary>
    private void Unbuild(Chunk chunk)
    {
        if (!chunk.Built)
        {
            return;
        }
        foreach (var m in chunk.Members)
        {
            m.Merged = false;
        }
        FreeAll(chunk);
        _built.Remove(chunk);
    }

    private void Merge(Chunk chunk)
    {
        chunk.Pending = false;
        if (chunk.Members.Count == 0)
        {
            return;
        }
        var parts = new List<FacingPart>();
        var farParts = new List<FacingPart>();
        var shadowParts = new List<FacingPart>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        _vertices.Clear();
        _indices.Clear();
        _farIndices.Clear();
        _shadowIndices.Clear();
        foreach (var e in chunk.Members)
        {
            var r = e.Renderer;
            var mesh = r.mesh!;
            if (_vertices.Count + mesh.Vertices.Length > MaxVerticesPerPart)
            {
                Flush(parts, farParts, shadowParts);
            }
            var t = r.transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            var inverseScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
            var material = r.material;
            uint albedo = WorldVertex.Pack(material.Albedo);
            uint emissive = WorldVertex.Pack(material.Emissive with { A = 1f });
            bool casts = r.castShadows && !material.Unlit;
            uint flags = WorldVertex.FlagsOf(material.Unlit, casts);
            int baseIndex = _vertices.Count;
            int nearStart = _indices.Count / 3, farStart = _farIndices.Count / 3, shadowStart = _shadowIndices.Count / 3;
            var memberMin = new Vector3(float.MaxValue);
            var memberMax = new Vector3(float.MinValue);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var world = position + Vector3.Transform(mesh.Vertices[i] * scale, rotation);
                memberMin = Vector3.Min(memberMin, world);
                memberMax = Vector3.Max(memberMax, world);
                var normal = Vector3.Transform(mesh.Normals[i] * inverseScale, rotation);
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                _vertices.Add(new WorldVertex { Position = world, Normal = normal, Albedo = albedo, Emissive = emissive, Flags = flags });
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
            // A mirrored object turns its triangles inside out; swap two corners to keep them facing out.
            bool mirrored = scale.X * scale.Y * scale.Z < 0f;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                ushort a = (ushort)(baseIndex + mesh.Indices[i]);
                ushort b = (ushort)(baseIndex + mesh.Indices[i + (mirrored ? 2 : 1)]);
                ushort c = (ushort)(baseIndex + mesh.Indices[i + (mirrored ? 1 : 2)]);
                _indices.Add(a);
                _indices.Add(b);
                _indices.Add(c);
                var pa = _vertices[a].Position;
                float area = Vector3.Cross(_vertices[b].Position - pa, _vertices[c].Position - pa).Length() * 0.5f;
                if (area >= SmallTriangleArea)
                {
                    _farIndices.Add(a);
                    _farIndices.Add(b);
                    _farIndices.Add(c);
                    if (casts)
                    {
                        _shadowIndices.Add(a);
                        _shadowIndices.Add(b);
                        _shadowIndices.Add(c);
                    }
                }
            }
            var memberCentre = (memberMin + memberMax) * 0.5f;
            float memberRadius = Vector3.Distance(memberMin, memberMax) * 0.5f;
            _nearMembers.Add(new Member(nearStart, _indices.Count / 3 - nearStart, memberCentre, memberRadius));
            _farMembers.Add(new Member(farStart, _farIndices.Count / 3 - farStart, memberCentre, memberRadius));
            _shadowMembers.Add(new Member(shadowStart, _shadowIndices.Count / 3 - shadowStart, memberCentre, memberRadius));
            e.Merged = true;
        }
        Flush(parts, farParts, shadowParts);
        chunk.Parts = [.. parts];
        chunk.FarParts = [.. farParts];
        chunk.ShadowParts = [.. shadowParts];
        chunk.Centre = (min + max) * 0.5f;
        chunk.Radius = Vector3.Distance(min, max) * 0.5f;
        _built.Add(chunk);
    }

    private void Flush(List<FacingPart> parts, List<FacingPart> farParts, List<FacingPart> shadowParts)
    {
        if (_indices.Count == 0)
        {
            return;
        }
        uint vbo = UploadVertices(CollectionsMarshal.AsSpan(_vertices));
        parts.Add(Facing(vbo, _indices, _nearMembers, occluders: true));
        if (_farIndices.Count > 0)
        {
            farParts.Add(Facing(vbo, _farIndices, _farMembers, occluders: false));
        }
        if (_shadowIndices.Count > 0)
        {
            shadowParts.Add(Facing(vbo, _shadowIndices, _shadowMembers, occluders: false));
        }
        _vertices.Clear();
        _indices.Clear();
        _farIndices.Clear();
        _shadowIndices.Clear();
        _nearMembers.Clear();
        _farMembers.Clear();
        _shadowMembers.Clear();
    }

    private FacingPart Facing(uint vbo, List<ushort> indices, List<Member> members, bool occluders)
    {
        var big = new List<Vector3>();
        var planes = new Vector4[indices.Count / 3];
        var spheres = new Vector4[planes.Length];
        for (int t = 0; t < planes.Length; t++)
        {
            var a = _vertices[indices[3 * t]].Position;
            var b = _vertices[indices[3 * t + 1]].Position;
            var c = _vertices[indices[3 * t + 2]].Position;
            // Counter-clockwise seen from outside: the cross product points out of the front face.
            var normal = Vector3.Cross(b - a, c - a);
            planes[t] = new Vector4(normal, Vector3.Dot(normal, a));
            var centre = (a + b + c) / 3f;
            float radius = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(centre, a), MathF.Max(Vector3.DistanceSquared(centre, b), Vector3.DistanceSquared(centre, c))));
            spheres[t] = new Vector4(centre, radius);
        }
        if (occluders)
        {
            CollectOccluders(indices, planes, big);
        }
        return new FacingPart { Vbo = vbo, Indices = [.. indices], Planes = planes, Spheres = spheres, Members = [.. members], Occluders = [.. big] };
    }

    /// <summary>
    /// The big flat shapes among <paramref name="indices"/>, four corners each: a pair of triangles that make one flat
    /// convex quad (how boxes and facades are built) is kept whole, since the occlusion picture cannot mark the
    /// cells along a diagonal shared by two triangles; a big triangle on its own repeats its last corner.
    /// </summary>
    private void CollectOccluders(List<ushort> indices, Vector4[] planes, List<Vector3> into)
    {
        int triangles = planes.Length;
        for (int t = 0; t < triangles; t++)
        {
            int i = 3 * t;
            var tri = (indices[i], indices[i + 1], indices[i + 2]);
            float area = new Vector3(planes[t].X, planes[t].Y, planes[t].Z).Length() * 0.5f;
            if (t + 1 < triangles && Quad(tri, (indices[i + 3], indices[i + 4], indices[i + 5]), planes[t], planes[t + 1]) is { } quad)
            {
                float both = area + new Vector3(planes[t + 1].X, planes[t + 1].Y, planes[t + 1].Z).Length() * 0.5f;
                if (both >= OccluderArea)
                {
                    into.Add(_vertices[quad.A].Position);
                    into.Add(_vertices[quad.B].Position);
                    into.Add(_vertices[quad.C].Position);
                    into.Add(_vertices[quad.D].Position);
                }
                t++;
                continue;
            }
            if (area >= OccluderArea)
            {
                into.Add(_vertices[tri.Item1].Position);
                into.Add(_vertices[tri.Item2].Position);
                into.Add(_vertices[tri.Item3].Position);
                into.Add(_vertices[tri.Item3].Position);
            }
        }
    }

    /// <summary>The quad two triangles make when they share an edge, lie in one plane and form a convex shape, corners
    /// in the first triangle's winding; null otherwise.</summary>
    private (ushort A, ushort B, ushort C, ushort D)? Quad((ushort, ushort, ushort) first, (ushort, ushort, ushort) second, Vector4 firstPlane, Vector4 secondPlane)
    {
        var n1 = new Vector3(firstPlane.X, firstPlane.Y, firstPlane.Z);
        var n2 = new Vector3(secondPlane.X, secondPlane.Y, secondPlane.Z);
        float l1 = n1.Length(), l2 = n2.Length();
        if (l1 < 1e-9f || l2 < 1e-9f || Vector3.Dot(n1, n2) < 0.9999f * l1 * l2)
        {
            return null;
        }
        ushort[] f = [first.Item1, first.Item2, first.Item3];
        ushort[] g = [second.Item1, second.Item2, second.Item3];
        for (int k = 0; k < 3; k++)
        {
            // The corner of the first triangle the second does not have, then the shared edge after it.
            ushort x = f[k], s1 = f[(k + 1) % 3], s2 = f[(k + 2) % 3];
            if (Array.IndexOf(g, x) >= 0 || Array.IndexOf(g, s1) < 0 || Array.IndexOf(g, s2) < 0)
            {
                continue;
            }
            ushort y = g[0] != s1 && g[0] != s2 ? g[0] : g[1] != s1 && g[1] != s2 ? g[1] : g[2];
            var px = _vertices[x].Position;
            var p1 = _vertices[s1].Position;
            var py = _vertices[y].Position;
            var p2 = _vertices[s2].Position;
            // Convex: every corner turns the same way as the face's normal.
            if (Vector3.Dot(Vector3.Cross(p1 - px, py - p1), n1) <= 0f || Vector3.Dot(Vector3.Cross(py - p1, p2 - py), n1) <= 0f
                || Vector3.Dot(Vector3.Cross(p2 - py, px - p2), n1) <= 0f || Vector3.Dot(Vector3.Cross(px - p2, p1 - px), n1) <= 0f)
            {
                return null;
            }
            return (x, s1, y, s2);
        }
        return null;
    }

    private static unsafe uint UploadVertices(ReadOnlySpan<WorldVertex> vertices)
    {
        fixed (WorldVertex* v = vertices)
        {
            return Rlgl.LoadVertexBuffer(v, vertices.Length * WorldVertex.Stride, false);
        }
    }

    /// <summary>Frees a patch's buffers: the vertices its near parts own, and every index buffer and vertex array.</summary>
    private static void FreeAll(Chunk chunk)
    {
        foreach (var part in chunk.ShadowParts)
        {
            FreeTurns(part);
        }
        foreach (var part in chunk.FarParts)
        {
            FreeTurns(part);
        }
        foreach (var part in chunk.Parts)
        {
            FreeTurns(part);
            Rlgl.UnloadVertexBuffer(part.Vbo);
        }
        chunk.FarParts = [];
        chunk.ShadowParts = [];
        chunk.Parts = [];
    }

    private static void FreeTurns(FacingPart part)
    {
        for (int i = 0; i < BuffersInFlight; i++)
        {
            if (part.Ebos[i] != 0)
            {
                Rlgl.UnloadVertexArray(part.Vaos[i]);
                Rlgl.UnloadVertexBuffer(part.Ebos[i]);
                part.Ebos[i] = part.Vaos[i] = 0;
            }
        }
    }

    private static float Inverse(float s) => MathF.Abs(s) > 1e-12f ? 1f / s : 0f;

    private void Clear()
    {
        foreach (var chunk in _built)
        {
            FreeAll(chunk);
        }
        _built.Clear();
        _chunks.Clear();
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
