using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>What one drawn copy of a mesh sends to the shader.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public const int Stride = 112;

    /// <summary>In System.Numerics' layout: its rows are exactly the columns GLSL reads.</summary>
    public Matrix4x4 Model;
    public Vector4 Albedo;
    public Vector4 Emissive;

    /// <summary>x: unlit, y: casts shadows.</summary>
    public Vector4 Flags;
}

/// <summary>
/// A growable array of instances mirrored in dynamic vertex buffers. A frame writes every pass's
/// instances, uploads them once, then binds ranges of the buffer to each draw. Frames take turns over a few
/// buffers: writing a buffer the previous frame still draws from would make the driver wait for that frame.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    private const int InitialCapacity = 1024;
    private const int BuffersInFlight = 3;

    private MeshInstance[] _data = new MeshInstance[InitialCapacity];
    private readonly uint[] _vbos = new uint[BuffersInFlight];
    private readonly int[] _gpuCapacity = new int[BuffersInFlight];
    private int _current;
    private uint _vbo;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="count"/> more instances; returns the index of the first.</summary>
    public int Reserve(int count)
    {
        int first = Count;
        if (Count + count > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(_data.Length * 2, Count + count));
        }
        Count += count;
        return first;
    }

    public ref MeshInstance this[int index] => ref _data[index];

    /// <summary>Sends this frame's instances to the GPU (after every pass has written its own).</summary>
    public unsafe void Upload()
    {
        if (Count == 0)
        {
            return;
        }
        _current = (_current + 1) % BuffersInFlight;
        if (_vbos[_current] == 0 || _gpuCapacity[_current] < Count)
        {
            if (_vbos[_current] != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbos[_current]);
            }
            _gpuCapacity[_current] = Math.Max(_data.Length, Count);
            _vbos[_current] = Rlgl.LoadVertexBuffer(null, _gpuCapacity[_current] * MeshInstance.Stride, true);
        }
        _vbo = _vbos[_current];
        fixed (MeshInstance* p = _data)
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, Count * MeshInstance.Stride, 0);
        }
    }

    /// <summary>Points the instance attributes of the bound vertex array at instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = first * MeshInstance.Stride;
        for (uint i = 0; i < 4; i++)
        {
            Attribute(Shaders.InstanceMatrixLocation + i, offset + (int)i * 16);
        }
        Attribute(Shaders.InstanceAlbedoLocation, offset + 64);
        Attribute(Shaders.InstanceEmissiveLocation, offset + 80);
        Attribute(Shaders.InstanceFlagsLocation, offset + 96);
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, MeshInstance.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        for (int i = 0; i < BuffersInFlight; i++)
        {
            if (_vbos[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbos[i]);
                _vbos[i] = 0;
            }
        }
        _vbo = 0;
    }
}
