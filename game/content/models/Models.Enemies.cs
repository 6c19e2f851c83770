using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>Tag the ground gunner's first child carries, so its death can light the sparks and break it apart.</summary>
    public const string SparkEffectTag = "SparkEffect";

    /// <summary>Path from the robot shooter's root to its muzzle (the right-hand cannon).</summary>
    public const string RobotShooterMuzzlePath = BipedPaths.ElbowR + "/GunR/MuzzleR";

    /// <summary>
    /// The robot shooter: a red mech on the same skeleton as the player's robot (so it shares its clips), darker,
    /// without the crest, with a red visor and a shoulder launcher. Children, in order: 0 "Rig", 1 "HealthBarAnchor"
    /// (above the head, for the floating health bar), 2 "AimPoint". Muzzle: <see cref="RobotShooterMuzzlePath"/>.
    /// </summary>
    public static GameObject RobotShooter(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "RobotShooter", parent);
        var p = BipedProportions.Mech;
        var rig = Biped.Build(scene, root.Transform, p);
        Pivot(scene, "HealthBarAnchor", root.Transform, new Vector3(0, 3.7f, 0));
        Pivot(scene, "AimPoint", root.Transform, new Vector3(0, 2.0f, 0));
        var body = Materials.Solid(Palette.ShooterRed);
        var bodyDark = Materials.Solid(Palette.ShooterRedDark);
        var metal = Materials.Solid(Palette.EnemyMetal);
        var steel = Materials.Solid(Palette.Metal);
        var glow = Materials.Glow(Palette.ShooterGlow);
        MechBody(scene, rig, p, body, bodyDark, bodyDark, steel, metal, glow, heroic: false);
        // A missile box on the left shoulder breaks the mirror symmetry of the player's robot.
        var pod = Pivot(scene, "Launcher", rig.Torso.Transform, new Vector3(-0.55f, 1.3f, -0.2f)).Transform;
        Box(scene, "LauncherBox", pod, metal, Vector3.Zero, new Vector3(0.5f, 0.36f, 0.6f));
        Box(scene, "LauncherFace", pod, glow, new Vector3(0, 0, 0.31f), new Vector3(0.36f, 0.22f, 0.02f));
        return root;
    }

    /// <summary>Paths from the ground gunner's root to its muzzles, fired in this order.</summary>
    public static readonly string[] GroundGunnerMuzzlePaths =
        ["Turret/GunL/MuzzleL", "Turret/GunR/MuzzleR"];

    /// <summary>
    /// The ground gunner: an olive twin-gun turret on a squat tracked base, about 2.6 high. Children, in order:
    /// 0 "Sparks" (tagged <see cref="SparkEffectTag"/>, inactive: the death lights it), 1 "Base", 2 "Turret"
    /// (yaw pivot with the guns and muzzles, see <see cref="GroundGunnerMuzzlePaths"/>), 3 "HealthBarAnchor".
    /// Base and turret are built of separate named pieces so a death can throw them apart.
    /// </summary>
    public static GameObject GroundGunner(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "GroundGunner", parent);
        var sparks = Effects.Sparks(scene, root.Transform, looping: true);
        sparks.Name = "Sparks";
        sparks.Tag = SparkEffectTag;
        sparks.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        sparks.SetActive(false);

        var olive = Materials.Solid(Palette.GunnerOlive);
        var oliveDark = Materials.Solid(Palette.GunnerOliveDark);
        var metal = Materials.Solid(Palette.EnemyMetal);
        var track = Materials.Solid(Palette.TankTrack);
        var glow = Materials.Glow(Palette.ShooterGlow);

        var baseRoot = Pivot(scene, "Base", root.Transform, Vector3.Zero).Transform;
        Box(scene, "TrackL", baseRoot, track, new Vector3(-0.85f, 0.3f, 0), new Vector3(0.5f, 0.6f, 2.2f));
        Box(scene, "TrackR", baseRoot, track, new Vector3(0.85f, 0.3f, 0), new Vector3(0.5f, 0.6f, 2.2f));
        Box(scene, "Platform", baseRoot, oliveDark, new Vector3(0, 0.7f, 0), new Vector3(1.5f, 0.4f, 1.9f));
        Tube(scene, "Column", baseRoot, metal, new Vector3(0, 1.05f, 0), new Vector3(0.7f, 0.4f, 0.7f));

        var turret = Pivot(scene, "Turret", root.Transform, new Vector3(0, 1.3f, 0)).Transform;
        Box(scene, "Housing", turret, olive, new Vector3(0, 0.35f, -0.05f), new Vector3(1.3f, 0.75f, 1.3f));
        Box(scene, "Visor", turret, glow, new Vector3(0, 0.48f, 0.61f), new Vector3(0.7f, 0.14f, 0.04f));
        Box(scene, "Armour", turret, oliveDark, new Vector3(0, 0.78f, -0.1f), new Vector3(1.0f, 0.14f, 1.0f));
        foreach (var (side, x) in new[] { ("L", -0.8f), ("R", 0.8f) })
        {
            var gun = Pivot(scene, "Gun" + side, turret, new Vector3(x, 0.35f, 0.2f)).Transform;
            Box(scene, "Breech" + side, gun, metal, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.7f));
            Barrel(scene, "Barrel" + side, gun, metal, new Vector3(0, 0, 0.75f), 0.14f, 0.9f);
            Barrel(scene, "Flash" + side, gun, oliveDark, new Vector3(0, 0, 1.18f), 0.2f, 0.12f);
            Pivot(scene, "Muzzle" + side, gun, new Vector3(0, 0, 1.26f));
        }
        Pivot(scene, "HealthBarAnchor", root.Transform, new Vector3(0, 3.0f, 0));
        return root;
    }

    /// <summary>Path from the tank's root to its muzzle (the rocket's start and direction).</summary>
    public const string TankMuzzlePath = "Turret/Barrel/Muzzle";

    /// <summary>
    /// The tank: a dark green hull on grey tracks with a turret and a long barrel, about 5.4 long and 2.6 high.
    /// Children, in order: 0 "Hull", 1 "TrackL", 2 "TrackR", 3 "Turret" (with "Barrel" and its "Muzzle",
    /// see <see cref="TankMuzzlePath"/>), 4 "HealthBarAnchor".
    /// </summary>
    public static GameObject Tank(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "Tank", parent);
        var green = Materials.Solid(Palette.TankGreen);
        var greenDark = Materials.Solid(Palette.Darken(Palette.TankGreen, 0.3f));
        var grey = Materials.Solid(Palette.TankGrey);
        var track = Materials.Solid(Palette.TankTrack);
        var metal = Materials.Solid(Palette.EnemyMetal);

        var hull = Pivot(scene, "Hull", root.Transform, Vector3.Zero).Transform;
        Box(scene, "HullLower", hull, greenDark, new Vector3(0, 0.75f, 0), new Vector3(2.5f, 0.6f, 5.0f));
        Box(scene, "HullUpper", hull, green, new Vector3(0, 1.2f, -0.1f), new Vector3(2.9f, 0.35f, 4.6f));
        Box(scene, "Glacis", hull, green, new Vector3(0, 1.02f, 2.45f), new Vector3(2.5f, 0.3f, 0.6f), new Vector3(30, 0, 0));
        Box(scene, "Engine", hull, metal, new Vector3(0, 1.42f, -1.9f), new Vector3(1.8f, 0.12f, 0.8f));

        foreach (var (side, x) in new[] { ("L", -1.45f), ("R", 1.45f) })
        {
            var t = Pivot(scene, "Track" + side, root.Transform, new Vector3(x, 0, 0)).Transform;
            Box(scene, "Belt", t, track, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.9f, 5.2f));
            Box(scene, "Fender", t, grey, new Vector3(0, 1.0f, 0), new Vector3(0.8f, 0.1f, 5.3f));
            for (int i = 0; i < 5; i++)
            {
                Axle(scene, "Roller" + i, t, grey, new Vector3(x < 0 ? -0.36f : 0.36f, 0.42f, -2.0f + i), 0.6f, 0.06f);
            }
        }

        var turret = Pivot(scene, "Turret", root.Transform, new Vector3(0, 1.4f, -0.3f)).Transform;
        Box(scene, "TurretBody", turret, green, new Vector3(0, 0.4f, 0), new Vector3(2.0f, 0.75f, 2.4f));
        Box(scene, "Mantlet", turret, grey, new Vector3(0, 0.42f, 1.28f), new Vector3(0.9f, 0.55f, 0.3f));
        Tube(scene, "Hatch", turret, grey, new Vector3(-0.45f, 0.85f, -0.3f), new Vector3(0.6f, 0.14f, 0.6f));
        Tube(scene, "Antenna", turret, metal, new Vector3(0.75f, 1.35f, -0.9f), new Vector3(0.04f, 1.2f, 0.04f));
        var barrel = Pivot(scene, "Barrel", turret, new Vector3(0, 0.42f, 1.4f)).Transform;
        Barrel(scene, "Tube", barrel, grey, new Vector3(0, 0, 1.3f), 0.24f, 2.6f);
        Barrel(scene, "Brake", barrel, metal, new Vector3(0, 0, 2.65f), 0.36f, 0.3f);
        Pivot(scene, "Muzzle", barrel, new Vector3(0, 0, 2.85f));

        Pivot(scene, "HealthBarAnchor", root.Transform, new Vector3(0, 3.4f, 0));
        return root;
    }

    /// <summary>Child indices of the zombie's root.</summary>
    public static class ZombieChildren
    {
        public const int Rig = 0;
        public const int HealthBarAnchor = 1;

        /// <summary>Child 2: where a hit's blood appears (the chest).</summary>
        public const int BloodAnchor = 2;
    }

    /// <summary>Path from the zombie's root to its claw (the right hand), where its hurting trigger goes.</summary>
    public const string ZombieClawPath = BipedPaths.ElbowR + "/Claw";

    /// <summary>
    /// A zombie: sickly green skin, ragged clothes, glowing eyes, hunched, about 2 units tall. Children, in order:
    /// 0 "Rig", 1 "HealthBarAnchor", 2 "BloodAnchor". The right hand is the "Claw" (<see cref="ZombieClawPath"/>).
    /// <paramref name="variant"/> picks the rags' colours.
    /// </summary>
    public static GameObject Zombie(Scene scene, Transform? parent = null, int variant = 0)
    {
        var root = Root(scene, "Zombie", parent);
        var p = BipedProportions.Ghoul;
        var rig = Biped.Build(scene, root.Transform, p);
        Pivot(scene, "HealthBarAnchor", root.Transform, new Vector3(0, 2.5f, 0));
        Pivot(scene, "BloodAnchor", root.Transform, new Vector3(0, 1.45f, 0.2f));
        var skin = Materials.Solid(variant % 2 == 0 ? Palette.ZombieSkin : Palette.ZombieSkinDark);
        var shirt = Materials.Solid(Palette.Darken(Palette.Pick(Palette.ShirtColours, variant + 2), 0.45f));
        var rags = Materials.Solid(Palette.ZombieRags);
        var eye = Materials.Glow(Palette.ZombieEye);
        HumanBody(scene, rig, p, skin, shirt, rags, Materials.Solid(Palette.Shoe), hair: null, bulk: 1.1f);
        Box(scene, "Torn", rig.Torso.Transform, skin, new Vector3(0.12f, 0.38f, 0.17f), new Vector3(0.2f, 0.22f, 0.04f));
        Box(scene, "EyeL", rig.Neck.Transform, eye, new Vector3(-0.08f, 0.2f, 0.16f), new Vector3(0.06f, 0.04f, 0.02f));
        Box(scene, "EyeR", rig.Neck.Transform, eye, new Vector3(0.08f, 0.2f, 0.16f), new Vector3(0.06f, 0.04f, 0.02f));
        var claw = Pivot(scene, "Claw", rig.ElbowR.Transform, new Vector3(0, -0.4f, 0)).Transform;
        Box(scene, "Nails", claw, Materials.Solid(Palette.ZombieSkinDark), new Vector3(0, -0.06f, 0.02f), new Vector3(0.16f, 0.1f, 0.14f));
        // Hunch the torso in the rest pose; the clips animate around it.
        rig.Torso.Transform.LocalEulerAngles = new Vector3(ZombieHunch, 0, 0);
        return root;
    }

    /// <summary>Forward lean of the zombie's torso at rest, in degrees; its clips keep it.</summary>
    public const float ZombieHunch = 18f;
}
