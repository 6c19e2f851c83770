using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Desktop.Gallery;

/// <summary>One row of the gallery: its name, its models, and the box it fills on the ground.</summary>
public sealed record GalleryRow(string Name, IReadOnlyList<GameObject> Models, Vector3 Centre, Vector3 Size);

/// <summary>
/// Lays built models out in rows: one row per group (or per size class when no groups are given), the rows
/// with lower models in front so every row shows over the one before it, each model standing on the ground
/// with a gap in proportion to its size.
/// </summary>
internal static class GalleryLayout
{
    private const float MinGap = 0.8f;
    private const float MaxGap = 4f;
    private const float GapPerMetre = 0.3f;
    private const float RowGap = 2.5f;
    private const int MaxPerRow = 10;

    /// <summary>Size given to a model with nothing to draw (an effect between bursts).</summary>
    private static readonly Vector3 EmptySize = new(1.5f);

    private readonly record struct Placed(GameObject Model, string Group, Vector3 Min, Vector3 Max);

    public static List<GalleryRow> Arrange(IReadOnlyList<(GameObject model, string? group)> models)
    {
        var placed = new List<Placed>();
        foreach (var (model, group) in models)
        {
            Bounds(model, out var min, out var max);
            placed.Add(new Placed(model, group ?? SizeClass(max - min), min, max));
        }
        // Long groups wrap onto several rows, so no row is too wide to see at once.
        var groups = placed.GroupBy(p => p.Group)
            .SelectMany(g => g.Chunk(MaxPerRow).Select((chunk, i) => (Name: i == 0 ? g.Key : $"{g.Key} {i + 1}", Items: chunk.ToList())))
            .OrderBy(g => g.Items.Max(p => p.Max.Y - p.Min.Y)).ToList();

        var rows = new List<GalleryRow>();
        float z = 0f;
        foreach (var (name, group) in groups)
        {
            float depth = group.Max(p => p.Max.Z - p.Min.Z);
            float typical = group.Average(p => p.Max.X - p.Min.X);
            float gap = Math.Clamp(typical * GapPerMetre, MinGap, MaxGap);
            float width = group.Sum(p => p.Max.X - p.Min.X) + gap * (group.Count - 1);
            if (rows.Count > 0)
            {
                z += depth * 0.5f + RowGap;
            }
            float x = -width * 0.5f;
            foreach (var p in group)
            {
                float w = p.Max.X - p.Min.X;
                // Move the model so its box starts at x, is centred on the row's line and stands on the ground.
                var shift = new Vector3(x - p.Min.X, -p.Min.Y, z - (p.Min.Z + p.Max.Z) * 0.5f);
                p.Model.Transform.Position += shift;
                x += w + gap;
            }
            float height = group.Max(p => p.Max.Y - p.Min.Y);
            rows.Add(new GalleryRow(name, [.. group.Select(p => p.Model)], new Vector3(0f, height * 0.5f, z), new Vector3(width, height, depth)));
            z += depth * 0.5f;
        }
        return rows;
    }

    private static string SizeClass(Vector3 size)
    {
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return largest < 2.5f ? "Small" : largest < 8f ? "Medium" : "Large";
    }

    /// <summary>The world box of every mesh under <paramref name="model"/> (a unit box round it when it has none).</summary>
    public static void Bounds(GameObject model, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.mesh is not { } mesh)
            {
                continue;
            }
            var m = renderer.transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
                any = true;
            }
        }
        // Effects draw without meshes: count the reach of their quads and particles too.
        foreach (var billboard in model.GetComponentsInChildren<BillboardRenderer>())
        {
            var s = billboard.transform.LossyScale;
            Grow(ref min, ref max, ref any, billboard.transform.Position, MathF.Min(billboard.size * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * 0.5f, MaxEffectReach));
        }
        foreach (var particles in model.GetComponentsInChildren<ParticleSystem>())
        {
            float reach = particles.radius + particles.startSpeed * (1f + particles.speedVariation)
                * particles.startLifetime * (1f + particles.lifetimeVariation) / (1f + particles.drag * particles.startLifetime);
            reach = MathF.Min(reach + particles.startSize * MathF.Max(1f, particles.sizeOverLifetime) * 0.5f, MaxEffectReach);
            Grow(ref min, ref max, ref any, particles.transform.Position, reach);
        }
        if (!any)
        {
            var p = model.Transform.Position;
            min = p - EmptySize * 0.5f;
            max = p + EmptySize * 0.5f;
        }
    }

    /// <summary>Effects that fling particles far or swell into big rings still get a place no wider than this each way.</summary>
    private const float MaxEffectReach = 2.5f;

    private static void Grow(ref Vector3 min, ref Vector3 max, ref bool any, Vector3 centre, float radius)
    {
        var r = new Vector3(radius);
        min = Vector3.Min(min, centre - r);
        max = Vector3.Max(max, centre + r);
        any = true;
    }
}
