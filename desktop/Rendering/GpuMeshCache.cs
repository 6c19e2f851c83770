/*
 * Keeps vertex arrays and buffers on the GPU for meshes held in ordinary memory. Get looks a mesh
 * up by id and on a miss uploads it, whole or split, along with a bounding sphere. EndFrame counts
 * frames and now and then sweeps out entries whose weakly held mesh has been collected; Dispose
 * frees the rest. Uploading and freeing both call rlgl, so they need the OpenGL context current on
 * the calling thread.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Raylib_cs;
using Mesh = Ironshift.Platform.Rendering.Mesh;

namespace Ironshift.Desktop.Rendering;

/// <summary>One piece of an uploaded mesh: a vertex array with 16-bit indices (what rlgl draws).</summary>
internal readonly record struct GpuMeshPart(uint Vao, uint PositionVbo, uint NormalVbo, uint IndexVbo, int IndexCount);

/// <summary>A mesh on the GPU, its bounding sphere in object space, and the parts it was split into.</summary>
internal sealed class GpuMesh(int id, WeakReference<Mesh> source, GpuMeshPart[] parts, Vector3 centre, float radius)
{
    public int Id { get; } = id;
    /// <summary>
    /// Weak, so the cache does not keep the mesh alive; a lost target is what tells the sweep to
    /// free the GPU copy.
    /// </summary>
    public WeakReference<Mesh> Source { get; } = source;
    public GpuMeshPart[] Parts { get; } = parts;
    public Vector3 BoundsCentre { get; } = centre;
    public float BoundsRadius { get; } = radius;
}

/// <summary>
/// Uploads each <see cref="Mesh"/> once, keyed by its id, and frees the GPU copy some time after the
/// mesh itself is gone. Meshes with more vertices than 16-bit indices reach are split into parts.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Local indices thus run from 0 to 65534 and fit a ushort without wrapping.
    /// </summary>
    private const int MaxVerticesPerPart = 65535;
    /// <summary>
    /// Counted in EndFrame calls, not time: at 60 frames a second, 600 is ten seconds.
    /// </summary>
    private const int SweepEveryFrames = 600;

    private readonly Dictionary<int, GpuMesh> _meshes = [];
    /// <summary>
    /// Empty between sweeps; a field so that its storage is reused.
    /// </summary>
    private readonly List<int> _dead = [];
    private readonly Log? _log;
    private int _framesSinceSweep;

    public GpuMeshCache(Log? log) => _log = log;

    public int Count => _meshes.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it the first time; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        // A hit rests on the id alone: vertices changed later under the same id are not uploaded
        // again.
        if (_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            return gpu;
        }
        // Not cached, so an empty mesh is checked again on each call and UploadPart is not given
        // an empty index array.
        if (mesh.Indices.Length == 0)
        {
            return null;
        }
        gpu = Upload(mesh);
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    /// <summary>Once a frame: every few seconds frees meshes nothing refers to any more.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepEveryFrames)
        {
            return;
        }
        _framesSinceSweep = 0;
        foreach (var (id, gpu) in _meshes)
        {
            if (!gpu.Source.TryGetTarget(out _))
            {
                _dead.Add(id);
            }
        }
        foreach (int id in _dead)
        {
            Free(_meshes[id]);
            _meshes.Remove(id);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            Free(gpu);
        }
        _meshes.Clear();
    }

    private GpuMesh Upload(Mesh mesh)
    {
        // The sphere sits at the middle of the box but reaches just to the farthest vertex, which
        // can be tighter than the box's half diagonal. Squared distances are compared so that one
        // square root is enough.
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float radius = 0f;
        foreach (var v in mesh.Vertices)
        {
            radius = MathF.Max(radius, Vector3.DistanceSquared(v, centre));
        }
        radius = MathF.Sqrt(radius);

        GpuMeshPart[] parts;
        if (mesh.Vertices.Length <= MaxVerticesPerPart)
        {
            var indices = new ushort[mesh.Indices.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = (ushort)mesh.Indices[i];
            }
            parts = [UploadPart(mesh.Vertices, mesh.Normals, indices)];
        }
        else
        {
            parts = Split(mesh);
            _log?.Info($"mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; drawn in {parts.Length} parts");
        }
        return new GpuMesh(mesh.Id, new WeakReference<Mesh>(mesh), parts, centre, radius);
    }

    private static GpuMeshPart[] Split(Mesh mesh)
    {
        var parts = new List<GpuMeshPart>();
        // Maps a mesh vertex to its index in the current part. Triangles within a part share
        // vertices; a vertex used by two parts is copied into both.
        var remap = new Dictionary<int, ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        // Closes the current part. The map must be cleared with the lists, since the next part
        // numbers its vertices from 0 again.
        void Flush()
        {
            if (indices.Count > 0)
            {
                parts.Add(UploadPart([.. positions], [.. normals], [.. indices]));
            }
            remap.Clear();
            positions.Clear();
            normals.Clear();
            indices.Clear();
        }
        // Expects whole triangles: the index count must be a multiple of three.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // Assumes all three corners are new, so no triangle straddles two parts. With 65532
            // vertices the sum is 65535 and the triangle fits; with 65533 it is 65536 and a new
            // part starts.
            if (positions.Count + 3 > MaxVerticesPerPart)
            {
                Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = mesh.Indices[t + k];
                if (!remap.TryGetValue(source, out ushort local))
                {
                    local = (ushort)positions.Count;
                    remap[source] = local;
                    positions.Add(mesh.Vertices[source]);
                    normals.Add(mesh.Normals[source]);
                }
                indices.Add(local);
            }
        }
        Flush();
        return [.. parts];
    }

    /// <summary>
    /// The vertex array is bound first so that it records the attribute layouts and the index
    /// buffer. Each attribute call refers to the vertex buffer just loaded, so the load and its
    /// attribute must stay paired.
    /// </summary>
    private static unsafe GpuMeshPart UploadPart(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint positionVbo, normalVbo, indexVbo;
        fixed (Vector3* p = positions)
        {
            positionVbo = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        }
        Rlgl.SetVertexAttribute(Shaders.PositionLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionLocation);
        fixed (Vector3* n = normals)
        {
            normalVbo = Rlgl.LoadVertexBuffer(n, normals.Length * sizeof(Vector3), false);
        }
        Rlgl.SetVertexAttribute(Shaders.NormalLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.NormalLocation);
        fixed (ushort* i = indices)
        {
            indexVbo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }
        // The vertex array is unbound first, so later buffer bindings cannot alter what it
        // recorded.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuMeshPart(vao, positionVbo, normalVbo, indexVbo, indices.Length);
    }

    /// <summary>
    /// Releases the GPU objects but leaves the dictionary alone; callers must drop the entry too,
    /// or Get would hand out deleted buffers.
    /// </summary>
    private static void Free(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
        {
            Rlgl.UnloadVertexBuffer(part.PositionVbo);
            Rlgl.UnloadVertexBuffer(part.NormalVbo);
            Rlgl.UnloadVertexBuffer(part.IndexVbo);
            Rlgl.UnloadVertexArray(part.Vao);
        }
    }
}
