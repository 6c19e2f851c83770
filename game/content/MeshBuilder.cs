using System.Numerics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>
/// Merges transformed copies of primitives into one mesh. Static detail that shares one material (the
/// windows of a building, the markings of a road) becomes a single draw instead of dozens.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;
    public bool IsEmpty => _indices.Count == 0;

    /// <summary>Adds <paramref name="mesh"/> scaled by <paramref name="size"/>, turned by Euler degrees and moved to <paramref name="position"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Vector3 size, Vector3 eulerDegrees = default)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var rotation = Platform.Core.MathUtil.FromEuler(eulerDegrees);
        int start = _vertices.Count;
        var invSize = new Vector3(SafeInverse(size.X), SafeInverse(size.Y), SafeInverse(size.Z));
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            _vertices.Add(position + Vector3.Transform(mesh.Vertices[i] * size, rotation));
            // Normals take the inverse scale so they stay perpendicular on stretched shapes.
            var n = mesh.Normals[i] * invSize;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : mesh.Normals[i];
            _normals.Add(Vector3.Transform(n, rotation));
            _uvs.Add(mesh.Uvs[i]);
        }
        // A mirrored size flips the winding; turn the triangles back so they still face outwards.
        bool mirrored = size.X * size.Y * size.Z < 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            _indices.Add(start + mesh.Indices[i]);
            _indices.Add(start + (mirrored ? mesh.Indices[i + 2] : mesh.Indices[i + 1]));
            _indices.Add(start + (mirrored ? mesh.Indices[i + 1] : mesh.Indices[i + 2]));
        }
        return this;
    }

    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Vector3 eulerDegrees = default) => Add(Primitives.Cube, centre, size, eulerDegrees);

    /// <summary>A flat rectangle lying on the ground (facing up), <paramref name="size"/> x by z.</summary>
    public MeshBuilder AddFlat(Vector3 centre, Vector2 size, float yawDegrees = 0f) =>
        Add(Primitives.Plane, centre, new Vector3(size.X, 1f, size.Y), new Vector3(0, yawDegrees, 0));

    /// <summary>
    /// A flat one-sided rectangle centred on <paramref name="centre"/> spanning <paramref name="right"/> and
    /// <paramref name="up"/> (full edge vectors, at right angles), facing <c>right x up</c>. Two triangles where a
    /// thin box would cost twelve, for detail that lies on a wall and is only ever seen from the front.
    /// </summary>
    public MeshBuilder AddQuad(Vector3 centre, Vector3 right, Vector3 up)
    {
        var normal = Vector3.Cross(right, up);
        if (!(normal.LengthSquared() > 1e-12f))
        {
            throw new ArgumentException("the quad's edges must be non-zero and not parallel", nameof(up));
        }
        normal = Vector3.Normalize(normal);
        int start = _vertices.Count;
        var r = right * 0.5f;
        var u = up * 0.5f;
        _vertices.AddRange([centre - r - u, centre + r - u, centre + r + u, centre - r + u]);
        _normals.AddRange([normal, normal, normal, normal]);
        _uvs.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        return this;
    }

    /// <summary>The merged mesh. Throws when nothing was added, because an empty mesh is always a content mistake.</summary>
    public Mesh Build(string name)
    {
        if (_indices.Count == 0)
        {
            throw new InvalidOperationException($"mesh '{name}' has no triangles");
        }
        return new Mesh(name, [.. _vertices], [.. _normals], [.. _indices], [.. _uvs]);
    }

    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-6f ? 1e6f : 1f / v;
}
