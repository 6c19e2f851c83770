using System.Numerics;
using System.Runtime.InteropServices;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Draws the frame's billboards and particles as camera-facing quads, all shapes from one atlas in one
/// instanced call per blend (alpha ones sorted far to near, additive ones in any order), then trails and
/// lines as camera-facing ribbons. Depth is tested but not written, so effects never hide each other.
/// </summary>
internal sealed class EffectRenderer : IDisposable
{
    private const int AtlasCell = 64;
    private const int AtlasCells = 4;
    private const int QuadStride = 48;

    [StructLayout(LayoutKind.Sequential)]
    private struct Quad
    {
        public Vector4 CentreSize;
        public Vector4 Color;
        public Vector4 Cell;
    }

    private readonly ShaderProgram _shader;
    private readonly int _viewProjectionLoc, _rightLoc, _upLoc, _cellsLoc, _atlasLoc;
    private readonly Texture2D _atlas;
    private readonly uint _quadVao, _quadVbo, _quadEbo;
    private const int BuffersInFlight = 3;
    private readonly uint[] _instanceVbos = new uint[BuffersInFlight];
    private readonly int[] _instanceCapacity = new int[BuffersInFlight];
    private int _currentVbo;
    private uint _instanceVbo;

    private Quad[] _alpha = new Quad[256];
    private Quad[] _additive = new Quad[256];
    private Quad[] _upload = new Quad[512];
    private float[] _alphaKeys = new float[256];
    private int _alphaCount, _additiveCount;
    private readonly List<TrailRenderer> _trails = [];
    private readonly List<LineRenderer> _lines = [];
    private Vector3 _cameraPosition, _cameraForward;

    public unsafe EffectRenderer()
    {
        _shader = ShaderProgram.Compile("billboard", Shaders.BillboardVertex, Shaders.BillboardFragment);
        _viewProjectionLoc = _shader.Location("viewProjection");
        _rightLoc = _shader.Location("cameraRight");
        _upLoc = _shader.Location("cameraUp");
        _cellsLoc = _shader.Location("atlasCells");
        _atlasLoc = _shader.Location("atlas");
        _atlas = Textures.FromRgba(Textures.PaintEffectAtlas(AtlasCell, AtlasCells), AtlasCell * AtlasCells, AtlasCell, mipmaps: true);

        Span<Vector3> corners = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        Span<ushort> indices = [0, 1, 2, 0, 2, 3];
        _quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_quadVao);
        fixed (Vector3* c = corners)
        {
            _quadVbo = Rlgl.LoadVertexBuffer(c, corners.Length * sizeof(Vector3), false);
        }
        Rlgl.SetVertexAttribute(Shaders.PositionLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionLocation);
        fixed (ushort* i = indices)
        {
            _quadEbo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public int Count => _alphaCount + _additiveCount;

    public void Begin(Vector3 cameraPosition, Vector3 cameraForward)
    {
        _alphaCount = 0;
        _additiveCount = 0;
        _trails.Clear();
        _lines.Clear();
        _cameraPosition = cameraPosition;
        _cameraForward = cameraForward;
    }

    public void Add(BillboardRenderer billboard)
    {
        var t = billboard.transform;
        var s = t.LossyScale;
        float size = billboard.size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        Push(t.Position, size, billboard.color, billboard.shape, billboard.rotation * MathUtil.Deg2Rad, billboard.blend);
    }

    public void Add(ParticleSystem system)
    {
        var particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            Push(p.Position, p.Size, p.Color, system.particleShape, p.Rotation, system.blend);
        }
    }

    public void Add(TrailRenderer trail) => _trails.Add(trail);

    public void Add(LineRenderer line) => _lines.Add(line);

