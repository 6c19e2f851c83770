using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Gallery;

/// <summary>One model the gallery shows: a name, a builder that makes it at the scene's origin, and an optional row name.</summary>
public sealed record GalleryModel(string Name, Func<Scene, GameObject> Build, string? Group = null);

/// <summary>
/// A scene that shows every model it is given in rows on a lit ground (one row per group, lower rows in front),
/// a camera that frames them all or one row at a time (arrow keys), the models' names, a few effects (a fountain
/// of sparks, smoke, a glow, a trail) and a UI panel. What the window opens before the game's own scenes exist,
/// and what the window tests photograph.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";

    /// <summary>Yaw in degrees every model is turned by: towards the camera and a little to its left.</summary>
    private const float FacingYaw = 150f;

    /// <summary>The models drawn when no others are given: the unit primitives in the palette's spirit.</summary>
    public static IReadOnlyList<GalleryModel> PrimitiveModels { get; } =
    [
        Primitive("Cube", Primitives.Cube, Color.FromHex(0xC8873A), new Vector3(1.2f)),
        Primitive("Sphere", Primitives.Sphere, Color.FromHex(0x2F6FD0), new Vector3(1.4f)),
        Primitive("Cylinder", Primitives.Cylinder, Color.FromHex(0x5E8A86), new Vector3(1f, 1.6f, 1f)),
        Primitive("Cone", Primitives.Cone, Color.FromHex(0xD04A3A), new Vector3(1.2f, 1.6f, 1.2f)),
        Primitive("Box", Primitives.Cube, Color.FromHex(0xDCD3BF), new Vector3(2f, 0.8f, 1f), group: "Blocks"),
        Primitive("Lamp", Primitives.Sphere, Color.FromHex(0xFFE7A8), new Vector3(0.9f), Color.FromHex(0x8A6A20), group: "Blocks"),
    ];

    /// <summary>Adds the gallery to the engine's build list, showing <paramref name="models"/> (the primitives when null).</summary>
    public static SceneEntry Register(Engine engine, IReadOnlyList<GalleryModel>? models = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.AddScene(SceneName, scene => Build(scene, models));
    }

    /// <summary>Builds the gallery into <paramref name="scene"/>; returns its camera (to pick a row).</summary>
    public static GalleryCamera Build(Scene scene, IReadOnlyList<GalleryModel>? models = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        models ??= PrimitiveModels;
        var settings = RenderSettings.Of(scene);
        // The overview stands far back; fog there would wash the whole gallery out.
        settings.FogStart = 160f;
        settings.FogEnd = 600f;

        var built = new List<(GameObject, string?)>();
        foreach (var model in models)
        {
            var go = model.Build(scene);
            go.Name = model.Name;
            // Models face +Z, away from the camera: turn them to show their fronts at three quarters.
            go.Transform.Rotation = MathUtil.FromEuler(0f, FacingYaw, 0f) * go.Transform.Rotation;
            built.Add((go, model.Group));
        }
        var rows = GalleryLayout.Arrange(built);

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(600f, 1f, 600f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Plane;
            r.material = Material.Of(Color.FromHex(0x4C5259));
            r.castShadows = false;
        });
        foreach (var row in rows)
        {
            var stage = scene.CreateObject($"Stage {row.Name}");
            stage.Transform.Position = new Vector3(row.Centre.X, -0.04f, row.Centre.Z);
            stage.Transform.LocalScale = new Vector3(row.Size.X + 2f, 0.1f, row.Size.Z + 1.5f);
            stage.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Primitives.Cube;
                r.material = Material.Of(Color.FromHex(0x6C7178));
                r.castShadows = false;
            });
        }

        AddEffects(scene, rows[0]);
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50f;
            c.farClipPlane = 800f;
        });
        var galleryCamera = camera.AddComponent<GalleryCamera>(g => g.rows = rows);

        var canvas = GalleryPanel.Build(scene, "Ironshift", $"{models.Count} models in {rows.Count} rows  ·  arrows: rows");
        AddLabels(scene, canvas, rows, galleryCamera);
        return galleryCamera;
    }

    private static void AddLabels(Scene scene, GameObject canvas, List<GalleryRow> rows, GalleryCamera galleryCamera)
    {
        var captionBox = scene.CreateObject("Caption", canvas.Transform);
        captionBox.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(720f, 64f)));
        var caption = captionBox.AddComponent<Text>(t =>
        {
            t.fontSize = 22;
            t.outline = true;
            t.alignment = TextAlignment.BottomCenter;
        });
        var labels = canvas.AddComponent<GalleryLabels>(l =>
        {
            l.galleryCamera = galleryCamera;
            l.caption = caption;
        });
        foreach (var row in rows)
        {
            foreach (var model in row.Models)
            {
                GalleryLayout.Bounds(model, out var min, out var max);
                var top = model.Transform.InverseTransformPoint(new Vector3((min.X + max.X) * 0.5f, max.Y, (min.Z + max.Z) * 0.5f));
                var label = scene.CreateObject($"Label {model.Name}", canvas.Transform);
                var rect = label.AddComponent<RectTransform>(r =>
                {
                    r.Place(Vector2.Zero, Vector2.Zero, new Vector2(220f, 30f));
                    r.pivot = new Vector2(0.5f, 1f);
                });
                label.AddComponent<Text>(t =>
                {
                    t.text = model.Name;
                    t.fontSize = 18;
                    t.outline = true;
                    t.wrap = false;
                });
                label.SetActive(false);
                labels.labels.Add((model, top, rect));
            }
        }
    }

    private static void AddEffects(Scene scene, GalleryRow front)
    {
        float side = front.Size.X * 0.5f + 2.5f;
        float z = front.Centre.Z;
        var fountain = scene.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(-side, 0.2f, z);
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
        smoke.Transform.Position = new Vector3(side, 0.3f, z);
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

        var glowAt = new Vector3(0f, front.Size.Y + 1.8f, z + front.Size.Z * 0.5f + 1.5f);
        var glow = scene.CreateObject("Glow");
        glow.Transform.Position = glowAt;
        glow.AddComponent<BillboardRenderer>(b =>
        {
            b.color = Color.FromHex(0x6FF0FF);
            b.size = 1.6f;
            b.shape = BillboardShape.Flare;
        });
        var ring = scene.CreateObject("Ring");
        ring.Transform.Position = glowAt;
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
            o.centre = new Vector3(0f, front.Size.Y + 0.8f, z);
            o.radius = MathF.Max(front.Size.X, front.Size.Z) * 0.5f + 1.5f;
        });
        // Start on the orbit, or the trail's first point would sit at the origin.
        orb.Transform.Position = orbit.PositionAt(0.0);
    }

    private static GalleryModel Primitive(string name, Mesh mesh, Color color, Vector3 size, Color? emissive = null, string group = "Primitives") =>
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
        }, group);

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
