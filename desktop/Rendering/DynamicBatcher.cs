using System.Numerics;
using Raylib_cs;
using Mesh = Ironshift.Platform.Rendering.Mesh;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// The frame's small moving objects (the parts of people, cars, robots, debris) placed in the world on the CPU
/// and drawn as a few big meshes. A software rasterizer runs its whole vertex pipeline once per instance of an
/// instanced draw, so hundreds of twelve-triangle parts cost it far more than the same triangles in one
/// buffer; moving them here costs the game thread a few nanoseconds a vertex. Parts are laid out near to far, so
/// the depth test turns away what they hide, and in portions small enough that the flush pacing can hand the
/// rasterizer one while the next is submitted.
/// </summary>
internal sealed class DynamicBatcher : IDisposable
{
    /// <summary>Objects with more vertices than this stay instanced: their vertices would cost more to place here
    /// than the per-instance work they save.</summary>
    public const int MaxVerticesPerObject = 1024;

    /// <summary>Vertices per draw: small enough for the pacing to split the batch, far below 16-bit indices' reach.</summary>
    private const int VerticesPerPortion = 6144;

    private const int BuffersInFlight = 3;

    private struct Entry
    {
        public Mesh Mesh;
        public Matrix4x4 Model;
        public uint Albedo;
        public uint Emissive;
        public uint Flags;
    }

