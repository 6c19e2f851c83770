using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;
using Mesh = Ironshift.Platform.Rendering.Mesh;

namespace Ironshift.Desktop.Rendering;

/// <summary>A range of instances of one mesh, drawn with one call per mesh part.</summary>
/// <summary>A range of instances of one mesh, drawn with one call per mesh part. <paramref name="Mirrored"/> instances have a
/// matrix that turns them inside out (a negative scale), which reverses their winding on screen.</summary>
internal readonly record struct MeshBatch(GpuMesh Mesh, int First, int Count, float SortKey = 0f, bool Mirrored = false);

/// <summary>
/// Gathers the frame's mesh renderers and lays their instances out in the shared buffer, grouped by
/// mesh: opaque ones in any order (one batch per mesh), transparent ones back to front (a batch per run
/// of the same mesh), and the shadow casters near the camera (one batch per mesh). Colours and flags
/// travel per instance, so materials never split a batch.
/// </summary>
internal sealed class MeshBatcher
{
    private struct Item
    {
        public GpuMesh Mesh;
        public MeshInstance Instance;
        public Vector3 Centre;
        public float Radius;
        public bool Transparent;
        public bool CastsShadow;
        public bool Mirrored;

        /// <summary>Small enough to go into the frame's batch of world-placed vertices; its mesh and packed material.</summary>
        public bool Batched;
        public Mesh? Source;
        public uint PackedAlbedo, PackedEmissive, PackedFlags;
    }

    private readonly GpuMeshCache _meshes;
    private readonly DynamicBatcher? _dynamic;
    private readonly DynamicBatcher? _shadowDynamic;
    private Item[] _items = new Item[256];
    private int _itemCount;
    private float[] _sortKeys = new float[64];
    private int[] _sortIndex = new int[64];
    private int[] _slotCounts = new int[64];
    private int[] _slotFirst = new int[64];
    private GpuMesh?[] _slotMesh = new GpuMesh?[64];
    private float[] _slotNearest = new float[64];
    private readonly Dictionary<long, int> _slotOfMesh = [];
    private bool[] _slotMirrored = new bool[64];
    private float _minRadiusPerMetre;
    private OcclusionBuffer? _occlusion;

    /// <summary>With <paramref name="dynamic"/>, small opaque objects go into its batch instead of being instanced, and with
    /// <paramref name="shadowDynamic"/> small casters into its batch for the shadow pass.</summary>
    public MeshBatcher(GpuMeshCache meshes, DynamicBatcher? dynamic = null, DynamicBatcher? shadowDynamic = null)
    {
        _meshes = meshes;
        _dynamic = dynamic;
        _shadowDynamic = dynamic is null ? null : shadowDynamic;
    }

    public List<MeshBatch> Opaque { get; } = [];
    public List<MeshBatch> Transparent { get; } = [];
    public List<MeshBatch> ShadowCasters { get; } = [];

    /// <summary>Objects looked at this frame, and how many survived culling.</summary>
    public int Considered { get; private set; }
    public int Visible { get; private set; }

    public void Begin()
    {
        _itemCount = 0;
        Considered = 0;
        _dynamic?.Begin();
        _shadowDynamic?.Begin();
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
    }

    /// <summary>Adds one renderer; <paramref name="model"/> is its object's world matrix.</summary>
    public void Add(MeshRenderer renderer, in Matrix4x4 model, Vector3 lossyScale)
    {
        var mesh = renderer.mesh;
        if (mesh is null)
        {
            return;
        }
        var gpu = _meshes.Get(mesh);
        if (gpu is null)
        {
            return;
        }
        Considered++;
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        var material = renderer.material;
        ref var item = ref _items[_itemCount++];
        item.Mesh = gpu;
        item.Instance.Model = model;
        item.Instance.Albedo = material.Albedo.ToVector4();
        var e = material.Emissive;
        item.Instance.Emissive = new Vector4(e.R, e.G, e.B, 0f);
        item.Instance.Flags = new Vector4(material.Unlit ? 1f : 0f, renderer.castShadows ? 1f : 0f, 0f, 0f);
        item.Centre = Vector3.Transform(gpu.BoundsCentre, model);
        float scale = MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
        item.Radius = gpu.BoundsRadius * scale;
        item.Transparent = material.Transparent || material.Albedo.A < 0.999f;
        item.CastsShadow = renderer.castShadows && !material.Unlit && !item.Transparent;
        item.Mirrored = Vector3.Dot(Vector3.Cross(new Vector3(model.M11, model.M12, model.M13), new Vector3(model.M21, model.M22, model.M23)),
            new Vector3(model.M31, model.M32, model.M33)) < 0f;
        item.Batched = _dynamic is not null && !item.Transparent && DynamicBatcher.Takes(mesh);
        item.Source = item.Batched ? mesh : null;
        if (item.Batched)
        {
            item.PackedAlbedo = WorldVertex.Pack(material.Albedo);
            item.PackedEmissive = WorldVertex.Pack(e with { A = 1f });
            item.PackedFlags = WorldVertex.FlagsOf(material.Unlit, item.CastsShadow);
        }
    }

