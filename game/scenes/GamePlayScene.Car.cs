using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Vehicle;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>The car's weight: heavy enough to shove traffic cars aside rather than bounce off them.</summary>
    public const float PlayerCarMass = 1200f;

    // The car's body rides clear of the road on its wheel rays, high enough to roll over a kerb, and stops at the
    // cabin's roof: the roof guns stand above it, so their shots start outside the car.
    private static readonly Vector3 CarBodySize = new(2.2f, 0.95f, 4.4f);
    private static readonly Vector3 CarBodyCentre = new(0f, 0.925f, 0f);

    // The driving controls of the car canvas: steering arrows bottom left, pedals round the fire button.
    private const float SteerSize = 120f;
    private const float PedalSize = 112f;
    private static readonly Vector2 SteerLeftCentre = new(95f, -110f);
    private static readonly Vector2 SteerRightCentre = new(245f, -110f);
    private static readonly Vector2 AccelerateCentre = new(-115f, -300f);
    private static readonly Vector2 BrakeCentre = new(-305f, -90f);

    /// <summary>The driving buttons of the car canvas and the vehicle operation each one holds.</summary>
    public static readonly (string button, string operation)[] CarDrivingButtons =
    [
        ("Accelerate", nameof(VehicleController.Accelerate)),
        ("Brake", nameof(VehicleController.Brake)),
        ("SteerLeft", nameof(VehicleController.SteerLeft)),
        ("SteerRight", nameof(VehicleController.SteerRight)),
    ];

    /// <summary>
    /// Makes the car form drivable and armed: its body and vehicle controller (driven by the axes and the car canvas's
    /// pedals and arrows), its twin guns on the car canvas's fire button, and its wreck. Build time; throws naming
    /// what the car or the canvas lacks.
    /// </summary>
    private static PlayerCarController ArmCar(Scene scene, GameObject car, GameObject carCanvas)
    {
        car.AddComponent<Rigidbody>(r => r.mass = PlayerCarMass);

        var wheels = new Transform?[Models.WheelNames.Length];
        var hubs = new Vector3[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = car.Transform.GetChild(Models.PlayerCarChildren.Wheels).Find(Models.WheelNames[i])
                ?? throw new InvalidOperationException($"'{car.Name}' has no wheel '{Models.WheelNames[i]}'");
            wheels[i] = wheel;
            hubs[i] = car.Transform.InverseTransformPoint(wheel.Position);
        }
        var vehicle = car.AddComponent<VehicleController>(v =>
        {
            v.wheels = wheels;
            v.wheelPositions = hubs;
            v.rideHeight = Models.PlayerCarWheelRadius;
        });

        var muzzles = new Transform?[Models.PlayerCarMuzzlePaths.Length];
        for (int i = 0; i < muzzles.Length; i++)
        {
            muzzles[i] = car.Transform.Find(Models.PlayerCarMuzzlePaths[i])
                ?? throw new InvalidOperationException($"'{car.Name}' has no muzzle '{Models.PlayerCarMuzzlePaths[i]}'");
        }
        var guns = car.AddComponent<PlayerCarController>(p =>
        {
            p.player_Bullet = ProjectileTemplates.SmallBullet();
            p.bulletEffect = ProjectileTemplates.MuzzleFlash();
            p.bullets_spawnPoints = muzzles;
            p.deadPlayer = new Template("PlayerCarWreck", s => Models.PlayerCarWreck(s));
        });

        var controls = carCanvas.Transform;
        var fire = controls.Find("Fire")?.GameObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{carCanvas.Name}' has no fire button");
        // Press and release each fire a volley; a tap is a burst of two.
        fire.AddHoldCall(guns, nameof(PlayerCarController.FireBullet));
        Sprite?[] faces = [null, null, Sprites.LeftArrow(), Sprites.RightArrow()];
        string[] labels = ["GAS", "BRAKE", "", ""];
        (Vector2 anchor, Vector2 centre, float size)[] places =
        [
            (BottomRight, AccelerateCentre, PedalSize), (BottomRight, BrakeCentre, PedalSize),
            (BottomLeft, SteerLeftCentre, SteerSize), (BottomLeft, SteerRightCentre, SteerSize),
        ];
        for (int i = 0; i < CarDrivingButtons.Length; i++)
        {
            var (name, operation) = CarDrivingButtons[i];
            var (anchor, centre, size) = places[i];
            MakeButton(scene, name, controls, anchor, centre, size, labels[i], faces[i]).AddHoldCall(vehicle, operation);
        }
        return guns;
    }

    /// <summary>
    /// The two transformation animation objects: child 0 the car's, child 1 the beast's, hidden until a switch plays
    /// them, each with its animator; the car's also hides and shows the robot's bodies on its clips' events.
    /// </summary>
    internal static Template TransformationTemplate() => new("Transformation", scene =>
    {
        var root = Models.Transformation(scene);
        Animations.AttachTransformations(root);
        var car = root.Transform.GetChild(0);
        car.GameObject.AddComponent<RobotToCarTransformationHandler>(h =>
        {
            h.robotBody1 = car.GetChild(Models.TransformationChildren.RobotBody1).GameObject;
            h.robotBody2 = car.GetChild(Models.TransformationChildren.RobotBody2).GameObject;
        });
        return root;
    });
}
