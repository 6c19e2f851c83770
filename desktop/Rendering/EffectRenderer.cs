/*
 * Collects a frame's effects on the CPU and hands them to the GPU in a few instanced draws. A
 * frame runs Begin, then the Add overloads, then Draw; Begin comes first because Push and
 * PushSprite cull and sort against the camera it stores. Quads land in three arrays (atlas alpha,
 * atlas additive, named sprites), which Draw sorts, packs into one upload array and sends through
 * UploadInstances, so that DrawRange can draw each run from its offset in the same buffer. Trails
 * and lines are only listed, and RibbonDrawer draws them last.
 */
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
    /// <summary>
    /// The atlas is a single row of square cells, so its texture is 4 * 64 = 256 pixels wide and 64
    /// high.
    /// </summary>
    private const int AtlasCell = 64;
    private const int AtlasCells = 4;
    /// <summary>
    /// Bytes per instance: three Vector4 of 16 bytes each. It has to change together with Quad and
    /// with the attribute loop in DrawRange, or the GPU reads the wrong fields.
    /// </summary>
    private const int QuadStride = 48;

    [StructLayout(LayoutKind.Sequential)]
    private struct Quad
    {
        /// <summary>
        /// The centre in world space is in x, y and z, the side length in w.
        /// </summary>
        public Vector4 CentreSize;
        public Vector4 Color;
        /// <summary>
        /// The atlas cell is in x and the rotation in radians in y; z and w are sent as 0.
        /// </summary>
        public Vector4 Cell;
    }

    /// <summary>A quad drawn with a named sprite of its own rather than a shape of the atlas.</summary>
    private struct SpriteQuad
    {
        public Quad Quad;
        /// <summary>
        /// Index into _spriteTextures, as returned by SpriteSlot.
        /// </summary>
        public int Slot;
        public EffectBlend Blend;
    }

    /// <summary>Finds the sprite a billboard or particle system names; unknown names draw as the shape instead.</summary>
    public Func<string, Platform.UI.Sprite?>? SpriteLookup { get; set; }

    private readonly ShaderProgram _shader;
    private readonly int _viewProjectionLoc, _rightLoc, _upLoc, _cellsLoc, _atlasLoc;
    private readonly Texture2D _atlas;
    private readonly uint _quadVao, _quadVbo, _quadEbo;
    private const int BuffersInFlight = 3;
    private readonly uint[] _instanceVbos = new uint[BuffersInFlight];
    /// <summary>
    /// Counted in quads, not bytes; multiply by QuadStride for the size of the buffer.
    /// </summary>
    private readonly int[] _instanceCapacity = new int[BuffersInFlight];
    private int _currentVbo;
    /// <summary>
    /// The buffer that holds this Draw's quads: UploadInstances picks it and DrawRange reads it.
    /// </summary>
    private uint _instanceVbo;

    private Quad[] _alpha = new Quad[256];
    private Quad[] _additive = new Quad[256];
    private Quad[] _upload = new Quad[512];
    /// <summary>
    /// Runs parallel to _alpha: both grow together and are sorted as a pair, so index i means the
    /// same quad in each.
    /// </summary>
    private float[] _alphaKeys = new float[256];
    private int _alphaCount, _additiveCount;
    private SpriteQuad[] _spriteQuads = new SpriteQuad[64];
    private double[] _spriteKeys = new double[64];
    private int _spriteCount;
    private readonly Dictionary<string, int> _spriteSlots = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by slot. Entries are never removed, so a slot stays valid for the renderer's life;
    /// null marks a name the lookup did not know.
    /// </summary>
    private readonly List<Texture2D?> _spriteTextures = [];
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

        // A quad of side 1 centred on the origin, shared by all instances; its two triangles meet
        // along the diagonal from corner 0 to corner 2.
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
        // The vertex array is unbound first: it remembers the index buffer bound while it was
        // active, which DrawRange's indexed draw depends on.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Quads that survived culling since Begin; trails and lines are not included, so Draw tests
    /// those separately.
    /// </summary>
    public int Count => _alphaCount + _additiveCount + _spriteCount;

    /// <summary>
    /// Empties the lists but keeps the grown arrays, so a steady load stops allocating. Draw does
    /// not clear anything, so skipping this call would draw the old quads again.
    /// </summary>
    public void Begin(Vector3 cameraPosition, Vector3 cameraForward)
    {
        _alphaCount = 0;
        _additiveCount = 0;
        _spriteCount = 0;
        _trails.Clear();
        _lines.Clear();
        _cameraPosition = cameraPosition;
        _cameraForward = cameraForward;
    }

    public void Add(BillboardRenderer billboard)
    {
        var t = billboard.transform;
        var s = t.LossyScale;
        // The largest axis scale counts, without its sign, because a quad has one size: size 0.5
        // under scale (-2, 1, 1) gives 1.
        float size = billboard.size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        int slot = SpriteSlot(billboard.spriteName);
        if (slot >= 0)
        {
            PushSprite(slot, t.Position, size, billboard.color, billboard.rotation * MathUtil.Deg2Rad, billboard.blend);
            return;
        }
        Push(t.Position, size, billboard.color, billboard.shape, billboard.rotation * MathUtil.Deg2Rad, billboard.blend);
    }

    public void Add(ParticleSystem system)
    {
        var particles = system.Particles;
        // Looked up once for the whole system, since its particles share one sprite name.
        int slot = SpriteSlot(system.spriteName);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (slot >= 0)
            {
                PushSprite(slot, p.Position, p.Size, p.Color, p.Rotation, system.blend);
            }
            else
            {
                Push(p.Position, p.Size, p.Color, system.particleShape, p.Rotation, system.blend);
            }
        }
    }

    /// <summary>The texture slot of a named sprite, uploading it the first time; -1 for no name or an unknown one.</summary>
    private int SpriteSlot(string? name)
    {
        if (string.IsNullOrEmpty(name) || SpriteLookup is null)
        {
            return -1;
        }
        if (!_spriteSlots.TryGetValue(name, out int slot))
        {
            // The result is cached even when it is null, so an unknown name costs one lookup and
            // keeps drawing as its shape. Names asked for while SpriteLookup is null return
            // earlier and are not cached.
            var sprite = SpriteLookup(name);
            slot = _spriteTextures.Count;
            _spriteTextures.Add(sprite is null ? null : Textures.FromRgba(sprite.Pixels, sprite.Width, sprite.Height, mipmaps: true));
            _spriteSlots[name] = slot;
        }
        return _spriteTextures[slot] is null ? -1 : slot;
    }

    private void PushSprite(int slot, Vector3 position, float size, Color color, float rotation, EffectBlend blend)
    {
        // Drops quads that would show nothing. The margin of one size behind the camera plane
        // exceeds the quad's half diagonal (about 0.71 of its size), so one whose centre is just
        // behind but whose corner reaches forward is kept.
        if (size <= 0f || color.A <= 0f || Vector3.Dot(position - _cameraPosition, _cameraForward) < -size)
        {
            return;
        }
        if (_spriteCount == _spriteQuads.Length)
        {
            Array.Resize(ref _spriteQuads, _spriteCount * 2);
            Array.Resize(ref _spriteKeys, _spriteCount * 2);
        }
        _spriteQuads[_spriteCount] = new SpriteQuad
        {
            Quad = new Quad { CentreSize = new Vector4(position, size), Color = color.ToVector4(), Cell = new Vector4(0f, rotation, 0f, 0f) },
            Slot = slot,
            Blend = blend,
        };
        // Grouped by sprite and blend (one draw each), far to near inside a group.
        float far = MathF.Min(Vector3.DistanceSquared(position, _cameraPosition), 999_999f);
        // Each slot and blend pair gets a band of a million, and the cap on the squared distance
        // stops bands from overlapping. With slot 1 and a blend value of 1, distance 20 gives
        // 2,999,600 and distance 10 gives 2,999,900, so the farther one sorts first. Beyond about
        // 1000 units keys tie and the order is arbitrary. A double is used because a float would
        // lose the distance at high slots.
        _spriteKeys[_spriteCount++] = (slot * 2 + (int)blend) * 1_000_000.0 - far;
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
            // Negated so that the ascending sort in Draw puts the farthest quad first; the square
            // orders like the distance and saves a root.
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
            // Sorts only the filled part, moving each quad with its key; what lies past the count
            // is left over from earlier frames.
            Array.Sort(_alphaKeys, _alpha, 0, _alphaCount);
            Array.Sort(_spriteKeys, _spriteQuads, 0, _spriteCount);
            int shapes = _alphaCount + _additiveCount;
            int total = shapes + _spriteCount;
            if (_upload.Length < total)
            {
                Array.Resize(ref _upload, Math.Max(total, _upload.Length * 2));
            }
            // The upload order is alpha, additive, sprites. The first index given to each
            // DrawRange call below relies on it.
            Array.Copy(_alpha, 0, _upload, 0, _alphaCount);
            Array.Copy(_additive, 0, _upload, _alphaCount, _additiveCount);
            for (int i = 0; i < _spriteCount; i++)
            {
                _upload[shapes + i] = _spriteQuads[i].Quad;
            }
            UploadInstances(total);

            // Flushes what rlgl has batched so far, so that it is drawn before depth writing and
            // culling are switched off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            if (_alphaCount > 0)
            {
                DrawRange(0, _alphaCount, BlendMode.Alpha, _atlas.Id, AtlasCells, view, viewProjection);
                calls++;
            }
            if (_additiveCount > 0)
            {
                DrawRange(_alphaCount, _additiveCount, BlendMode.Additive, _atlas.Id, AtlasCells, view, viewProjection);
                calls++;
            }
            // One draw for each run of equal slot and blend, which the sort has made adjacent.
            // Sprites are not sorted against atlas quads: they come after them and blend over them
            // whatever the distance.
            for (int start = 0; start < _spriteCount;)
            {
                int end = start + 1;
                while (end < _spriteCount && _spriteQuads[end].Slot == _spriteQuads[start].Slot && _spriteQuads[end].Blend == _spriteQuads[start].Blend)
                {
                    end++;
                }
                var blend = _spriteQuads[start].Blend == EffectBlend.Additive ? BlendMode.Additive : BlendMode.Alpha;
                // A sprite's texture counts as an atlas of one cell, matching the cell number 0
                // set in PushSprite. The texture cannot be null, as SpriteSlot returns -1 for such
                // slots.
                DrawRange(shapes + start, end - start, blend, _spriteTextures[_spriteQuads[start].Slot]!.Value.Id, 1, view, viewProjection);
                calls++;
                start = end;
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            // Sets fixed states rather than those found on entry: alpha blending, culling on,
            // depth writing on.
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
        // A buffer id of 0 means not created yet. A buffer that is too small is replaced only when
        // its turn comes, so after a jump in count each one is recreated in a different frame.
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

    private unsafe void DrawRange(int first, int count, BlendMode blend, uint texture, int cells, in Matrix4x4 view, in Matrix4x4 viewProjection)
    {
        // Changing the blend flushes rlgl's batch, which unbinds programs and textures: set it first.
        Rlgl.SetBlendMode(blend);
        _shader.Use();
        ShaderProgram.Set(_viewProjectionLoc, viewProjection);
        // The camera's right and up in the world, read off the view's inverse.
        Matrix4x4.Invert(view, out var inverse);
        // System.Numerics multiplies row vectors, so the first and second rows of the inverse are
        // the camera's x and y axes.
        ShaderProgram.Set(_rightLoc, new Vector3(inverse.M11, inverse.M12, inverse.M13));
        ShaderProgram.Set(_upLoc, new Vector3(inverse.M21, inverse.M22, inverse.M23));
        ShaderProgram.Set(_cellsLoc, (float)cells);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        ShaderProgram.Set(_atlasLoc, 0);

        Rlgl.EnableVertexArray(_quadVao);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        // The attributes are pointed at the run's first quad, as the draw call takes no starting
        // instance: first = 10 gives byte 480, with the three vectors at 480, 496 and 512.
        int offset = first * QuadStride;
        for (uint i = 0; i < 3; i++)
        {
            uint location = Shaders.InstanceMatrixLocation + i;
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, QuadStride, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(location);
            // Divisor 1 advances the attribute once per quad instead of once per corner.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, count);
    }

    /// <summary>
    /// Needs the OpenGL context still open, since it frees GPU objects. Slots without a texture and
    /// buffers never created are skipped.
    /// </summary>
    public void Dispose()
    {
        _shader.Dispose();
        Raylib.UnloadTexture(_atlas);
        foreach (var texture in _spriteTextures)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }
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
