using System.Numerics;

namespace Ironshift.Platform.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, normals and indices, counter-clockwise seen from outside
/// (in the game's +X right, +Y up, +Z forward frame). Meshes are shared between objects; the backend uploads
/// each once and keys it by <see cref="Id"/>. Treat a mesh as immutable once it is drawn.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices but {normals.Length} normals", nameof(normals));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}' has {indices.Length} indices, not a multiple of 3", nameof(indices));
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh '{name}' has an index {i} outside its {vertices.Length} vertices", nameof(indices));
            }
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Id = Interlocked.Increment(ref s_nextId);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public int Id { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices)";
}
