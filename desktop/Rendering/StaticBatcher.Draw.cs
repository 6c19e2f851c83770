using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>Whether the objects of a part are drawn nearest first (the default) or in the order they were merged.</summary>
    public bool NearFirst { get; set; } = true;

    // The members of the part being drawn, nearest first (their numbers), and the squared distances they were sorted by.
    private int[] _order = new int[64];
    private float[] _orderKeys = new float[64];

    /// <summary>Puts the part's standing objects nearest first, then its flat pieces in the order they were merged.</summary>
    private void SortNearFirst(Member[] members, Vector3 eye)
    {
        if (_order.Length < members.Length)
        {
            _order = new int[members.Length];
            _orderKeys = new float[members.Length];
        }
        int standing = 0;
        for (int m = 0; m < members.Length; m++)
        {
            if (!members[m].Flat)
            {
                _order[standing] = m;
                _orderKeys[standing] = Vector3.DistanceSquared(members[m].Centre, eye);
                standing++;
            }
        }
        Array.Sort(_orderKeys, _order, 0, standing);
        for (int m = 0; m < members.Length; m++)
        {
            if (members[m].Flat)
            {
                _order[standing++] = m;
            }
        }
    }

    /// <summary>Draws the triangles of <paramref name="part"/> that face <paramref name="eye"/> (and, when given, may touch
    /// <paramref name="view"/>); returns the indices drawn.</summary>
    private unsafe int DrawFacing(FacingPart part, Vector3 eye, Frustum? view, OcclusionBuffer? occlusion, Vector3? awayFrom = null)
    {
        if (_facing.Length < part.Indices.Length)
        {
            _facing = new ushort[part.Indices.Length];
        }
        // The loops below read the part's arrays by reference, without a bounds check per triangle: the members' runs
        // lie inside the part's triangles (made so by the merge), and the output never outruns the input, so the
        // scratch buffer the length of the part's indices holds it.
        ref var plane = ref MemoryMarshal.GetArrayDataReference(part.Planes);
        ref var sphere = ref MemoryMarshal.GetArrayDataReference(part.Spheres);
        ref ushort source = ref MemoryMarshal.GetArrayDataReference(part.Indices);
        ref ushort target = ref MemoryMarshal.GetArrayDataReference(_facing);
        // Facing a point: n·eye > n·a. Turned away from a light shining along d: n·d > 0.
        var from = awayFrom is { } d ? new Vector4(d, 0f) : new Vector4(eye, -1f);
        bool partly = view.HasValue;
        var volume = view.GetValueOrDefault();
        int n = 0;
        bool occluding = occlusion is { HasOccluders: true };
        var members = part.Members;
        // The picture's objects nearest first and the ground under them last: a software rasterizer tests the depth
        // before it shades, so what a nearer object already covers costs it next to nothing. The merge order is the
        // city's, not the view's. The sun's depths are only written, never shaded: their order does not matter.
        bool nearFirst = NearFirst && awayFrom is null && members.Length > 1;
        if (nearFirst)
        {
            SortNearFirst(members, eye);
        }
        for (int m = 0; m < members.Length; m++)
        {
            var member = members[nearFirst ? _order[m] : m];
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
            if (!partly && !eachTriangle)
            {
                // The common case, only the facing test: every triangle is copied and kept by moving on past it or not,
                // instead of a branch the processor cannot foresee (about half the triangles face the eye).
                for (int t = member.FirstTriangle; t < end; t++)
                {
                    ref ushort i = ref Unsafe.Add(ref source, 3 * t);
                    ref ushort o = ref Unsafe.Add(ref target, n);
                    o = i;
                    Unsafe.Add(ref o, 1) = Unsafe.Add(ref i, 1);
                    Unsafe.Add(ref o, 2) = Unsafe.Add(ref i, 2);
                    n += Vector4.Dot(Unsafe.Add(ref plane, t), from) > 0f ? 3 : 0;
                }
                continue;
            }
            for (int t = member.FirstTriangle; t < end; t++)
            {
                // Off-screen triangles too: the rasterizer would transform and clip them only to draw nothing.
                if (Vector4.Dot(Unsafe.Add(ref plane, t), from) > 0f)
                {
                    var s = Unsafe.Add(ref sphere, t);
                    var centre = new Vector3(s.X, s.Y, s.Z);
                    if ((!partly || volume.Intersects(centre, s.W)) && (!eachTriangle || occlusion!.MayShow(centre, s.W)))
                    {
                        ref ushort i = ref Unsafe.Add(ref source, 3 * t);
                        ref ushort o = ref Unsafe.Add(ref target, n);
                        o = i;
                        Unsafe.Add(ref o, 1) = Unsafe.Add(ref i, 1);
                        Unsafe.Add(ref o, 2) = Unsafe.Add(ref i, 2);
                        n += 3;
                    }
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
            part.Ebos[slot] = Rlgl.LoadVertexBufferElement(null, part.Indices.Length * sizeof(ushort), true);
            part.Vaos[slot] = WorldVertex.CreateArray(part.Vbo, part.Ebos[slot]);
        }
        fixed (ushort* f = _facing)
        {
            Rlgl.UpdateVertexBufferElements(part.Ebos[slot], f, n * sizeof(ushort), 0);
        }
        Rlgl.EnableVertexArray(part.Vaos[slot]);
        Rlgl.DrawVertexArrayElements(0, n, null);
        return n;
    }
}
