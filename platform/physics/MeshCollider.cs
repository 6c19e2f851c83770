using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

/// <summary>
/// A triangle mesh in the object's local space: level geometry such as the ground and buildings. Meant for
/// static objects (or kinematic ones); a dynamic body collides poorly with it and gets a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> vertices => _vertices;

    public IReadOnlyList<int> triangles => _indices;

    /// <summary>Sets the mesh: <paramref name="triangleIndices"/> holds three vertex indices per triangle.
    /// Degenerate triangles are skipped. The arrays are copied.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
        {
            throw new ArgumentException($"'{name}' mesh needs three indices per triangle, got {triangleIndices.Length}", nameof(triangleIndices));
        }
        foreach (int i in triangleIndices)
        {
            if ((uint)i >= (uint)meshVertices.Length)
            {
                throw new ArgumentException($"'{name}' mesh index {i} is outside its {meshVertices.Length} vertices", nameof(triangleIndices));
            }
        }
        foreach (var v in meshVertices)
        {
            if (!JitterMath.IsFinite(v))
            {
                throw new ArgumentException($"'{name}' mesh vertex {v} is not finite", nameof(meshVertices));
            }
        }
        _vertices = (Vector3[])meshVertices.Clone();
        _indices = (int[])triangleIndices.Clone();
        Refresh();
    }

    /// <summary>Takes the vertices and triangles of a drawn mesh.</summary>
    public void SetMesh(Rendering.Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        SetMesh(mesh.Vertices, mesh.Indices);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose)
    {
        if (_indices.Length == 0)
        {
            return;
        }
        var placed = new JVector[_vertices.Length];
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = pose.Place(_vertices[i]).ToJ();
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(placed, _indices, ignoreDegenerated: true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"'{name}' mesh collider could not be built: {ex.Message}");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }
}
