using System.Numerics;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>Drawing merged patches: culled by the view, by the occlusion picture and by facing, nearest first.</summary>
internal sealed partial class StaticBatcher
{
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
}
