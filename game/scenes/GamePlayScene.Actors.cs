using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    public const string PlayerTag = "Player";

    private sealed record Forms(GameObject Robot, GameObject Beast, GameObject Car);

    /// <summary>The three player forms: the robot in play as built (the first level starts with it), the beast
    /// and the car waiting hidden for a form switch.</summary>
    private static Forms BuildForms(Scene scene, City city)
    {
        var start = city.PlayerPosition.Transform.GetChild(0).Position;

        var robot = Models.Robot(scene);
        robot.Tag = PlayerTag;
        robot.Transform.Position = start;
        // The controller is the robot's collider too: enemies' shots and triggers meet it like any capsule.
        robot.AddComponent<CharacterController>(c => { c.radius = 0.8f; c.height = 3.1f; c.center = new Vector3(0, 1.55f, 0); c.stepOffset = 0.4f; });
        robot.AddComponent<RobotMovement>();
        robot.AddComponent<AudioSource>(a => a.playOnAwake = false);

        var beast = Models.Beast(scene);
        beast.Tag = PlayerTag;
        beast.Transform.Position = start;
        beast.AddComponent<CapsuleCollider>(c => { c.radius = 1.1f; c.height = 4.2f; c.direction = 2; c.center = new Vector3(0, 1.4f, 0); });
        beast.AddComponent<AudioSource>(a => a.playOnAwake = false);
        beast.SetActive(false);

        var car = Models.PlayerCar(scene);
        car.Tag = PlayerTag;
        car.Transform.Position = start;
        car.AddComponent<BoxCollider>(b => { b.size = CarBodySize; b.center = CarBodyCentre; });
        car.AddComponent<AudioSource>(a => a.playOnAwake = false);
        car.SetActive(false);
        foreach (var form in new[] { robot, beast, car })
        {
            form.AddComponent<GunAim>(a => a.sightLayers = Physics.AllLayers & ~Physics.LayerMask(ProjectileTemplates.PlayerShotLayer));
        }
        return new Forms(robot, beast, car);
    }

    /// <summary>The explosion left where the robot dies.</summary>
    private static Template BlastTemplate() => new("Blast", scene => Effects.Explosion(scene, size: 2f)) { Reusable = true };
}
