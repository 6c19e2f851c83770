using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>Name of the player's robot form; enemies recognise the active form by it.</summary>
    public const string RobotName = "Robot";

    /// <summary>Child indices of the robot's root. Game code reaches these by index, so their order is fixed.</summary>
    public static class RobotChildren
    {
        /// <summary>Child 0: what the follow camera looks at, above the head.</summary>
        public const int CameraTarget = 0;

        /// <summary>Child 1: the animated skeleton with every mesh ("Rig").</summary>
        public const int Rig = 1;

        /// <summary>Child 2: an empty anchor in front of the chest for melee effects and damage zones.</summary>
        public const int Effects = 2;

        /// <summary>Child 3: the ground marker in front of the feet where area moves place their effects.</summary>
        public const int GroundMarker = 3;

        /// <summary>Child 4: the point enemies aim at, mid-chest.</summary>
        public const int AimPoint = 4;
    }

    /// <summary>Paths from the robot's root to its two muzzles (entry 0 left gun, entry 1 right gun); they face forward.</summary>
    public static readonly string[] RobotMuzzlePaths =
        [BipedPaths.ElbowL + "/GunL/MuzzleL", BipedPaths.ElbowR + "/GunR/MuzzleR"];

    /// <summary>
    /// The player's robot, about 3.1 units tall, facing +Z with its feet at the origin. Children, in order:
    /// 0 "CameraTarget", 1 "Rig", 2 "Effects", 3 "GroundMarker", 4 "AimPoint". The rig follows
    /// <see cref="BipedPaths"/>; the forearms hold the guns forward in the rest pose, each gun with a muzzle
    /// ("MuzzleL", "MuzzleR", see <see cref="RobotMuzzlePaths"/>).
    /// </summary>
    public static GameObject Robot(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, RobotName, parent);
        var p = BipedProportions.Mech;
        Pivot(scene, "CameraTarget", root.Transform, new Vector3(0, 2.6f, 0));
        var rig = Biped.Build(scene, root.Transform, p);
        Pivot(scene, "Effects", root.Transform, new Vector3(0, 1.6f, 1.4f));
        Pivot(scene, "GroundMarker", root.Transform, new Vector3(0, 0.02f, 1.2f));
        Pivot(scene, "AimPoint", root.Transform, new Vector3(0, 2.0f, 0));

        var body = Materials.Solid(Palette.HeroBlue);
        var bodyDark = Materials.Solid(Palette.HeroBlueDark);
        var accent = Materials.Solid(Palette.HeroOrange);
        var steel = Materials.Solid(Palette.HeroSteel);
        var joint = Materials.Solid(Palette.HeroJoint);
        var glow = Materials.Glow(Palette.HeroGlow);
        MechBody(scene, rig, p, body, bodyDark, accent, steel, joint, glow, heroic: true);
        return root;
    }

    /// <summary>The meshes of a mech on a biped skeleton; the player's robot and the robot shooter differ by colours and trim.</summary>
    private static void MechBody(Scene scene, Biped rig, BipedProportions p, Material body, Material bodyDark, Material accent,
        Material steel, Material joint, Material glow, bool heroic)
    {
        // Pelvis and waist.
        Box(scene, "Pelvis", rig.Hips.Transform, bodyDark, Vector3.Zero, new Vector3(0.95f, 0.38f, 0.6f));
        Box(scene, "Waist", rig.Torso.Transform, joint, new Vector3(0, 0.2f, 0), new Vector3(0.62f, 0.4f, 0.46f));

        // Chest: a broad block with a bright plate and a glowing core, the robot's silhouette from behind too.
        Box(scene, "Chest", rig.Torso.Transform, body, new Vector3(0, 0.72f, 0), new Vector3(1.3f, 0.8f, 0.78f));
        Box(scene, "ChestPlate", rig.Torso.Transform, accent, new Vector3(0, 0.74f, 0.4f), new Vector3(0.82f, 0.46f, 0.08f));
        Ball(scene, "Core", rig.Torso.Transform, glow, new Vector3(0, 0.74f, 0.45f), new Vector3(0.24f, 0.24f, 0.12f));
        Box(scene, "Backpack", rig.Torso.Transform, bodyDark, new Vector3(0, 0.78f, -0.5f), new Vector3(0.86f, 0.66f, 0.32f));
        Tube(scene, "ExhaustL", rig.Torso.Transform, steel, new Vector3(-0.25f, 1.2f, -0.55f), new Vector3(0.16f, 0.3f, 0.16f));
        Tube(scene, "ExhaustR", rig.Torso.Transform, steel, new Vector3(0.25f, 1.2f, -0.55f), new Vector3(0.16f, 0.3f, 0.16f));

        // Head with a visor slit: the visor's glow makes the facing readable from far away.
        Box(scene, "NeckJoint", rig.Neck.Transform, joint, new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.16f, 0.3f));
        Box(scene, "Head", rig.Neck.Transform, body, new Vector3(0, 0.24f, 0), new Vector3(0.52f, 0.44f, 0.54f));
        Box(scene, "Visor", rig.Neck.Transform, glow, new Vector3(0, 0.27f, 0.27f), new Vector3(0.44f, 0.12f, 0.04f));
        if (heroic)
        {
            Box(scene, "Crest", rig.Neck.Transform, accent, new Vector3(0, 0.5f, 0), new Vector3(0.1f, 0.14f, 0.5f));
            Tube(scene, "Antenna", rig.Neck.Transform, steel, new Vector3(0.2f, 0.6f, -0.15f), new Vector3(0.04f, 0.36f, 0.04f));
        }
        else
        {
            Box(scene, "Jaw", rig.Neck.Transform, joint, new Vector3(0, 0.06f, 0.22f), new Vector3(0.4f, 0.12f, 0.14f));
        }

        MechArm(scene, rig.ShoulderL, rig.ElbowL, "L", -1f, body, accent, steel, joint, heroic);
        MechArm(scene, rig.ShoulderR, rig.ElbowR, "R", 1f, body, accent, steel, joint, heroic);
        MechLeg(scene, rig.LegL, rig.KneeL, "L", p, body, accent, steel, joint);
        MechLeg(scene, rig.LegR, rig.KneeR, "R", p, body, accent, steel, joint);
    }

    private static void MechArm(Scene scene, GameObject shoulder, GameObject elbow, string side, float outward,
        Material body, Material accent, Material steel, Material joint, bool heroic)
    {
        var s = shoulder.Transform;
        Box(scene, "ShoulderPad" + side, s, heroic ? accent : body, new Vector3(0.08f * outward, 0.06f, 0), new Vector3(0.5f, 0.38f, 0.6f));
        Box(scene, "UpperArm" + side, s, steel, new Vector3(0, -0.36f, 0), new Vector3(0.28f, 0.6f, 0.3f));
        var e = elbow.Transform;
        Ball(scene, "ElbowJoint" + side, e, joint, Vector3.Zero, new Vector3(0.32f, 0.32f, 0.32f));
        // Forearm and gun point forward in the rest pose: the robot always reads as armed.
        Box(scene, "Forearm" + side, e, body, new Vector3(0, 0, 0.32f), new Vector3(0.34f, 0.34f, 0.7f));
        var gun = Pivot(scene, "Gun" + side, e, new Vector3(0, -0.02f, 0.62f));
        Barrel(scene, "Barrel" + side, gun.Transform, joint, new Vector3(0, 0, 0.22f), 0.17f, 0.55f);
        Barrel(scene, "BarrelTip" + side, gun.Transform, heroic ? accent : steel, new Vector3(0, 0, 0.5f), 0.2f, 0.08f);
        Pivot(scene, "Muzzle" + side, gun.Transform, new Vector3(0, 0, 0.56f));
    }

    private static void MechLeg(Scene scene, GameObject leg, GameObject knee, string side, BipedProportions p,
        Material body, Material accent, Material steel, Material joint)
    {
        var l = leg.Transform;
        Ball(scene, "HipJoint" + side, l, joint, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.34f));
        Box(scene, "Thigh" + side, l, steel, new Vector3(0, -p.ThighLength / 2f, 0), new Vector3(0.36f, p.ThighLength * 0.9f, 0.42f));
        var k = knee.Transform;
        Box(scene, "KneePad" + side, k, accent, new Vector3(0, 0.02f, 0.2f), new Vector3(0.3f, 0.26f, 0.12f));
        Box(scene, "Shin" + side, k, body, new Vector3(0, -p.ShinLength * 0.45f, 0), new Vector3(0.38f, p.ShinLength * 0.8f, 0.44f));
        Box(scene, "Foot" + side, k, joint, new Vector3(0, -p.ShinLength + 0.09f, 0.1f), new Vector3(0.46f, 0.18f, 0.74f));
    }
}
