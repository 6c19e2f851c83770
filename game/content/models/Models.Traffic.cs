/*
 * Builds civilian cars out of boxes, wheels and one empty anchor. The variant overload turns an
 * integer into a shape and a paint, then hands both to the overload that builds the object tree
 * from a row of dimensions. Part names matter beyond this code: WreckCar finds "Body",
 * "Body/Cabin", "Body/Glass" and the wheels by path, skipping a missing cabin or glass but
 * throwing when "Body" is gone.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

/// <summary>The shapes of traffic car.</summary>
public enum TrafficCarKind
{
    /// <summary>
    /// Declaration order feeds the variant arithmetic in TrafficCar, so inserting or moving a
    /// member changes which car an existing variant number gives. A sixth member would also raise
    /// TrafficCarVariants from 15 to 18.
    /// </summary>
    Sedan,
    Hatchback,
    Van,
    Taxi,
    Pickup,
}

public static partial class Models
{
    /// <summary>Name of the traffic car's sensor child, which the traffic package's car looks up by name.</summary>
    public const string PlayerSensorName = "Player Sensor";

    /// <summary>How many looks <see cref="TrafficCar(Scene, Transform?, int)"/> cycles through.</summary>
    public static int TrafficCarVariants => Enum.GetValues<TrafficCarKind>().Length * 3;

    /// <summary>Traffic car number <paramref name="variant"/> (any integer): shape and paint picked from the variant.</summary>
    public static GameObject TrafficCar(Scene scene, Transform? parent = null, int variant = 0)
    {
        var kinds = Enum.GetValues<TrafficCarKind>();
        int v = Math.Abs(variant);
        var kind = kinds[v % kinds.Length];
        // Adding v / kinds.Length moves the paint index by 6, not 5, between two cars of one
        // shape. Variants 2, 7 and 12 are vans with paint indices 2, 8 and 14. Taxis ignore the
        // index and stay yellow.
        var paint = kind == TrafficCarKind.Taxi ? Palette.MarkingYellow : Palette.Pick(Palette.CarColours, v / kinds.Length + v);
        return TrafficCar(scene, parent, kind, paint);
    }

    /// <summary>
    /// A civilian car facing +Z with its wheels on the ground at the origin. Children, in order: 0 "Body",
    /// 1 "Wheels" (named by <see cref="WheelNames"/>), 2 "Player Sensor" (an empty in front of the bumper).
    /// </summary>
    public static GameObject TrafficCar(Scene scene, Transform? parent, TrafficCarKind kind, Color paint)
    {
        var root = Root(scene, "TrafficCar" + kind, parent);
        var body = Pivot(scene, "Body", root.Transform, Vector3.Zero).Transform;
        var wheels = Pivot(scene, "Wheels", root.Transform, Vector3.Zero).Transform;
        var shell = Materials.Solid(paint);
        var glass = Materials.Solid(Palette.CarGlass);
        var dark = Materials.Solid(Palette.Darken(paint, 0.55f));
        // Sedan and Taxi share the last row, as would a new kind without its own. roofLine is
        // measured from the ground and includes the cabin, so bodyTop below is 1.6 - 0.6 = 1.0 for
        // a sedan.
        var (length, width, cabinLength, cabinHeight, cabinZ, roofLine) = kind switch
        {
            TrafficCarKind.Hatchback => (3.8f, 1.8f, 1.9f, 0.62f, -0.3f, 1.62f),
            TrafficCarKind.Van => (4.8f, 2.0f, 3.7f, 1.15f, -0.45f, 2.35f),
            TrafficCarKind.Pickup => (5.0f, 2.0f, 1.6f, 0.72f, 0.35f, 1.95f),
            _ => (4.4f, 1.85f, 2.1f, 0.6f, -0.2f, 1.6f),
        };
        float half = length / 2f;
        float bodyTop = roofLine - cabinHeight;
        // The shell spans from 0.35 above the ground up to bodyTop, where the cabin begins: a
        // sedan's is 0.65 high and centred at 0.675.
        Box(scene, "Shell", body, shell, new Vector3(0, (bodyTop + 0.35f) / 2f, 0), new Vector3(width, bodyTop - 0.35f, length));
        Box(scene, "Cabin", body, shell, new Vector3(0, bodyTop + cabinHeight / 2f, cabinZ), new Vector3(width - 0.12f, cabinHeight, cabinLength));
        // Slightly wider and longer than the cabin, so the glass shows through its sides and ends,
        // while 60% of the height leaves paint above and below.
        Box(scene, "Glass", body, glass, new Vector3(0, bodyTop + cabinHeight * 0.5f, cabinZ), new Vector3(width - 0.06f, cabinHeight * 0.6f, cabinLength + 0.04f));
        Box(scene, "Bumpers", body, dark, new Vector3(0, 0.45f, 0), new Vector3(width + 0.04f, 0.22f, length + 0.1f));
        Box(scene, "HeadlightL", body, Materials.Glow(Palette.Headlight), new Vector3(-width * 0.32f, bodyTop - 0.2f, half + 0.01f), new Vector3(0.34f, 0.14f, 0.04f));
        Box(scene, "HeadlightR", body, Materials.Glow(Palette.Headlight), new Vector3(width * 0.32f, bodyTop - 0.2f, half + 0.01f), new Vector3(0.34f, 0.14f, 0.04f));
        Box(scene, "Taillights", body, Materials.Glow(Palette.Taillight), new Vector3(0, bodyTop - 0.2f, -half - 0.01f), new Vector3(width * 0.8f, 0.12f, 0.04f));
        if (kind == TrafficCarKind.Taxi)
        {
            Box(scene, "TaxiSign", body, Materials.Glow(Palette.FlashWhite), new Vector3(0, roofLine + 0.12f, cabinZ), new Vector3(0.7f, 0.22f, 0.3f));
            Box(scene, "Checker", body, Materials.Solid(Palette.HeroJoint), new Vector3(0, bodyTop - 0.05f, 0), new Vector3(width + 0.02f, 0.12f, length * 0.6f));
        }
        if (kind == TrafficCarKind.Pickup)
        {
            Box(scene, "BedFloor", body, dark, new Vector3(0, bodyTop - 0.05f, -half + 1.0f), new Vector3(width - 0.3f, 0.05f, 1.9f));
        }
        AddWheels(scene, wheels, halfTrack: width / 2f - 0.08f, frontZ: half - 0.85f, backZ: -half + 0.85f, radius: 0.38f, width: 0.3f, Palette.Hubcap);
        // Created last to stay child 2, half a unit ahead of the shell: z = 2.7 for a sedan.
        Pivot(scene, PlayerSensorName, root.Transform, new Vector3(0, 0.8f, half + 0.5f));
        return root;
    }
}
