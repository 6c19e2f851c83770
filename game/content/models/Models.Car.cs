using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>Name of the player's car form; enemies recognise the active form by it.</summary>
    public const string PlayerCarName = "PlayerCar";

    /// <summary>Child indices of the player's car root; fixed because game code reaches them by index.</summary>
    public static class PlayerCarChildren
    {
        /// <summary>Child 0: the point enemies aim at and the camera target, over the cabin.</summary>
        public const int AimPoint = 0;

        /// <summary>Child 1: the body ("Body"): chassis, cabin, trim and lights.</summary>
        public const int Body = 1;

        /// <summary>Child 2: the wheels ("Wheels"), each a pivot at its hub that spins about X.</summary>
        public const int Wheels = 2;

        /// <summary>Child 3: the roof guns ("Guns") with their muzzles.</summary>
        public const int Guns = 3;
    }

    /// <summary>Paths from the car's root to its two muzzles (entry 0 left, entry 1 right).</summary>
    public static readonly string[] PlayerCarMuzzlePaths = ["Guns/GunL/MuzzleL", "Guns/GunR/MuzzleR"];

    /// <summary>Wheel pivot names under "Wheels", front left first.</summary>
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelBL", "WheelBR"];

    /// <summary>Radius of the player car's wheels; the wheels touch the ground at the root's origin.</summary>
    public const float PlayerCarWheelRadius = 0.48f;

    /// <summary>How far a hub cap stands off its tyre's side (and the spoke off the cap), clear of depth fighting.</summary>
    private const float HubProud = 0.02f;

    /// <summary>
    /// The player's car: a low armoured muscle car about 4.7 long and 2.2 wide in the robot's blue and orange,
    /// with two roof guns. Children, in order: 0 "AimPoint", 1 "Body", 2 "Wheels", 3 "Guns".
    /// </summary>
    public static GameObject PlayerCar(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, PlayerCarName, parent);
        Pivot(scene, "AimPoint", root.Transform, new Vector3(0, 1.1f, 0));
        var body = Pivot(scene, "Body", root.Transform, Vector3.Zero).Transform;
        var wheels = Pivot(scene, "Wheels", root.Transform, Vector3.Zero).Transform;
        var guns = Pivot(scene, "Guns", root.Transform, Vector3.Zero).Transform;

        var paint = Materials.Solid(Palette.HeroBlue);
        var paintDark = Materials.Solid(Palette.HeroBlueDark);
        var accent = Materials.Solid(Palette.HeroOrange);
        var joint = Materials.Solid(Palette.HeroJoint);
        var glass = Materials.Solid(Palette.CarGlass);

        Box(scene, "Chassis", body, paint, new Vector3(0, 0.68f, 0), new Vector3(2.15f, 0.55f, 4.6f));
        Box(scene, "Skirt", body, joint, new Vector3(0, 0.38f, 0), new Vector3(2.2f, 0.14f, 4.3f));
        Box(scene, "Cabin", body, paintDark, new Vector3(0, 1.16f, -0.35f), new Vector3(1.8f, 0.46f, 2.1f));
        Box(scene, "Windscreen", body, glass, new Vector3(0, 1.14f, 0.74f), new Vector3(1.66f, 0.4f, 0.1f), new Vector3(-35, 0, 0));
        Box(scene, "SideGlassL", body, glass, new Vector3(-0.91f, 1.17f, -0.35f), new Vector3(0.02f, 0.3f, 1.8f));
        Box(scene, "SideGlassR", body, glass, new Vector3(0.91f, 1.17f, -0.35f), new Vector3(0.02f, 0.3f, 1.8f));
        // Twin racing stripes make the car's heading obvious from the chase camera.
        Box(scene, "StripeL", body, accent, new Vector3(-0.3f, 0.96f, 1.2f), new Vector3(0.26f, 0.02f, 2.1f));
        Box(scene, "StripeR", body, accent, new Vector3(0.3f, 0.96f, 1.2f), new Vector3(0.26f, 0.02f, 2.1f));
        Box(scene, "RoofStripe", body, accent, new Vector3(0, 1.4f, -0.35f), new Vector3(0.5f, 0.02f, 1.9f));
        Box(scene, "BumperFront", body, joint, new Vector3(0, 0.55f, 2.36f), new Vector3(2.1f, 0.3f, 0.16f));
        Box(scene, "BumperBack", body, joint, new Vector3(0, 0.55f, -2.36f), new Vector3(2.1f, 0.3f, 0.16f));
        Box(scene, "HeadlightL", body, Materials.Glow(Palette.Headlight), new Vector3(-0.72f, 0.78f, 2.31f), new Vector3(0.42f, 0.14f, 0.04f));
        Box(scene, "HeadlightR", body, Materials.Glow(Palette.Headlight), new Vector3(0.72f, 0.78f, 2.31f), new Vector3(0.42f, 0.14f, 0.04f));
        Box(scene, "TaillightL", body, Materials.Glow(Palette.Taillight), new Vector3(-0.72f, 0.8f, -2.31f), new Vector3(0.46f, 0.12f, 0.04f));
        Box(scene, "TaillightR", body, Materials.Glow(Palette.Taillight), new Vector3(0.72f, 0.8f, -2.31f), new Vector3(0.46f, 0.12f, 0.04f));
        Box(scene, "Spoiler", body, accent, new Vector3(0, 1.32f, -2.15f), new Vector3(2.0f, 0.08f, 0.42f));
        Box(scene, "SpoilerStrutL", body, joint, new Vector3(-0.7f, 1.12f, -2.1f), new Vector3(0.08f, 0.36f, 0.2f));
        Box(scene, "SpoilerStrutR", body, joint, new Vector3(0.7f, 1.12f, -2.1f), new Vector3(0.08f, 0.36f, 0.2f));

        AddWheels(scene, wheels, halfTrack: 1.02f, frontZ: 1.45f, backZ: -1.45f, PlayerCarWheelRadius, width: 0.42f, Palette.HeroOrange);

        foreach (var (side, x) in new[] { ("L", -0.55f), ("R", 0.55f) })
        {
            var gun = Pivot(scene, "Gun" + side, guns, new Vector3(x, 1.5f, 0.1f)).Transform;
            Box(scene, "GunMount" + side, gun, joint, new Vector3(0, -0.05f, 0), new Vector3(0.3f, 0.16f, 0.5f));
            Box(scene, "GunBody" + side, gun, paintDark, new Vector3(0, 0.1f, 0.15f), new Vector3(0.26f, 0.22f, 0.7f));
            Barrel(scene, "GunBarrel" + side, gun, joint, new Vector3(0, 0.1f, 0.75f), 0.11f, 0.6f);
            Pivot(scene, "Muzzle" + side, gun, new Vector3(0, 0.1f, 1.08f));
        }
        return root;
    }

    /// <summary>
    /// Four wheels under <paramref name="wheels"/> named by <see cref="WheelNames"/>: a spinning pivot each, with a
    /// ten-sided tyre, a hub cap on its outer face and a spoke bar that shows the spin. A car's wheels are a hand's
    /// width on screen, so the tyre needs no more sides and the hub and spoke only their outer faces (52 triangles a
    /// wheel where full cylinders cost 140).
    /// </summary>
    private static void AddWheels(Scene scene, Transform wheels, float halfTrack, float frontZ, float backZ, float radius, float width, Color hub)
    {
        var tyre = Materials.Solid(Palette.Tyre);
        var hubMaterial = Materials.Solid(hub);
        var spots = new[] { new Vector3(-halfTrack, radius, frontZ), new Vector3(halfTrack, radius, frontZ),
                            new Vector3(-halfTrack, radius, backZ), new Vector3(halfTrack, radius, backZ) };
        for (int i = 0; i < 4; i++)
        {
            var pivot = Pivot(scene, WheelNames[i], wheels, spots[i]).Transform;
            Part(scene, "Tyre", pivot, Shapes.LowCylinder, tyre, Vector3.Zero, new Vector3(radius * 2f, width, radius * 2f), new Vector3(0, 0, 90));
            float outward = spots[i].X < 0 ? -1f : 1f;
            // Rolling about Z turns the cap's +Y face to +X for -90 degrees and to -X for +90: always out of the car.
            var facingOut = new Vector3(0, 0, -90f * outward);
            float face = width * 0.5f + HubProud;
            Part(scene, "Hub", pivot, Shapes.Cap, hubMaterial, new Vector3(outward * face, 0, 0), new Vector3(radius * 1.05f, 1f, radius * 1.05f), facingOut);
            Part(scene, "Spoke", pivot, Primitives.Plane, hubMaterial, new Vector3(outward * (face + HubProud * 0.5f), 0, 0), new Vector3(radius * 1.6f, 1f, 0.12f), facingOut);
        }
    }
}
