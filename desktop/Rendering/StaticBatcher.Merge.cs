/*
 * Bakes the renderers gathered in one patch into world-space vertex and index data and uploads the
 * vertices. Merge walks the patch's members, filling shared scratch lists for a near, a far and a
 * shadow version; Flush turns those lists into parts whenever the next mesh would not fit, and
 * once more at the end. Facing works out the per-triangle planes and spheres that DrawFacing later
 * tests, and the near parts' occluders. The index buffers are not made here but on a part's first
 * draw, so FreeAll and FreeTurns release only the slots that were filled.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>Merging a patch: its near, far and shadow parts, each with its triangle planes, spheres and occluders.</summary>
internal sealed partial class StaticBatcher
{
    /// <summary>
    /// Builds the patch from its members and adds it to the drawn list. A patch with no members
    /// returns early, so it never enters that list and the version does not move.
    /// </summary>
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
            // Indices are 16-bit, so a part is closed before a mesh would push it past the limit:
            // with 65000 vertices held, a mesh of 600 starts a new part at base index 0. Flushing
            // only between objects keeps each member's run of triangles within one part.
            if (_vertices.Count + mesh.Vertices.Length > MaxVerticesPerPart)
            {
                Flush(parts, farParts, shadowParts);
            }
            var t = r.transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            // Normals take the inverse scale so they stay square to a stretched surface: under
            // scale (2, 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0) before it is normalized.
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
                // A normal that comes out near zero, as a zero scale can make it, would normalize
                // to NaN; it points up instead.
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                _vertices.Add(new WorldVertex { Position = world, Normal = normal, Albedo = albedo, Emissive = emissive, Flags = flags });
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
            // A mirrored object turns its triangles inside out; swap two corners to keep them facing out.
            bool mirrored = scale.X * scale.Y * scale.Z < 0f;
            // One or three negative axes mirror, two cancel out. Scale (-1, 1, 1) turns corners 0,
            // 1, 2 into 0, 2, 1, which Facing needs because it takes the front side from the
            // winding.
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
                // The area is measured in the world, after scaling. Shadow triangles are a subset
                // of the far ones and those of the near ones, all indexing the same vertices.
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
            // Half the box's diagonal, so the sphere holds the whole box: sides of 2, 3 and 6 give
            // a diagonal of 7 and a radius of 3.5.
            float memberRadius = Vector3.Distance(memberMin, memberMax) * 0.5f;
            bool flat = memberMax.Y - memberMin.Y <= FlatHeight;
            _nearMembers.Add(new Member(nearStart, _indices.Count / 3 - nearStart, memberCentre, memberRadius, flat));
            // An object with no large triangles still gets a member here, with a count of 0, and
            // the draw loops pass over its empty run.
            _farMembers.Add(new Member(farStart, _farIndices.Count / 3 - farStart, memberCentre, memberRadius, flat));
            _shadowMembers.Add(new Member(shadowStart, _shadowIndices.Count / 3 - shadowStart, memberCentre, memberRadius, flat));
            e.Merged = true;
        }
        Flush(parts, farParts, shadowParts);
        chunk.Parts = [.. parts];
        chunk.FarParts = [.. farParts];
        chunk.ShadowParts = [.. shadowParts];
        chunk.Centre = (min + max) * 0.5f;
        chunk.Radius = Vector3.Distance(min, max) * 0.5f;
        _built.Add(chunk);
        Version++;
    }

    private void Flush(List<FacingPart> parts, List<FacingPart> farParts, List<FacingPart> shadowParts)
    {
        if (_indices.Count == 0)
        {
            return;
        }
        // The span looks straight into the list's storage, so nothing may be added to the list
        // until the upload returns. The near, far and shadow parts share this one buffer.
        uint vbo = UploadVertices(CollectionsMarshal.AsSpan(_vertices));
        parts.Add(Facing(vbo, _indices, _nearMembers, occluders: true));
        // Far and shadow parts skip the occluder search because AddOccluders reads only the near
        // parts.
        if (_farIndices.Count > 0)
        {
            farParts.Add(Facing(vbo, _farIndices, _farMembers, occluders: false));
        }
        if (_shadowIndices.Count > 0)
        {
            shadowParts.Add(Facing(vbo, _shadowIndices, _shadowMembers, occluders: false));
        }
        // Cleared only now, since Facing reads corner positions from the vertices; the next object
        // then starts again at index 0.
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
            // The normal is left unnormalized: its length is twice the area, which
            // CollectOccluders halves. With normal (0, 0, 1) and a corner at z = 2, W is 2; an eye
            // at z = 5 gives 5 - 2 = 3 and the triangle is drawn, one at z = 1 gives -1 and it is
            // not.
            planes[t] = new Vector4(normal, Vector3.Dot(normal, a));
            var centre = (a + b + c) / 3f;
            // Reaches from the centroid to the farthest corner, so the sphere covers the whole
            // triangle.
            float radius = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(centre, a), MathF.Max(Vector3.DistanceSquared(centre, b), Vector3.DistanceSquared(centre, c))));
            spheres[t] = new Vector4(centre, radius);
        }
        if (occluders)
        {
            CollectOccluders(indices, planes, big);
        }
        if (_order.Length < members.Count)
        {
            // Room to sort this part's objects each frame, made now rather than in the first frame that draws it.
            _order = new int[members.Count];
            _orderKeys = new float[members.Count];
        }
        return new FacingPart { Vbo = vbo, Indices = [.. indices], Planes = planes, Spheres = spheres, Members = [.. members], Occluders = [.. big] };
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
            // Unloaded through the near parts alone, as the far and shadow parts hold the same
            // buffer id and would free it again.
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
            // DrawFacing makes a slot's index buffer and vertex array together, so a nonzero
            // buffer id stands for both. Zeroing them makes a second call do nothing.
            if (part.Ebos[i] != 0)
            {
                Rlgl.UnloadVertexArray(part.Vaos[i]);
                Rlgl.UnloadVertexBuffer(part.Ebos[i]);
                part.Ebos[i] = part.Vaos[i] = 0;
            }
        }
    }

    /// <summary>
    /// Gives 0 for a scale of practically zero, keeping infinities out of the normals.
    /// </summary>
    private static float Inverse(float s) => MathF.Abs(s) > 1e-12f ? 1f / s : 0f;
}