    /// <summary>Objects whose bounding sphere would be narrower than this many pixels across are not drawn: a far car's
    /// wheel hubs and lights, a far walker's hands. A software rasterizer pays the same for a triangle of a pixel
    /// as for a large one, and at four pixels across the part is a speck in the fog.</summary>
    private const float MinScreenDiameter = 4f;

    /// <summary>
    /// Culls against the view (and the shadow volume when given) and writes every batch's instances.
    /// <paramref name="pixelsPerUnitAtOneMetre"/> is the screen height over twice the tangent of half the field of view:
    /// an object of radius r at distance d covers r / d times that many pixels.
    /// </summary>
    /// <paramref name="occlusion"/>, when given, hides opaque objects standing wholly behind the nearest walls.
    public void Build(InstanceBuffer buffer, in Frustum view, Vector3 cameraPosition, in Frustum? shadowVolume, float pixelsPerUnitAtOneMetre,
        OcclusionBuffer? occlusion = null, Vector3 sunDirection = default)
    {
        _occlusion = occlusion is { HasOccluders: true } ? occlusion : null;
        _minRadiusPerMetre = MinScreenDiameter * 0.5f / MathF.Max(pixelsPerUnitAtOneMetre, 1f);
        int visible = 0;
        BuildGrouped(buffer, Opaque, in view, cameraPosition, shadow: false, ref visible);
        // Near to far, so the depth test turns away hidden pixels before they are shaded.
        Opaque.Sort(static (a, b) => a.SortKey.CompareTo(b.SortKey));
        _dynamic?.Build(cameraPosition);
        BuildTransparent(buffer, in view, cameraPosition, ref visible);
        if (shadowVolume is { } sv)
        {
            int ignored = 0;
            BuildGrouped(buffer, ShadowCasters, in sv, cameraPosition, shadow: true, ref ignored);
            _shadowDynamic?.BuildAwayFrom(sunDirection);
        }
        Visible = visible;
    }

