using System.Numerics;

namespace Ironshift.Desktop.Rendering;

/// <summary>The big flat shapes of near patches, drawn into the occlusion picture before anything else.</summary>
internal sealed partial class StaticBatcher
{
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
}
