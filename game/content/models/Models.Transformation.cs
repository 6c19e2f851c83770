using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Models
{
    /// <summary>Child indices of a transformation animation object (car or beast).</summary>
    public static class TransformationChildren
    {
        /// <summary>Child 0: what the camera follows during a switch.</summary>
        public const int CameraTarget = 0;

        /// <summary>Child 1: the robot's body ("RobotBody1"), hidden and shown by the car animation's events.</summary>
        public const int RobotBody1 = 1;

        /// <summary>Child 2: the robot's loose armour plates ("RobotBody2"), hidden and shown with the body.</summary>
        public const int RobotBody2 = 2;

        /// <summary>Child 3: the form the robot becomes ("CarBody" or "BeastBody"), tiny at rest.</summary>
        public const int Form = 3;

        /// <summary>Child 4: the energy flash at the heart of the switch ("Flash"), tiny at rest.</summary>
        public const int Flash = 4;
    }

    /// <summary>Scale of the destination form and the flash at rest: small enough to vanish, large enough to keep transforms well defined.</summary>
    public const float TransformationHiddenScale = 0.001f;

    /// <summary>
    /// The transformation template's tree: child 0 the car transformation ("CarTransformation"), child 1 the
    /// beast transformation ("BeastTransformation"). Both start inactive; the switch shows one and plays it.
    /// </summary>
    public static GameObject Transformation(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "Transformation", parent);
        CarTransformation(scene, root.Transform).SetActive(false);
        BeastTransformation(scene, root.Transform).SetActive(false);
        return root;
    }

    /// <summary>
    /// The robot-to-car switch: the robot (child 1) and its plates (child 2) fold into the car (child 3, tiny at rest)
    /// through a flash (child 4). Children, in order: 0 "CameraTarget", 1 "RobotBody1", 2 "RobotBody2", 3 "CarBody", 4 "Flash".
    /// </summary>
    public static GameObject CarTransformation(Scene scene, Transform? parent = null) =>
        TransformationObject(scene, parent, "CarTransformation", "CarBody", (s, p) => PlayerCar(s, p));

    /// <summary>
    /// The robot-to-beast switch, laid out like <see cref="CarTransformation"/> with "BeastBody" as child 3.
    /// </summary>
    public static GameObject BeastTransformation(Scene scene, Transform? parent = null) =>
        TransformationObject(scene, parent, "BeastTransformation", "BeastBody", (s, p) => Beast(s, p));

    /// <summary>Loose plates of <see cref="TransformationChildren.RobotBody2"/>, with their rest positions.</summary>
    internal static readonly (string name, Vector3 position, Vector3 size, bool accent)[] TransformationPlates =
    [
        ("PlateBack", new Vector3(0, 2.25f, -0.75f), new Vector3(0.9f, 0.7f, 0.12f), false),
        ("PlateL", new Vector3(-1.05f, 2.0f, 0), new Vector3(0.12f, 0.6f, 0.8f), true),
        ("PlateR", new Vector3(1.05f, 2.0f, 0), new Vector3(0.12f, 0.6f, 0.8f), true),
        ("PlateHood", new Vector3(0, 1.1f, 0.7f), new Vector3(1.0f, 0.1f, 0.7f), false),
    ];

    private static GameObject TransformationObject(Scene scene, Transform? parent, string name, string formName, Func<Scene, Transform, GameObject> form)
    {
        var root = Root(scene, name, parent);
        Pivot(scene, "CameraTarget", root.Transform, new Vector3(0, 2.4f, 0));
        var robot = Robot(scene, root.Transform);
        robot.Name = "RobotBody1";
        var plates = Pivot(scene, "RobotBody2", root.Transform, Vector3.Zero).Transform;
        foreach (var (plate, position, size, accent) in TransformationPlates)
        {
            Box(scene, plate, plates, accent ? Palette.HeroOrange : Palette.HeroBlueDark, position, size);
        }
        var target = form(scene, root.Transform);
        target.Name = formName;
        target.Transform.LocalScale = new Vector3(TransformationHiddenScale);
        var flash = Part(scene, "Flash", root.Transform, Primitives.Sphere, Materials.Effect(Palette.HeroGlow.WithAlpha(0.75f)),
            new Vector3(0, 1.3f, 0), new Vector3(TransformationHiddenScale), default, castShadows: false);
        flash.Name = "Flash";
        return root;
    }
}