    /// <summary>One portion's vertex array, with buffers that grow and are reused frame after frame.</summary>
    private sealed class Portion
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int VertexCapacity;
        public int IndexCapacity;
        public int IndexCount;
    }

    private Entry[] _entries = new Entry[256];
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private int _count;

    private WorldVertex[] _vertices = new WorldVertex[VerticesPerPortion];
    private ushort[] _indices = new ushort[VerticesPerPortion * 2];
    private readonly List<Portion>[] _sets = [[], [], []];
    private int _set;

    // What triangles must face: a point (the camera) or, for the shadow pass, a direction (the sun's).
    private Vector3 _view;
    private bool _directional;

    // Per object: its vertices in the world, and which of them this batch has written where (by stamp, never cleared).
    private Vector3[] _world = new Vector3[MaxVerticesPerObject];
    private int[] _slot = new int[MaxVerticesPerObject];
    private int[] _stampOf = new int[MaxVerticesPerObject];
    private int _stamp;
    private int _portionsUsed;

    /// <summary>Objects and triangles in the last built batch.</summary>
    public int Count => _count;
    public long Triangles { get; private set; }

    public static bool Takes(Mesh mesh) => mesh.Vertices.Length <= MaxVerticesPerObject && mesh.Indices.Length > 0;

    public void Begin() => _count = 0;

    /// <summary>Adds a visible opaque object; <paramref name="distanceSquared"/> from the camera orders the batch.</summary>
    public void Add(Mesh mesh, in Matrix4x4 model, uint albedo, uint emissive, uint flags, float distanceSquared)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        ref var e = ref _entries[_count];
        e.Mesh = mesh;
        e.Model = model;
        e.Albedo = albedo;
        e.Emissive = emissive;
        e.Flags = flags;
        _keys[_count] = distanceSquared;
        _order[_count] = _count;
        _count++;
    }

    /// <summary>Places every added object's vertices in the world, near to far, keeps the triangles that face
    /// <paramref name="eye"/>, and uploads the portions.</summary>
    public void Build(Vector3 eye) => Build(eye, directional: false);

    /// <summary>As <see cref="Build(Vector3)"/> for the shadow map: keeps the triangles turned away from a sun shining
    /// along <paramref name="sunDirection"/>, the faces the shadow pass draws.</summary>
    public void BuildAwayFrom(Vector3 sunDirection) => Build(sunDirection, directional: true);

    private void Build(Vector3 view, bool directional)
    {
        _view = view;
        _directional = directional;
        // Nothing may be bound while index buffers are written: binding one would change that vertex array.
        Rlgl.DisableVertexArray();
        _set = (_set + 1) % BuffersInFlight;
        _portionsUsed = 0;
        Triangles = 0;
        if (_count == 0)
        {
            return;
        }
        Array.Sort(_keys, _order, 0, _count);
        int vertexCount = 0, indexCount = 0;
        for (int k = 0; k < _count; k++)
        {
            ref var e = ref _entries[_order[k]];
            var mesh = e.Mesh;
            int nv = mesh.Vertices.Length, ni = mesh.Indices.Length;
            if (vertexCount + nv > VerticesPerPortion && vertexCount > 0)
            {
                Upload(vertexCount, indexCount);
                vertexCount = indexCount = 0;
            }
            EnsureRoom(vertexCount + nv, indexCount + ni);
            var (placed, written) = Place(ref e, vertexCount, indexCount);
            vertexCount += placed;
            indexCount += written;
            Triangles += written / 3;
            // Let go of the mesh so a finished scene's meshes are not held until the next batch of this size.
            e.Mesh = null!;
        }
        Upload(vertexCount, indexCount);
    }

    /// <summary>Writes the triangles of one object that face the view of this build (the eye, or away from the sun), and only the vertices they use;
    /// returns the vertices and indices written.</summary>
    private (int Vertices, int Indices) Place(ref Entry e, int firstVertex, int firstIndex)
    {
        var mesh = e.Mesh;
        var m = e.Model;
        var positions = mesh.Vertices;
        if (_world.Length < positions.Length)
        {
            _world = new Vector3[Math.Max(positions.Length, _world.Length * 2)];
            _slot = new int[_world.Length];
            _stampOf = new int[_world.Length];
        }
        var world = _world.AsSpan(0, positions.Length);
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = Vector3.Transform(positions[i], m);
        }
        // Normals go through the inverse transpose of rotation times scale: the same axes divided by the squared scale.
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var inverseScale2 = new Vector3(InverseSquare(ax), InverseSquare(ay), InverseSquare(az));
        // A mirrored object turns its triangles inside out; swap two corners to keep them facing out.
        bool mirrored = Vector3.Dot(Vector3.Cross(ax, ay), az) < 0f;
        var source = mesh.Indices;
        int stamp = ++_stamp;
        int nv = 0, ni = 0;
        for (int i = 0; i < source.Length; i += 3)
        {
            int a = source[i], b = source[mirrored ? i + 2 : i + 1], c = source[mirrored ? i + 1 : i + 2];
            var pa = world[a];
            // Triangles turned away from the camera are left out here, where it costs a cross product, rather than
            // given to the rasterizer to transform and then cull; so are the vertices only they use.
            if (Vector3.Dot(Vector3.Cross(world[b] - pa, world[c] - pa), _directional ? _view : _view - pa) <= 0f)
            {
                continue;
            }
            _indices[firstIndex + ni] = Emit(a, stamp, firstVertex, ref nv, e, inverseScale2);
            _indices[firstIndex + ni + 1] = Emit(b, stamp, firstVertex, ref nv, e, inverseScale2);
            _indices[firstIndex + ni + 2] = Emit(c, stamp, firstVertex, ref nv, e, inverseScale2);
            ni += 3;
        }
        return (nv, ni);
    }

    /// <summary>The batch index of an object's vertex <paramref name="local"/>, writing it the first time it is used.</summary>
    private ushort Emit(int local, int stamp, int firstVertex, ref int written, in Entry e, Vector3 inverseScale2)
    {
        if (_stampOf[local] != stamp)
        {
            _stampOf[local] = stamp;
            _slot[local] = firstVertex + written;
            ref var v = ref _vertices[firstVertex + written];
            v.Position = _world[local];
            v.Normal = Vector3.TransformNormal(e.Mesh.Normals[local] * inverseScale2, e.Model);
            v.Albedo = e.Albedo;
            v.Emissive = e.Emissive;
            v.Flags = e.Flags;
            written++;
        }
        return (ushort)_slot[local];
    }

    private static float InverseSquare(Vector3 axis)
    {
        float s = axis.LengthSquared();
        return s > 1e-16f ? 1f / s : 0f;
    }

    private void EnsureRoom(int vertices, int indices)
    {
        if (vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        }
        if (indices > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
        }
    }

    private unsafe void Upload(int vertexCount, int indexCount)
    {
        if (indexCount == 0)
        {
            return;
        }
        var set = _sets[_set];
        if (_portionsUsed == set.Count)
        {
            set.Add(new Portion());
        }
        var p = set[_portionsUsed++];
        if (p.VertexCapacity < vertexCount || p.IndexCapacity < indexCount)
        {
            Free(p);
            // Room to spare, so a batch that grows a little does not remake its buffers every frame.
            p.VertexCapacity = Math.Max(vertexCount, VerticesPerPortion);
            p.IndexCapacity = Math.Max(indexCount * 5 / 4, VerticesPerPortion * 2);
            p.Vbo = Rlgl.LoadVertexBuffer(null, p.VertexCapacity * WorldVertex.Stride, true);
            p.Ebo = Rlgl.LoadVertexBufferElement(null, p.IndexCapacity * sizeof(ushort), true);
            p.Vao = WorldVertex.CreateArray(p.Vbo, p.Ebo);
        }
        fixed (WorldVertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(p.Vbo, v, vertexCount * WorldVertex.Stride, 0);
        }
        fixed (ushort* i = _indices)
        {
            Rlgl.UpdateVertexBufferElements(p.Ebo, i, indexCount * sizeof(ushort), 0);
        }
        p.IndexCount = indexCount;
    }

    /// <summary>Draws the batch with the lighting program in use; returns the draw calls made.</summary>
    public unsafe int Draw(FlushPacer pacer, ref long triangles)
    {
        if (_portionsUsed == 0)
        {
            return 0;
        }
        WorldVertex.UseIdentityModel();
        var set = _sets[_set];
        for (int k = 0; k < _portionsUsed; k++)
        {
            var p = set[k];
            Rlgl.EnableVertexArray(p.Vao);
            Rlgl.DrawVertexArrayElements(0, p.IndexCount, null);
            triangles += p.IndexCount / 3;
            pacer.Queued(p.IndexCount / 3);
        }
        Rlgl.DisableVertexArray();
        return _portionsUsed;
    }

    private static void Free(Portion p)
    {
        if (p.Vao != 0)
        {
            Rlgl.UnloadVertexArray(p.Vao);
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
        }
        p.Vao = p.Vbo = p.Ebo = 0;
        p.VertexCapacity = p.IndexCapacity = 0;
    }

    public void Dispose()
    {
        foreach (var set in _sets)
        {
            foreach (var p in set)
            {
                Free(p);
            }
            set.Clear();
        }
    }
}