    private void Push(Vector3 position, float size, Color color, BillboardShape shape, float rotation, EffectBlend blend)
    {
        if (size <= 0f || color.A <= 0f || Vector3.Dot(position - _cameraPosition, _cameraForward) < -size)
        {
            return;
        }
        var quad = new Quad
        {
            CentreSize = new Vector4(position, size),
            Color = color.ToVector4(),
            Cell = new Vector4((int)shape, rotation, 0f, 0f),
        };
        if (blend == EffectBlend.Additive)
        {
            if (_additiveCount == _additive.Length)
            {
                Array.Resize(ref _additive, _additiveCount * 2);
            }
            _additive[_additiveCount++] = quad;
        }
        else
        {
            if (_alphaCount == _alpha.Length)
            {
                Array.Resize(ref _alpha, _alphaCount * 2);
                Array.Resize(ref _alphaKeys, _alphaCount * 2);
            }
            _alphaKeys[_alphaCount] = -Vector3.DistanceSquared(position, _cameraPosition);
            _alpha[_alphaCount++] = quad;
        }
    }

    /// <summary>Draws everything gathered; the caller has depth testing on. Returns the draw calls made.</summary>
    public int Draw(in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection)
    {
        int calls = 0;
        if (Count > 0)
        {
            Array.Sort(_alphaKeys, _alpha, 0, _alphaCount);
            int total = _alphaCount + _additiveCount;
            if (_upload.Length < total)
            {
                Array.Resize(ref _upload, Math.Max(total, _upload.Length * 2));
            }
            Array.Copy(_alpha, 0, _upload, 0, _alphaCount);
            Array.Copy(_additive, 0, _upload, _alphaCount, _additiveCount);
            UploadInstances(total);

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            if (_alphaCount > 0)
            {
                DrawRange(0, _alphaCount, BlendMode.Alpha, view, viewProjection);
                calls++;
            }
            if (_additiveCount > 0)
            {
                DrawRange(_alphaCount, _additiveCount, BlendMode.Additive, view, viewProjection);
                calls++;
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        if (_trails.Count > 0 || _lines.Count > 0)
        {
            calls += RibbonDrawer.Draw(_trails, _lines, view, projection, _cameraPosition);
        }
        return calls;
    }

    private unsafe void UploadInstances(int count)
    {
        // Frames take turns over a few buffers, so writing never waits for the frame before to finish drawing.
        _currentVbo = (_currentVbo + 1) % BuffersInFlight;
        if (_instanceVbos[_currentVbo] == 0 || _instanceCapacity[_currentVbo] < count)
        {
            if (_instanceVbos[_currentVbo] != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceVbos[_currentVbo]);
            }
            _instanceCapacity[_currentVbo] = Math.Max(count, _upload.Length);
            _instanceVbos[_currentVbo] = Rlgl.LoadVertexBuffer(null, _instanceCapacity[_currentVbo] * QuadStride, true);
        }
        _instanceVbo = _instanceVbos[_currentVbo];
        fixed (Quad* p = _upload)
        {
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, count * QuadStride, 0);
        }
    }

    private unsafe void DrawRange(int first, int count, BlendMode blend, in Matrix4x4 view, in Matrix4x4 viewProjection)
    {
        // Changing the blend flushes rlgl's batch, which unbinds programs and textures: set it first.
        Rlgl.SetBlendMode(blend);
        _shader.Use();
        ShaderProgram.Set(_viewProjectionLoc, viewProjection);
        // The camera's right and up in the world, read off the view's inverse.
        Matrix4x4.Invert(view, out var inverse);
        ShaderProgram.Set(_rightLoc, new Vector3(inverse.M11, inverse.M12, inverse.M13));
        ShaderProgram.Set(_upLoc, new Vector3(inverse.M21, inverse.M22, inverse.M23));
        ShaderProgram.Set(_cellsLoc, (float)AtlasCells);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_atlas.Id);
        ShaderProgram.Set(_atlasLoc, 0);

        Rlgl.EnableVertexArray(_quadVao);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        int offset = first * QuadStride;
        for (uint i = 0; i < 3; i++)
        {
            uint location = Shaders.InstanceMatrixLocation + i;
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, QuadStride, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, count);
    }

    public void Dispose()
    {
        _shader.Dispose();
        Raylib.UnloadTexture(_atlas);
        Rlgl.UnloadVertexBuffer(_quadVbo);
        Rlgl.UnloadVertexBuffer(_quadEbo);
        Rlgl.UnloadVertexArray(_quadVao);
        foreach (uint vbo in _instanceVbos)
        {
            if (vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(vbo);
            }
        }
    }
}
