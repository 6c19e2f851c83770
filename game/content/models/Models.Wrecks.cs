using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>How far a wreck's paint goes towards char (0 keeps the colours, 1 is all black).</summary>
    private const float CharAmount = 0.78f;

    /// <summary>The player's robot after its death: collapsed on its knees and face, blackened, with embers. Root "RobotWreck".</summary>
    public static GameObject RobotWreck(Scene scene, Transform? parent = null)
    {
        var root = Robot(scene, parent);
        root.Name = "RobotWreck";
        CollapseMech(root);
        Char(root);
        Embers(scene, root.Transform, new Vector3(0.3f, 1.0f, 0.8f), new Vector3(-0.5f, 0.5f, 1.2f), new Vector3(0.1f, 0.3f, -0.4f));
        return root;
    }

    /// <summary>The robot shooter's wreck, collapsed like the player's robot in its darker red. Root "RobotShooterWreck".</summary>
    public static GameObject RobotShooterWreck(Scene scene, Transform? parent = null)
    {
        var root = RobotShooter(scene, parent);
        root.Name = "RobotShooterWreck";
        CollapseMech(root);
        Char(root);
        Embers(scene, root.Transform, new Vector3(-0.3f, 0.9f, 0.7f), new Vector3(0.6f, 0.4f, 1.0f));
        return root;
    }

    /// <summary>The player's car burnt out: sagging on one side, cabin crushed, a wheel torn off. Root "PlayerCarWreck".</summary>
    public static GameObject PlayerCarWreck(Scene scene, Transform? parent = null)
    {
        var root = PlayerCar(scene, parent);
        root.Name = "PlayerCarWreck";
        WreckCar(root.Transform, crush: 0.6f);
        var gun = root.Transform.Find("Guns/GunR");
        if (gun is not null)
        {
            gun.LocalEulerAngles = new Vector3(25, 30, 70);
            gun.LocalPosition += new Vector3(0.6f, -0.6f, 0);
        }
        Char(root);
        Embers(scene, root.Transform, new Vector3(0.4f, 0.9f, 1.4f), new Vector3(-0.5f, 0.8f, -0.9f));
        return root;
    }

    /// <summary>A traffic car burnt out, in its shape and a charred trace of its paint. Root "TrafficCarWreck".</summary>
    public static GameObject TrafficCarWreck(Scene scene, Transform? parent = null, int variant = 0)
    {
        var root = TrafficCar(scene, parent, variant);
        root.Name = "TrafficCarWreck";
        WreckCar(root.Transform, crush: 0.7f);
        Char(root);
        Embers(scene, root.Transform, new Vector3(0.3f, 0.9f, 1.2f));
        return root;
    }

    /// <summary>The tank destroyed: turret blown askew, barrel drooping, hull tilted. Root "TankWreck".</summary>
    public static GameObject TankWreck(Scene scene, Transform? parent = null)
    {
        var root = Tank(scene, parent);
        root.Name = "TankWreck";
        var t = root.Transform;
        Set(t, "Hull", new Vector3(0, -0.15f, 0), new Vector3(3, 0, 4));
        Set(t, "Turret", new Vector3(0.6f, 1.2f, -0.6f), new Vector3(-8, 35, 14));
        Set(t, "Turret/Barrel", new Vector3(0, 0.42f, 1.4f), new Vector3(22, 0, 0));
        Set(t, "TrackL", new Vector3(-1.6f, -0.1f, 0), new Vector3(0, 0, -6));
        Char(root);
        Embers(scene, t, new Vector3(0, 1.9f, -0.4f), new Vector3(0.9f, 1.5f, 1.0f), new Vector3(-0.8f, 1.4f, -1.8f));
        return root;
    }

    /// <summary>The ground gunner burnt out, its turret knocked off the column. Root "GroundGunnerWreck".</summary>
    public static GameObject GroundGunnerWreck(Scene scene, Transform? parent = null)
    {
        var root = GroundGunner(scene, parent);
        root.Name = "GroundGunnerWreck";
        Set(root.Transform, "Turret", new Vector3(0.7f, 0.55f, -0.3f), new Vector3(20, 40, 35));
        Char(root);
        Embers(scene, root.Transform, new Vector3(0, 1.3f, 0));
        return root;
    }

    /// <summary>Poses a mech biped as fallen: knees buckled, torso slumped forward, head and arms hanging.</summary>
    private static void CollapseMech(GameObject root)
    {
        var t = root.Transform;
        Set(t, BipedPaths.Hips, new Vector3(0, 0.62f, 0.2f), new Vector3(12, 8, 6));
        Set(t, BipedPaths.Torso, null, new Vector3(58, -10, 8));
        Set(t, BipedPaths.Neck, null, new Vector3(30, 25, -15));
        Set(t, BipedPaths.ShoulderL, null, new Vector3(-20, 0, -35));
        Set(t, BipedPaths.ShoulderR, null, new Vector3(40, 0, 25));
        Set(t, BipedPaths.ElbowR, null, new Vector3(50, 0, 0));
        Set(t, BipedPaths.LegL, null, new Vector3(-95, 0, -10));
        Set(t, BipedPaths.KneeL, null, new Vector3(100, 0, 0));
        Set(t, BipedPaths.LegR, null, new Vector3(-70, 0, 15));
        Set(t, BipedPaths.KneeR, null, new Vector3(120, 0, 0));
    }

    /// <summary>Sags a car: the body drops and rolls, the cabin is crushed and the front left wheel lies flat beside it.</summary>
    private static void WreckCar(Transform root, float crush)
    {
        Set(root, "Body", new Vector3(0, -0.22f, 0), new Vector3(-3, 0, 6));
        var cabin = root.Find("Body/Cabin");
        if (cabin is not null)
        {
            cabin.LocalScale = new Vector3(cabin.LocalScale.X * 0.96f, cabin.LocalScale.Y * crush, cabin.LocalScale.Z);
            cabin.LocalPosition -= new Vector3(0, cabin.LocalScale.Y * (1f - crush) * 0.5f, 0);
        }
        var glass = root.Find("Body/Glass");
        glass?.GameObject.SetActive(false);
        var wheel = root.Find("Wheels/" + WheelNames[0]);
        if (wheel is not null)
        {
            wheel.LocalPosition += new Vector3(-1.1f, -0.25f, 0.4f);
            wheel.LocalEulerAngles = new Vector3(0, 20, 85);
        }
        Set(root, "Wheels/" + WheelNames[3], null, new Vector3(0, 0, 12));
    }

    /// <summary>Turns every part of a model to char: colours pushed towards black, glows put out.</summary>
    private static void Char(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.material;
            var colour = m.Emissive != Color.Black ? Palette.CharredLight : Color.Lerp(m.Albedo, Palette.Charred, CharAmount);
            r.material = Materials.Solid(colour);
        }
    }

    /// <summary>Small glowing embers at the given local points, so a wreck reads as freshly burnt.</summary>
    private static void Embers(Scene scene, Transform root, params ReadOnlySpan<Vector3> points)
    {
        var glow = Materials.Glow(Palette.Ember);
        for (int i = 0; i < points.Length; i++)
        {
            Part(scene, "Ember" + i, root, Shapes.TinySphere, glow, points[i], new Vector3(0.22f, 0.14f, 0.22f), default, castShadows: false);
        }
    }

    private static void Set(Transform root, string path, Vector3? position, Vector3 euler)
    {
        var t = root.Find(path) ?? throw new InvalidOperationException($"'{root.Name}' has no part '{path}' to pose");
        if (position is { } p)
        {
            t.LocalPosition = p;
        }
        t.LocalEulerAngles = euler;
    }
}
