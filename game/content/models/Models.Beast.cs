using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>Name of the player's beast form; enemies recognise the active form by it.</summary>
    public const string BeastName = "Grolt";

    /// <summary>Child indices of the beast's root; fixed because game code reaches them by index.</summary>
    public static class BeastChildren
    {
        /// <summary>Child 0: what the follow camera looks at, above the shoulders.</summary>
        public const int CameraTarget = 0;

        /// <summary>Child 1: the animated skeleton with every mesh ("Rig").</summary>
        public const int Rig = 1;

        /// <summary>Child 2: an empty anchor at the jaws for the head's damage zone and its effects.</summary>
        public const int Effects = 2;

        /// <summary>Child 3: a ground marker under the chest.</summary>
        public const int GroundMarker = 3;

        /// <summary>Child 4: the point enemies aim at, mid-body.</summary>
        public const int AimPoint = 4;
    }

    /// <summary>Joint paths of the beast, for its clips.</summary>
    public static class BeastPaths
    {
        public const string Body = "Rig/Body";
        public const string Neck = "Rig/Body/Neck";
        public const string Head = "Rig/Body/Neck/Head";
        public const string Jaw = "Rig/Body/Neck/Head/Jaw";
        public const string Tail = "Rig/Body/Tail";
        public const string LegFL = "Rig/Body/LegFL";
        public const string LegFR = "Rig/Body/LegFR";
        public const string LegBL = "Rig/Body/LegBL";
        public const string LegBR = "Rig/Body/LegBR";
        public const string KneeFL = "Rig/Body/LegFL/KneeFL";
        public const string KneeFR = "Rig/Body/LegFR/KneeFR";
        public const string KneeBL = "Rig/Body/LegBL/KneeBL";
        public const string KneeBR = "Rig/Body/LegBR/KneeBR";
    }

    /// <summary>Pitch of the beast's tail at rest, in degrees: raised behind it.</summary>
    public const float BeastTailRest = 25f;

    /// <summary>Height of the beast's body joint above the ground in the rest pose.</summary>
    public const float BeastBodyHeight = 1.55f;

    /// <summary>Paths from the beast's root to its two shoulder-gun muzzles (entry 0 left, entry 1 right).</summary>
    public static readonly string[] BeastMuzzlePaths = ["Rig/Body/GunL/MuzzleL", "Rig/Body/GunR/MuzzleR"];

    /// <summary>
    /// The player's beast, a four-legged mech cat about 4.4 units long and 2.4 high, in the robot's colours.
    /// Children, in order: 0 "CameraTarget", 1 "Rig", 2 "Effects", 3 "GroundMarker", 4 "AimPoint". Shoulder guns
    /// carry the muzzles (<see cref="BeastMuzzlePaths"/>); joints are listed in <see cref="BeastPaths"/>.
    /// </summary>
    public static GameObject Beast(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, BeastName, parent);
        Pivot(scene, "CameraTarget", root.Transform, new Vector3(0, 2.3f, 0));
        var rig = Pivot(scene, "Rig", root.Transform, Vector3.Zero);
        Pivot(scene, "Effects", root.Transform, new Vector3(0, 1.4f, 2.8f));
        Pivot(scene, "GroundMarker", root.Transform, new Vector3(0, 0.02f, 1.0f));
        Pivot(scene, "AimPoint", root.Transform, new Vector3(0, 1.6f, 0.2f));

        var armour = Materials.Solid(Palette.HeroBlue);
        var armourDark = Materials.Solid(Palette.HeroBlueDark);
        var accent = Materials.Solid(Palette.HeroOrange);
        var steel = Materials.Solid(Palette.HeroSteel);
        var joint = Materials.Solid(Palette.HeroJoint);
        var glow = Materials.Glow(Palette.HeroGlow);

        var body = Pivot(scene, "Body", rig.Transform, new Vector3(0, BeastBodyHeight, 0)).Transform;
        Box(scene, "Chest", body, armour, new Vector3(0, 0.12f, 0.75f), new Vector3(1.45f, 0.95f, 1.35f));
        Box(scene, "Belly", body, joint, new Vector3(0, -0.05f, -0.35f), new Vector3(1.0f, 0.66f, 1.2f));
        Box(scene, "Haunch", body, armour, new Vector3(0, 0.06f, -1.2f), new Vector3(1.35f, 0.85f, 0.95f));
        // Orange spine plates: the beast's top line is what the camera behind and above sees most.
        for (int i = 0; i < 4; i++)
        {
            float z = 1.05f - i * 0.62f;
            Box(scene, "SpinePlate" + i, body, accent, new Vector3(0, 0.64f - i * 0.03f, z), new Vector3(0.34f, 0.12f, 0.42f), new Vector3(-8, 0, 0));
        }
        Box(scene, "FlankL", body, armourDark, new Vector3(-0.7f, 0.05f, -0.3f), new Vector3(0.1f, 0.5f, 1.1f));
        Box(scene, "FlankR", body, armourDark, new Vector3(0.7f, 0.05f, -0.3f), new Vector3(0.1f, 0.5f, 1.1f));

        // Shoulder guns, pointing forward over the head.
        foreach (var (side, x) in new[] { ("L", -0.62f), ("R", 0.62f) })
        {
            var gun = Pivot(scene, "Gun" + side, body, new Vector3(x, 0.72f, 0.9f)).Transform;
            Box(scene, "GunHousing" + side, gun, armourDark, new Vector3(0, 0, 0), new Vector3(0.32f, 0.3f, 0.6f));
            Barrel(scene, "GunBarrel" + side, gun, joint, new Vector3(0, 0, 0.55f), 0.14f, 0.6f);
            Barrel(scene, "GunTip" + side, gun, accent, new Vector3(0, 0, 0.85f), 0.18f, 0.08f);
            Pivot(scene, "Muzzle" + side, gun, new Vector3(0, 0, 0.92f));
        }

        // Neck and head: a wedge skull with glowing eyes and a jaw that can open.
        // The head is carried low and forward, a hunting cat's, so the beast reads as a predator, not a cow.
        var neck = Pivot(scene, "Neck", body, new Vector3(0, 0.3f, 1.45f)).Transform;
        Box(scene, "NeckArmour", neck, armourDark, new Vector3(0, 0.02f, 0.28f), new Vector3(0.62f, 0.5f, 0.66f), new Vector3(-10, 0, 0));
        var head = Pivot(scene, "Head", neck, new Vector3(0, 0.05f, 0.7f)).Transform;
        Box(scene, "Skull", head, armour, new Vector3(0, 0.02f, 0.25f), new Vector3(0.82f, 0.56f, 0.8f));
        Box(scene, "Brow", head, accent, new Vector3(0, 0.3f, 0.45f), new Vector3(0.84f, 0.1f, 0.34f));
        Box(scene, "Snout", head, armour, new Vector3(0, -0.05f, 0.78f), new Vector3(0.58f, 0.36f, 0.4f));
        Box(scene, "EyeL", head, glow, new Vector3(-0.26f, 0.14f, 0.66f), new Vector3(0.16f, 0.08f, 0.04f));
        Box(scene, "EyeR", head, glow, new Vector3(0.26f, 0.14f, 0.66f), new Vector3(0.16f, 0.08f, 0.04f));
        Cone(scene, "EarL", head, accent, new Vector3(-0.3f, 0.44f, 0.05f), new Vector3(0.2f, 0.36f, 0.2f), new Vector3(-15, 0, -12));
        Cone(scene, "EarR", head, accent, new Vector3(0.3f, 0.44f, 0.05f), new Vector3(0.2f, 0.36f, 0.2f), new Vector3(-15, 0, 12));
        var jaw = Pivot(scene, "Jaw", head, new Vector3(0, -0.24f, 0.15f)).Transform;
        Box(scene, "JawPlate", jaw, joint, new Vector3(0, -0.06f, 0.42f), new Vector3(0.56f, 0.16f, 0.8f));
        Box(scene, "Fangs", jaw, steel, new Vector3(0, 0.06f, 0.74f), new Vector3(0.44f, 0.1f, 0.08f));

        // Tail: a segmented whip that sways with the gait.
        var tail = Pivot(scene, "Tail", body, new Vector3(0, 0.3f, -1.65f), new Vector3(BeastTailRest, 0, 0)).Transform;
        Tube(scene, "TailBase", tail, armourDark, new Vector3(0, 0, -0.45f), new Vector3(0.22f, 0.9f, 0.22f), new Vector3(90, 0, 0));
        Box(scene, "TailTip", tail, accent, new Vector3(0, 0, -0.98f), new Vector3(0.26f, 0.14f, 0.3f));

        BeastLeg(scene, body, "FL", new Vector3(-0.62f, -0.2f, 1.0f), armour, accent, steel, joint);
        BeastLeg(scene, body, "FR", new Vector3(0.62f, -0.2f, 1.0f), armour, accent, steel, joint);
        BeastLeg(scene, body, "BL", new Vector3(-0.6f, -0.2f, -1.2f), armour, accent, steel, joint);
        BeastLeg(scene, body, "BR", new Vector3(0.6f, -0.2f, -1.2f), armour, accent, steel, joint);
        return root;
    }

    private static void BeastLeg(Scene scene, Transform body, string id, Vector3 at, Material armour, Material accent, Material steel, Material joint)
    {
        var leg = Pivot(scene, "Leg" + id, body, at).Transform;
        Ball(scene, "Hip" + id, leg, joint, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.42f));
        Box(scene, "UpperLeg" + id, leg, armour, new Vector3(0, -0.32f, 0), new Vector3(0.4f, 0.7f, 0.46f));
        var knee = Pivot(scene, "Knee" + id, leg, new Vector3(0, -0.68f, 0)).Transform;
        Box(scene, "LowerLeg" + id, knee, steel, new Vector3(0, -0.3f, 0), new Vector3(0.3f, 0.6f, 0.34f));
        Box(scene, "Paw" + id, knee, joint, new Vector3(0, -0.58f, 0.12f), new Vector3(0.52f, 0.2f, 0.62f));
        Box(scene, "Claws" + id, knee, accent, new Vector3(0, -0.62f, 0.46f), new Vector3(0.46f, 0.1f, 0.1f));
    }
}
