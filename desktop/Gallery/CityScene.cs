/*
 * Lays a test city into a scene in one pass, then leaves it running on two small components. Build
 * works out the grid from the building count, and the ground, buildings, traffic, effects and
 * camera all take their places from that grid. Streets run along X at multiples of Pitch in Z; X
 * is centred on 0 and Z runs from 0 to the depth. Models come as builder functions that return an
 * object whose position and rotation Build then sets. After that, Drive moves cars and people and
 * Glide moves the camera. Nothing is random, so the same arguments give the same layout.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Gallery;

/// <summary>What a city is built from: builders of buildings, cars, people and effects, each used in turn.</summary>
public sealed record CityModels(
    IReadOnlyList<Func<Scene, GameObject>> Buildings,
    IReadOnlyList<Func<Scene, GameObject>> Cars,
    IReadOnlyList<Func<Scene, GameObject>> People,
    IReadOnlyList<Func<Scene, GameObject>> Effects);

/// <summary>
/// A stand-in for a level at its busiest, for measuring the renderer: blocks of buildings on a street grid,
/// cars driving the avenues, people walking the sidewalks, looping effects, a camera gliding down the main
/// avenue at a player's height, and a full in-level HUD. Built from the given models, or from primitives.
/// </summary>
public static class CityScene
{
    public const string SceneName = "City";
    public const int DefaultBuildings = 200;
    public const int DefaultCars = 50;
    public const int DefaultPeople = 50;

    /// <summary>
    /// Must stay even: the gap between the two middle blocks then falls at x = 0, where the camera
    /// flies. An odd count would put a block across its path.
    /// </summary>
    private const int BlocksAlongX = 10;
    private const float BlockSize = 32f;
    private const float StreetWidth = 14f;
    /// <summary>
    /// Distance from one street's centre line to the next: 32 + 14 = 46.
    /// </summary>
    private const float Pitch = BlockSize + StreetWidth;
    /// <summary>
    /// Sidewalks take the outer 3 units of a block, not of the street: the first runs from z = 7 to
    /// z = 10.
    /// </summary>
    private const float SidewalkWidth = 3f;
    private const int EffectCount = 24;

    /// <summary>Builds the city; <paramref name="models"/> null builds every part from primitives.</summary>
    public static void Build(Scene scene, CityModels? models = null, int buildings = DefaultBuildings, int cars = DefaultCars, int people = DefaultPeople)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A caller's own models need at least one entry in each list that is used, because i %
        // Count throws on an empty one. Effects is used whatever the counts are.
        models ??= PrimitiveModels();
        var settings = RenderSettings.Of(scene);
        settings.FogStart = 70f;
        // Fog is complete at 230, short of the camera's far plane at 260, so distant buildings
        // fade out before they can be cut off.
        settings.FogEnd = 230f;

        // Rows needed at four buildings a block and ten blocks a row. Dividing by 4f keeps the
        // fraction for Ceiling: 200 buildings give 5 rows, 45 give 1.125 and so 2. At least one
        // row is kept, so a city with no buildings still has streets and a depth above zero.
        int blocksAlongZ = Math.Max(1, (int)MathF.Ceiling(buildings / 4f / BlocksAlongX));
        float width = BlocksAlongX * Pitch;
        float depth = blocksAlongZ * Pitch;
        Ground(scene, width, depth, blocksAlongZ);

        // Four buildings to a block, one at each corner, turned to face their streets.
        int b = 0;
        // All three loops test b, so building stops at the exact count even in the middle of a
        // block; b runs on across blocks, which keeps the models cycling.
        for (int bz = 0; bz < blocksAlongZ && b < buildings; bz++)
        {
            for (int bx = 0; bx < BlocksAlongX && b < buildings; bx++)
            {
                for (int corner = 0; corner < 4 && b < buildings; corner++, b++)
                {
                    var go = models.Buildings[b % models.Buildings.Count](scene);
                    // Bit 0 of the corner picks the X side and bit 1 the Z side, each 8 units from
                    // the block's centre.
                    float ox = (corner & 1) == 0 ? -BlockSize * 0.25f : BlockSize * 0.25f;
                    float oz = (corner & 2) == 0 ? -BlockSize * 0.25f : BlockSize * 0.25f;
                    // Half the width is taken off to centre the city on x = 0, and half a pitch
                    // moves from the street line to the block's centre. The first building lands
                    // at x = -230 + 23 - 8 = -215, z = 23 - 8 = 15.
                    go.Transform.Position = new Vector3(bx * Pitch + ox - width * 0.5f + Pitch * 0.5f, 0f, bz * Pitch + oz + Pitch * 0.5f);
                    go.Transform.Rotation = MathUtil.FromEuler(0f, (corner & 2) == 0 ? 180f : 0f, 0f);
                }
            }
        }

        for (int i = 0; i < cars; i++)
        {
            var car = models.Cars[i % models.Cars.Count](scene);
            // There is one more street than rows, as both outer edges have one. Cars fill every
            // street in one direction, then every street in the other: with 5 rows, cars 0 to 5 go
            // east and 6 to 11 west.
            int street = i % (blocksAlongZ + 1);
            bool eastbound = (i / (blocksAlongZ + 1)) % 2 == 0;
            float lane = eastbound ? -3.5f : 3.5f;
            // Steps of 37 wrapped at the width spread cars without lining them up. Car 7 of the
            // default city is on street 1 going west, at x = -230 + 259 = 29, z = 46 + 3.5 = 49.5.
            car.Transform.Position = new Vector3(-width * 0.5f + (i * 37f) % width, 0f, street * Pitch + lane);
            car.Transform.Rotation = MathUtil.FromEuler(0f, eastbound ? 90f : -90f, 0f);
            car.AddComponent<Drive>(d =>
            {
                // The lambda reads the loop's own i, which all passes share, so this relies on
                // AddComponent running it before the loop moves on.
                d.speed = 7f + (i % 5);
                d.minX = -width * 0.5f;
                d.maxX = width * 0.5f;
            });
        }
        for (int i = 0; i < people; i++)
        {
            var person = models.People[i % models.People.Count](scene);
            int street = i % (blocksAlongZ + 1);
            bool side = i % 2 == 0;
            // The middle of a sidewalk is 7 + 1.5 = 8.5 from the street's centre line.
            float z = street * Pitch + (side ? 1f : -1f) * (StreetWidth * 0.5f + SidewalkWidth * 0.5f);
            // 0.2 is the top of the sidewalk slab laid by Ground; change the two together. The
            // step of 53 differs from the cars' 37, so the two patterns do not match.
            person.Transform.Position = new Vector3(-width * 0.5f + (i * 53f) % width, 0.2f, z);
            person.Transform.Rotation = MathUtil.FromEuler(0f, side ? 90f : -90f, 0f);
            person.AddComponent<Drive>(d =>
            {
                d.speed = 1.2f + (i % 3) * 0.2f;
                d.minX = -width * 0.5f;
                d.maxX = width * 0.5f;
            });
        }
        // Effects along the camera's path, a few in view at any time, the way a fight fills the street.
        for (int i = 0; i < EffectCount; i++)
        {
            var effect = models.Effects[i % models.Effects.Count](scene);
            // Spacing follows the depth, so the effects cover the whole flight: 230 / 24 is about
            // 9.6 units apart. With the primitive models, even entries put fire at x = -5 and odd
            // ones smoke at x = 5.
            effect.Transform.Position = new Vector3(i % 2 == 0 ? -5f : 5f, 0.5f, 12f + i * (depth / EffectCount));
        }

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.farClipPlane = 260f;
        });
        // The flight is as long as the city is deep, so a larger building count also lengthens the
        // loop.
        camera.AddComponent<Glide>(g => g.length = depth);
        Hud(scene);
    }

    /// <summary>Asphalt under everything, a sidewalk strip along each side of every street, grass on the blocks.</summary>
    private static void Ground(Scene scene, float width, float depth, int blocksAlongZ)
    {
        // The slab's top is exactly y = 0, the level cars and buildings stand on. The extra 200
        // carries it 100 units past each edge, so the camera, which starts at z = -10, has ground
        // under it.
        Slab(scene, "Asphalt", new Vector3(0f, -0.05f, depth * 0.5f), new Vector3(width + 200f, 0.1f, depth + 200f), Color.FromHex(0x3A3D42));
        // Inclusive, to match the rows + 1 streets that cars and people are spread over.
        for (int s = 0; s <= blocksAlongZ; s++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float z = s * Pitch + side * (StreetWidth * 0.5f + SidewalkWidth * 0.5f);
                Slab(scene, "Sidewalk", new Vector3(0f, 0.1f, z), new Vector3(width, 0.2f, SidewalkWidth), Color.FromHex(0xA7A39B));
            }
            // The top is at 0.015, just above the asphalt, so the two surfaces do not flicker
            // against each other.
            Slab(scene, "Marking", new Vector3(0f, 0.005f, s * Pitch), new Vector3(width, 0.02f, 0.25f), Color.FromHex(0xE2B33C));
        }
    }

    private static void Slab(Scene scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(color);
            r.castShadows = false;
        });
    }

    /// <summary>The in-level HUD's load: bars, counters, eight power buttons with cooldowns, fire buttons, a stick.</summary>
    private static void Hud(Scene scene)
    {
        var root = GalleryPanel.Build(scene, "Level 7", "Points 1250 / 3000");
        for (int i = 0; i < 6; i++)
        {
            var button = scene.CreateObject($"Power{i}", root.Transform);
            // Buttons 86 wide at steps of 100 leave gaps of 14, running leftwards from the right
            // edge.
            button.AddComponent<RectTransform>(r => r.Place(new Vector2(1f, 0f), new Vector2(-40f - i * 100f, 120f), new Vector2(86f, 86f)));
            button.AddComponent<Image>(img => img.color = Color.FromHex(0x2F6FD0));
            button.AddComponent<Button>();
            var label = scene.CreateObject("Label", button.Transform);
            label.AddComponent<RectTransform>(r => r.Stretch());
            label.AddComponent<Text>(t =>
            {
                t.text = $"P{i + 1}";
                t.outline = true;
                t.fontSize = 24;
            });
            var overlay = scene.CreateObject("Cooldown", button.Transform);
            overlay.AddComponent<RectTransform>(r => r.Stretch());
            overlay.AddComponent<Image>(img =>
            {
                img.color = GalleryPanel.OverlayColor;
                img.fillMethod = FillMethod.Radial360;
                // Each button shows a different fixed sweep, from 0.15 to 0.9, so none is empty or
                // full.
                img.fillAmount = 0.15f * (i + 1);
                // The overlay covers the whole button and would otherwise take the pointer from
                // it.
                img.raycastTarget = false;
            });
        }
        var stick = scene.CreateObject("Joystick", root.Transform);
        stick.AddComponent<RectTransform>(r => r.Place(new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(220f, 220f)));
        stick.AddComponent<Image>(img => img.color = new Color(1f, 1f, 1f, 0.25f));
        var knob = scene.CreateObject("Knob", stick.Transform);
        knob.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)));
        knob.AddComponent<Image>(img => img.color = new Color(1f, 1f, 1f, 0.6f));
        var clock = scene.CreateObject("Clock", root.Transform);
        clock.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(240f, 50f)));
        clock.AddComponent<Text>(t =>
        {
            t.text = "01:24";
            t.fontSize = 40;
            t.outline = true;
        });
    }

    private static CityModels PrimitiveModels()
    {
        var facades = new[] { 0xC9B48F, 0x9C5B47, 0x6E7884, 0xDCD3BF, 0x5E8A86, 0xB98B4A };
        var buildings = new List<Func<Scene, GameObject>>();
        for (int i = 0; i < facades.Length; i++)
        {
            // Colour and height are declared inside the loop so that each builder keeps its own;
            // the builders run later, when this loop has ended.
            var facade = Color.FromHex((uint)facades[i]);
            // Six heights from 9 to 39.
            float height = 9f + i * 6f;
            buildings.Add(scene =>
            {
                var root = scene.CreateObject("Building");
                // Parts are centred on their position, so half the height puts the base at the
                // root's y = 0. Every builder here keeps its root at ground level.
                Part(scene, root, Primitives.Cube, facade, new Vector3(0f, height * 0.5f, 0f), new Vector3(12f, height, 11f));
                Part(scene, root, Primitives.Cube, Color.FromHex(0x505257), new Vector3(0f, height + 0.3f, 0f), new Vector3(12.4f, 0.6f, 11.4f));
                // One window strip per whole 3.5 units: a height of 9 gives 2, at y = 2 and 5.5.
                // Rounding down keeps the top strip at least 0.8 below the roof.
                for (int floor = 0; floor < (int)(height / 3.5f); floor++)
                {
                    // The wall's face is at -5.5; the strip reaches -5.57, so it stands out from
                    // the wall instead of sharing its plane.
                    Part(scene, root, Primitives.Cube, Color.FromHex(0x2E4258), new Vector3(0f, 2f + floor * 3.5f, -5.52f), new Vector3(10f, 1.4f, 0.1f));
                }
                return root;
            });
        }
        var paints = new[] { 0xC8412F, 0x2F6FD0, 0xE2B33C, 0xDCD3BF, 0x3F444A };
        var cars = paints.Select(p => (Func<Scene, GameObject>)(scene =>
        {
            var root = scene.CreateObject("Car");
            Part(scene, root, Primitives.Cube, Color.FromHex((uint)p), new Vector3(0f, 0.7f, 0f), new Vector3(1.9f, 0.8f, 4.2f));
            Part(scene, root, Primitives.Cube, Color.FromHex(0x2E4258), new Vector3(0f, 1.35f, -0.2f), new Vector3(1.7f, 0.6f, 2.2f));
            for (int w = 0; w < 4; w++)
            {
                // The quarter turn about Z lays the cylinder's axis across the car, so the 0.3 in
                // its Y size becomes the wheel's width. Wheels 0 and 1 are at z = 1.3, 2 and 3 at
                // -1.3, alternating sides.
                Part(scene, root, Primitives.Cylinder, Color.FromHex(0x1E1F22), new Vector3(w % 2 == 0 ? -0.95f : 0.95f, 0.35f, w < 2 ? 1.3f : -1.3f), new Vector3(0.7f, 0.3f, 0.7f), new Vector3(0f, 0f, 90f));
            }
            return root;
        })).ToList();
        var shirts = new[] { 0xC8412F, 0x5E8A86, 0xE2B33C, 0x6E7884 };
        var people = shirts.Select(s => (Func<Scene, GameObject>)(scene =>
        {
            var root = scene.CreateObject("Person");
            // Legs end at 0.9, the torso at 1.5 and the head at 1.8, each part starting where the
            // one below stops.
            Part(scene, root, Primitives.Cube, Color.FromHex(0x3F444A), new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.9f, 0.25f));
            Part(scene, root, Primitives.Cube, Color.FromHex((uint)s), new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.6f, 0.3f));
            Part(scene, root, Primitives.Sphere, Color.FromHex(0xD9A77C), new Vector3(0f, 1.65f, 0f), new Vector3(0.3f));
            return root;
        })).ToList();
        var effects = new List<Func<Scene, GameObject>>
        {
            scene =>
            {
                var go = scene.CreateObject("Fire");
                go.AddComponent<ParticleSystem>(p =>
                {
                    // Rate times lifetime gives the steady load: 40 x 0.8 = 32 live particles here
                    // and 12 x 3 = 36 for smoke, about 816 over the 24 effects.
                    p.rateOverTime = 40f;
                    p.startSpeed = 2f;
                    p.startLifetime = 0.8f;
                    p.startSize = 0.9f;
                    p.sizeOverLifetime = 0.2f;
                    // Negative gravity makes the particles rise.
                    p.gravityModifier = -0.3f;
                    p.startColor = Color.FromHex(0xFFC45A);
                    p.endColor = Color.FromHex(0xE2401E, 0f);
                    p.blend = EffectBlend.Additive;
                });
                return go;
            },
            scene =>
            {
                var go = scene.CreateObject("Smoke");
                go.AddComponent<ParticleSystem>(p =>
                {
                    p.rateOverTime = 12f;
                    p.startSpeed = 0.8f;
                    p.startLifetime = 3f;
                    p.startSize = 1.2f;
                    p.sizeOverLifetime = 3f;
                    p.gravityModifier = -0.1f;
                    p.startColor = Color.FromHex(0x4A4E55, 0.7f);
                    p.endColor = Color.FromHex(0x8A9098, 0f);
                });
                return go;
            },
        };
        return new CityModels(buildings, cars, people, effects);
    }

    private static void Part(Scene scene, GameObject root, Mesh mesh, Color color, Vector3 position, Vector3 size, Vector3 euler = default)
    {
        // Being a child of the root, the part follows when Build places and turns the whole model.
        // Each part is an object with its own renderer, so part counts set the drawing load.
        var go = scene.CreateObject("Part", root.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        if (euler != default)
        {
            go.Transform.LocalEulerAngles = euler;
        }
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = Material.Of(color);
        });
    }

    /// <summary>Moves its object along its forward axis, wrapping from one end of the city to the other.</summary>
    private sealed class Drive : Component
    {
        public float speed = 8f;
        public float minX;
        public float maxX;

        protected override void Update()
        {
            var p = transform.Position + transform.Forward * (speed * Time.deltaTime);
            if (p.X > maxX)
            {
                // The overshoot is dropped and the object restarts exactly on the other edge. The
                // comparisons are strict, so standing on an edge does not trigger the opposite
                // wrap in the next frame.
                p.X = minX;
            }
            else if (p.X < minX)
            {
                p.X = maxX;
            }
            transform.Position = p;
        }
    }

    /// <summary>Glides the camera down the main avenue at a third-person camera's height, looking ahead and down.</summary>
    private sealed class Glide : Component
    {
        private const float Speed = 6f;
        private const float Height = 7f;

        public float length = 200f;

        protected override void LateUpdate()
        {
            // Taken from the clock rather than added up, so position depends only on time. At 6
            // units a second a depth of 230 loops in about 38 seconds, from z = -10 to 220. The
            // floor of 1 keeps the remainder defined for a length of zero.
            float z = (float)(Time.time * Speed % Math.Max(length, 1f)) - 10f;
            transform.Position = new Vector3(2f, Height, z);
            // The target moves with the camera, 18 ahead and 5.5 below, so the viewing angle stays
            // constant.
            transform.LookAt(new Vector3(0f, 1.5f, z + 18f));
        }
    }
}