    private void BuildGrouped(InstanceBuffer buffer, List<MeshBatch> into, in Frustum volume, Vector3 eye, bool shadow, ref int visible)
    {
        // Counting sort by mesh: count, lay out, then place, all without allocating.
        _slotOfMesh.Clear();
        int slots = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            bool wanted = shadow ? item.CastsShadow : !item.Transparent && !TooSmall(item, eye);
            if (!wanted || !volume.Intersects(item.Centre, item.Radius)
                || (!shadow && _occlusion is not null && !_occlusion.MayBeVisible(item.Centre, item.Radius)))
            {
                item.Instance.Flags.W = -1f;
                continue;
            }
            if (item.Batched && (shadow ? _shadowDynamic : _dynamic) is { } batch)
            {
                batch.Add(item.Source!, item.Instance.Model, item.PackedAlbedo, item.PackedEmissive, item.PackedFlags,
                    Vector3.DistanceSquared(item.Centre, eye));
                item.Instance.Flags.W = -1f;
                visible++;
                continue;
            }
            // Mirrored copies go in a batch of their own: they are drawn with the other face culled.
            long key = (long)item.Mesh.Id << 1 | (item.Mirrored ? 1L : 0L);
            if (!_slotOfMesh.TryGetValue(key, out int slot))
            {
                slot = slots++;
                _slotOfMesh[key] = slot;
                EnsureSlots(slots);
                _slotMirrored[slot] = item.Mirrored;
                _slotCounts[slot] = 0;
                _slotMesh[slot] = item.Mesh;
                _slotNearest[slot] = float.MaxValue;
            }
            _slotCounts[slot]++;
            _slotNearest[slot] = MathF.Min(_slotNearest[slot], Vector3.DistanceSquared(item.Centre, eye));
            item.Instance.Flags.W = slot;
            visible++;
        }
        for (int s = 0; s < slots; s++)
        {
            int first = buffer.Reserve(_slotCounts[s]);
            into.Add(new MeshBatch(_slotMesh[s]!, first, _slotCounts[s], _slotNearest[s], _slotMirrored[s]));
            _slotFirst[s] = first;
        }
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            int slot = (int)item.Instance.Flags.W;
            if (slot < 0)
            {
                continue;
            }
            ref var target = ref buffer[_slotFirst[slot]++];
            target = item.Instance;
            target.Flags.W = 0f;
        }
        for (int s = 0; s < slots; s++)
        {
            _slotMesh[s] = null;
        }
    }

    private void BuildTransparent(InstanceBuffer buffer, in Frustum view, Vector3 cameraPosition, ref int visible)
    {
        int n = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            if (!item.Transparent || !view.Intersects(item.Centre, item.Radius))
            {
                continue;
            }
            if (n == _sortKeys.Length)
            {
                Array.Resize(ref _sortKeys, n * 2);
                Array.Resize(ref _sortIndex, n * 2);
            }
            // Farthest first: sort ascending on the negated distance.
            _sortKeys[n] = -Vector3.DistanceSquared(item.Centre, cameraPosition);
            _sortIndex[n] = i;
            n++;
        }
        if (n == 0)
        {
            return;
        }
        visible += n;
        Array.Sort(_sortKeys, _sortIndex, 0, n);
        int first = buffer.Reserve(n);
        int runStart = first;
        GpuMesh? runMesh = null;
        bool runMirrored = false;
        for (int k = 0; k < n; k++)
        {
            ref var item = ref _items[_sortIndex[k]];
            if (runMesh is not null && (item.Mesh != runMesh || item.Mirrored != runMirrored))
            {
                Transparent.Add(new MeshBatch(runMesh, runStart, first + k - runStart, Mirrored: runMirrored));
                runStart = first + k;
            }
            runMesh = item.Mesh;
            runMirrored = item.Mirrored;
            buffer[first + k] = item.Instance;
        }
        Transparent.Add(new MeshBatch(runMesh!, runStart, first + n - runStart, Mirrored: runMirrored));
    }

    /// <summary>Too far away to cover a couple of pixels (a wheel hub down the avenue): drawing it would cost a
    /// software rasterizer every one of its triangles for nothing visible.</summary>
    private bool TooSmall(in Item item, Vector3 eye) =>
        item.Radius < Vector3.Distance(item.Centre, eye) * _minRadiusPerMetre;

    private void EnsureSlots(int slots)
    {
        if (slots <= _slotCounts.Length)
        {
            return;
        }
        int size = _slotCounts.Length * 2;
        Array.Resize(ref _slotCounts, size);
        Array.Resize(ref _slotFirst, size);
        Array.Resize(ref _slotMesh, size);
        Array.Resize(ref _slotNearest, size);
        Array.Resize(ref _slotMirrored, size);
    }

    /// <summary>Issues the draws of <paramref name="batches"/> with the program in use and <paramref name="culledFace"/> (rlgl's
    /// 0 front, 1 back) culled; returns the draw calls made and adds the triangles drawn to <paramref name="triangles"/>.</summary>
    public static int Draw(List<MeshBatch> batches, InstanceBuffer buffer, FlushPacer pacer, ref long triangles, int culledFace)
    {
        int calls = 0;
        bool flipped = false;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Mirrored != flipped)
            {
                flipped = batch.Mirrored;
                Rlgl.SetCullFace(flipped ? 1 - culledFace : culledFace);
            }
            foreach (var part in batch.Mesh.Parts)
            {
                unsafe
                {
                    Rlgl.EnableVertexArray(part.Vao);
                    buffer.Bind(batch.First);
                    Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, batch.Count);
                }
                calls++;
                long drawn = (long)part.IndexCount / 3 * batch.Count;
                triangles += drawn;
                pacer.Queued(drawn);
            }
        }
        if (flipped)
        {
            Rlgl.SetCullFace(culledFace);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return calls;
    }
}
