using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// A vertex already placed in the world with its object's material baked in: what merged patches of still
/// geometry and the frame's batch of small moving objects are made of. Drawn through the lighting shader with
/// the instance matrix left at its default (identity), so one call draws many objects.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct WorldVertex
{
    public const int Stride = 36;
    public Vector3 Position;
    public Vector3 Normal;
    public uint Albedo;
    public uint Emissive;

    /// <summary>Byte 0: unlit (255), byte 1: casts shadows (255).</summary>
    public uint Flags;

    public static uint FlagsOf(bool unlit, bool castsShadows) => (unlit ? 255u : 0u) | (castsShadows ? 255u << 8 : 0u);

    /// <summary>A colour as four normalised bytes, red first, clamped to 0..1.</summary>
    public static uint Pack(Color c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);

    /// <summary>A vertex array reading world vertices from <paramref name="vbo"/> and 16-bit indices from <paramref name="ebo"/>.</summary>
    public static uint CreateArray(uint vbo, uint ebo)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute(Shaders.PositionLocation, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionLocation);
        Rlgl.SetVertexAttribute(Shaders.NormalLocation, 3, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(Shaders.NormalLocation);
        Rlgl.SetVertexAttribute(Shaders.InstanceAlbedoLocation, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 24);
        Rlgl.EnableVertexAttribute(Shaders.InstanceAlbedoLocation);
        Rlgl.SetVertexAttribute(Shaders.InstanceEmissiveLocation, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 28);
        Rlgl.EnableVertexAttribute(Shaders.InstanceEmissiveLocation);
        Rlgl.SetVertexAttribute(Shaders.InstanceFlagsLocation, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 32);
        Rlgl.EnableVertexAttribute(Shaders.InstanceFlagsLocation);
        Rlgl.EnableVertexBufferElement(ebo);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return vao;
    }

    /// <summary>Sets the instance matrix every world-vertex draw reads to identity (the vertices are in the world already).</summary>
    public static unsafe void UseIdentityModel()
    {
        Span<Vector4> identity = [Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.UnitW];
        fixed (Vector4* p = identity)
        {
            for (int i = 0; i < 4; i++)
            {
                // rlgl checks the component count against the type: four for a vec4.
                Rlgl.SetVertexAttributeDefault((int)Shaders.InstanceMatrixLocation + i, p + i, (int)ShaderAttributeDataType.Vec4, 4);
            }
        }
    }
}
