using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Color = Ironshift.Platform.Core.Color;
using Material = Ironshift.Platform.Rendering.Material;
using Mesh = Ironshift.Platform.Rendering.Mesh;

namespace Ironshift.Bench.Window.Baseline;

/// <summary>One mesh renderer as the baseline draws it this frame: its mesh at its world matrix in its material.</summary>
internal readonly record struct DrawItem(Mesh Mesh, Matrix4x4 World, Material Material, bool CastsShadow, Vector3 Centre, float Radius);

/// <summary>Still renderers of one patch of ground and one kind of material, merged into world-space triangles.</summary>
internal sealed class MergedGroup(MergeKey key)
{
    public MergeKey Key { get; } = key;
    public List<(MeshRenderer Renderer, DrawItem Item)> Members { get; } = [];
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }

    /// <summary>Set when a member came or went: the baseline uploads the group's triangles again before drawing it.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>The members' triangles in world space with their albedo per vertex, in parts that 16-bit indices can
    /// reach (as raylib's meshes have).</summary>
    public List<MergedPart> Build()
    {
        var parts = new List<MergedPart>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, item) in Members)
        {
            var mesh = item.Mesh;
            if (mesh.Vertices.Length > ushort.MaxValue)
            {
                continue;
            }
            if (positions.Count + mesh.Vertices.Length > ushort.MaxValue)
            {
                parts.Add(new MergedPart([.. positions], [.. normals], [.. colours], [.. indices]));
                positions.Clear();
                normals.Clear();
                colours.Clear();
                indices.Clear();
            }
            int first = positions.Count;
            var normalMatrix = Matrix4x4.Invert(item.World, out var inverse) ? Matrix4x4.Transpose(inverse) : item.World;
            for (int v = 0; v < mesh.Vertices.Length; v++)
            {
                var p = Vector3.Transform(mesh.Vertices[v], item.World);
                positions.Add(p);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                colours.Add(item.Material.Albedo);
            }
            foreach (int i in mesh.Indices)
            {
                indices.Add((ushort)(first + i));
            }
        }
        if (indices.Count > 0)
        {
            parts.Add(new MergedPart([.. positions], [.. normals], [.. colours], [.. indices]));
        }
        Centre = positions.Count == 0 && parts.Count == 0 ? Vector3.Zero : (min + max) * 0.5f;
        Radius = parts.Count == 0 ? 0 : (max - min).Length() * 0.5f;
        return parts;
    }
}

/// <summary>World-space triangles of a merged group, ready for one raylib mesh.</summary>
internal sealed record MergedPart(Vector3[] Positions, Vector3[] Normals, Color[] Colours, ushort[] Indices);

/// <summary>What renderers of one merged group share: their patch of ground and what their material does beyond its
/// albedo (the albedo goes per vertex).</summary>
internal readonly record struct MergeKey(int CellX, int CellZ, Color Emissive, bool Unlit, bool CastsShadow);

/// <summary>
/// The scene as a plain raylib program sees it, with no help from the game's renderer: every frame one walk over
/// the scene's objects for the enabled mesh renderers and the camera. What has stood still through the warm-up is
/// merged once into patches of ground (what a plain program does with its level's still geometry); a merged renderer
/// that later moves, changes material or goes is taken out of its patch, which is merged again, and is drawn on its
/// own from then on. Knows nothing of GL: the window part (<see cref="BaselineRun"/>) draws what this gathers.
/// </summary>
internal sealed class BaselineScene
{
    /// <summary>Side of a merged patch in metres, and the largest renderer merged (ground slabs stay on their own).</summary>
    public const float CellSize = 40f;

    /// <summary>Frames a renderer must have stood still to be merged.</summary>
    public const int StillFrames = 30;

    private sealed class Tracked
    {
        public Matrix4x4 World;
        public Material? Material;
        public Mesh? Mesh;
        public int Still;
        public long Seen;
        public MergedGroup? Group;
        public bool NeverMerge;
        public required MeshRenderer Renderer;
    }

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MergeKey, MergedGroup> _groups = [];
    private readonly List<MeshRenderer> _gone = [];
    private long _frame;

    /// <summary>This frame's renderers that are not merged, in the order the walk met them.</summary>
    public List<DrawItem> Loose { get; } = [];

