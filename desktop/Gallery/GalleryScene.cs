using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Desktop.Gallery;

/// <summary>One model the gallery shows: a name and a builder that makes it at the scene's origin.</summary>
public sealed record GalleryModel(string Name, Func<Scene, GameObject> Build);

/// <summary>
/// A scene that shows every model it is given in rows on a lit ground, with a camera that frames them all,
/// a few effects (a fountain of sparks, a glow, a trail) and, when the UI is there, a panel. What the window
/// opens before the game's own scenes exist, and what the window tests photograph.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";

    /// <summary>Metres between model centres in a row, and between rows.</summary>
    private const float Spacing = 3.2f;
    private const int MaxPerRow = 6;

    /// <summary>The models drawn when no others are given: the unit primitives in the palette's spirit.</summary>
    public static IReadOnlyList<GalleryModel> PrimitiveModels { get; } =
    [
        Primitive("Cube", Primitives.Cube, Color.FromHex(0xC8873A), new Vector3(1.2f)),
        Primitive("Sphere", Primitives.Sphere, Color.FromHex(0x2F6FD0), new Vector3(1.4f)),
        Primitive("Cylinder", Primitives.Cylinder, Color.FromHex(0x5E8A86), new Vector3(1f, 1.6f, 1f)),
        Primitive("Cone", Primitives.Cone, Color.FromHex(0xD04A3A), new Vector3(1.2f, 1.6f, 1.2f)),
        Primitive("Box", Primitives.Cube, Color.FromHex(0xDCD3BF), new Vector3(2f, 0.8f, 1f)),
        Primitive("Lamp", Primitives.Sphere, Color.FromHex(0xFFE7A8), new Vector3(0.9f), emissive: Color.FromHex(0x8A6A20)),
    ];

    /// <summary>Adds the gallery to the engine's build list, showing <paramref name="models"/> (the primitives when null).</summary>
    public static SceneEntry Register(Engine engine, IReadOnlyList<GalleryModel>? models = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.AddScene(SceneName, scene => Build(scene, models));
    }

    /// <summary>Builds the gallery into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, IReadOnlyList<GalleryModel>? models = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        models ??= PrimitiveModels;
        var settings = RenderSettings.Of(scene);
        settings.FogStart = 40f;
        settings.FogEnd = 160f;

        int perRow = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(models.Count * 1.8f)), 1, MaxPerRow);
        int rows = (models.Count + perRow - 1) / perRow;
        float width = (perRow - 1) * Spacing;
        float depth = (rows - 1) * Spacing;

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Plane;
            r.material = Material.Of(Color.FromHex(0x6F7478));
            r.castShadows = false;
        });
        var stage = scene.CreateObject("Stage");
        stage.Transform.Position = new Vector3(0f, 0.05f, depth * 0.5f);
        stage.Transform.LocalScale = new Vector3(width + Spacing, 0.1f, depth + Spacing);
        stage.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(0x8E9296));
        });

        for (int i = 0; i < models.Count; i++)
        {
            int row = i / perRow;
            int column = i % perRow;
            int inRow = Math.Min(perRow, models.Count - row * perRow);
            float x = (column - (inRow - 1) * 0.5f) * Spacing;
            float z = row * Spacing;
            var model = models[i].Build(scene);
            var t = model.Transform;
            t.Position = new Vector3(x, 0.1f, z) + t.Position;
        }

        AddEffects(scene, width, depth);
        FrameCamera(scene, width, depth);
        GalleryPanel.Build(scene, "Ironshift", $"{models.Count} models");
    }

    private static void AddEffects(Scene scene, float width, float depth)
    {
        var fountain = scene.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(-width * 0.5f - Spacing, 0.2f, depth * 0.5f);
        fountain.Transform.Forward = Vector3.UnitY;
        fountain.AddComponent<ParticleSystem>(p =>
        {
            p.shape = ParticleShape.Cone;
            p.coneAngle = 18f;
            p.rateOverTime = 60f;
            p.startSpeed = 6f;
            p.startLifetime = 1.1f;
            p.startSize = 0.22f;
            p.sizeOverLifetime = 0.3f;
            p.gravityModifier = 0.8f;
            p.startColor = Color.FromHex(0xFFD27A);
            p.endColor = Color.FromHex(0xF2561E, 0f);
            p.particleShape = BillboardShape.Flare;
            p.blend = EffectBlend.Additive;
        });

        var smoke = scene.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(width * 0.5f + Spacing, 0.3f, depth * 0.5f);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.rateOverTime = 14f;
            p.startSpeed = 0.6f;
            p.startLifetime = 2.6f;
            p.startSize = 0.7f;
            p.sizeOverLifetime = 2.6f;
            p.gravityModifier = -0.08f;
            p.radius = 0.3f;
            p.startColor = Color.FromHex(0x5B5F66, 0.8f);
            p.endColor = Color.FromHex(0x9AA0A6, 0f);
        });

        var glow = scene.CreateObject("Glow");
        glow.Transform.Position = new Vector3(0f, 3.4f, depth + Spacing * 0.5f);
        glow.AddComponent<BillboardRenderer>(b =>
        {
            b.color = Color.FromHex(0x6FF0FF);
            b.size = 1.6f;
            b.shape = BillboardShape.Flare;
        });
        var ring = scene.CreateObject("Ring");
        ring.Transform.Position = new Vector3(0f, 3.4f, depth + Spacing * 0.5f);
        ring.AddComponent<BillboardRenderer>(b =>
        {
            b.color = Color.FromHex(0xF28A1E, 0.9f);
            b.size = 2.4f;
            b.shape = BillboardShape.Ring;
        });

        var orb = scene.CreateObject("Orb");
        orb.Transform.LocalScale = new Vector3(0.3f);
        orb.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Sphere;
            r.material = new Material { Albedo = Color.FromHex(0x6FF0FF), Unlit = true };
            r.castShadows = false;
        });
        orb.AddComponent<TrailRenderer>(t =>
        {
            t.time = 0.6f;
            t.startWidth = 0.25f;
            t.startColor = Color.FromHex(0x6FF0FF);
            t.endColor = Color.FromHex(0x2F6FD0, 0f);
        });
        var orbit = orb.AddComponent<Orbit>(o =>
        {
            o.centre = new Vector3(0f, 2.2f, depth * 0.5f);
            o.radius = MathF.Max(width, depth) * 0.5f + Spacing * 0.8f;
        });
        // Start on the orbit, or the trail's first point would sit at the origin.
        orb.Transform.Position = orbit.PositionAt(0.0);
    }

    private static void FrameCamera(Scene scene, float width, float depth)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c => c.fieldOfView = 50f);
        float span = MathF.Max(width + Spacing * 2f, (depth + Spacing * 2f) * 1.6f);
        float distance = span * 0.5f / MathF.Tan(25f * MathUtil.Deg2Rad) * 0.95f;
        var target = new Vector3(0f, 0.9f, depth * 0.5f);
        camera.Transform.Position = target + Vector3.Normalize(new Vector3(0f, 0.55f, -1f)) * distance;
        camera.Transform.LookAt(target);
    }

    private static GalleryModel Primitive(string name, Mesh mesh, Color color, Vector3 size, Color? emissive = null) =>
        new(name, scene =>
        {
            var go = scene.CreateObject(name);
            go.Transform.Position = new Vector3(0f, size.Y * 0.5f, 0f);
            go.Transform.LocalScale = size;
            go.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.material = new Material { Albedo = color, Emissive = emissive ?? Color.Black };
            });
            return go;
        });

    /// <summary>Circles its object round a point, so the trail has something to follow.</summary>
    private sealed class Orbit : Component
    {
        private const float DegreesPerSecond = 70f;

        public Vector3 centre;
        public float radius = 4f;

        public Vector3 PositionAt(double time)
        {
            float a = (float)time * DegreesPerSecond * MathUtil.Deg2Rad;
            return centre + new Vector3(MathF.Sin(a) * radius, MathF.Sin(a * 2f) * 0.4f, MathF.Cos(a) * radius);
        }

        protected override void LateUpdate() => transform.Position = PositionAt(Time.time);
    }
}