    public IEnumerable<MergedGroup> Groups => _groups.Values;

    /// <summary>The camera a scene is seen through: the enabled one with the highest depth, preferring the main camera's tag.</summary>
    public Camera? Camera { get; private set; }

    public int MergedRenderers { get; private set; }

    /// <summary>Walks <paramref name="scene"/> once: the loose renderers, the camera, and the merged ones checked.</summary>
    public void Gather(Scene scene)
    {
        _frame++;
        Loose.Clear();
        Camera = null;
        var objects = scene.AllObjects;
        for (int o = 0; o < objects.Count; o++)
        {
            var go = objects[o];
            if (!go.IsAlive || !go.ActiveInHierarchy)
            {
                continue;
            }
            var components = go.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer { enabled: true, IsAlive: true, mesh: not null } r:
                        See(r, go.Transform);
                        break;
                    case Camera { enabled: true } cam:
                        if (Camera is null
                            || (go.Tag == Camera.MainCameraTag && Camera.tag != Camera.MainCameraTag)
                            || (go.Tag == Camera.tag && cam.depth > Camera.depth))
                        {
                            Camera = cam;
                        }
                        break;
                }
            }
        }
        foreach (var (renderer, t) in _tracked)
        {
            if (t.Seen != _frame)
            {
                _gone.Add(renderer);
            }
        }
        foreach (var renderer in _gone)
        {
            Unmerge(_tracked[renderer]);
            _tracked.Remove(renderer);
        }
        _gone.Clear();
    }

    private void See(MeshRenderer r, Transform transform)
    {
        var world = transform.LocalToWorld;
        if (!_tracked.TryGetValue(r, out var t))
        {
            t = new Tracked { World = world, Material = r.material, Mesh = r.mesh, Renderer = r };
            _tracked.Add(r, t);
        }
        t.Seen = _frame;
        bool same = t.World == world && ReferenceEquals(t.Material, r.material) && ReferenceEquals(t.Mesh, r.mesh);
        if (t.Group is not null)
        {
            if (same)
            {
                return;
            }
            Unmerge(t);
            t.NeverMerge = true;
        }
        t.Still = same ? t.Still + 1 : 0;
        t.World = world;
        t.Material = r.material;
        t.Mesh = r.mesh;
        Loose.Add(Item(r.mesh!, world, r.material, r.castShadows));
    }

    /// <summary>Merges every renderer that has stood still for <see cref="StillFrames"/> frames and is no bigger than a
    /// patch; returns how many were merged. Call once the scene has settled (the end of the warm-up).</summary>
    public int MergeStill()
    {
        int merged = 0;
        foreach (var (renderer, t) in _tracked)
        {
            if (t.Group is not null || t.NeverMerge || t.Still < StillFrames || t.Seen != _frame || t.Material is null || t.Mesh is null
                || t.Material.Transparent)
            {
                continue;
            }
            var item = Item(t.Mesh, t.World, t.Material, renderer.castShadows);
            if (item.Radius > CellSize || t.Mesh.Vertices.Length > ushort.MaxValue)
            {
                continue;
            }
            var key = new MergeKey((int)MathF.Floor(item.Centre.X / CellSize), (int)MathF.Floor(item.Centre.Z / CellSize),
                t.Material.Emissive, t.Material.Unlit, renderer.castShadows);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new MergedGroup(key);
                _groups.Add(key, group);
            }
            group.Members.Add((renderer, item));
            group.Dirty = true;
            t.Group = group;
            merged++;
        }
        MergedRenderers += merged;
        // The renderers just merged were gathered as loose ones this frame; from the next frame they are not.
        return merged;
    }

    private void Unmerge(Tracked t)
    {
        if (t.Group is not { } group)
        {
            return;
        }
        group.Members.RemoveAll(m => ReferenceEquals(m.Renderer, t.Renderer));
        group.Dirty = true;
        t.Group = null;
        MergedRenderers--;
    }

    /// <summary>A renderer as drawn, with a sphere round it for culling.</summary>
    public static DrawItem Item(Mesh mesh, Matrix4x4 world, Material material, bool castsShadow)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        return new DrawItem(mesh, world, material, castsShadow, centre, radius);
    }
}
