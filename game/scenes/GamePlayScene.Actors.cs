using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    public const string PlayerTag = "Player";

    private const int CivilianCount = 10;

    private sealed record Forms(GameObject Robot, GameObject Beast, GameObject Car);

    /// <summary>The three player forms: the robot in play as built (the first level starts with it), the beast
    /// and the car waiting hidden for a form switch.</summary>
    private static Forms BuildForms(Scene scene, City city)
    {
        var start = city.PlayerPosition.Transform.GetChild(0).Position;

        var robot = Models.Robot(scene);
        robot.Tag = PlayerTag;
        robot.Transform.Position = start;
        robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.8f; c.height = 3.1f; c.center = new Vector3(0, 1.55f, 0); });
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
        car.AddComponent<BoxCollider>(b => { b.size = new Vector3(2.2f, 1.6f, 4.4f); b.center = new Vector3(0, 0.9f, 0); });
        car.AddComponent<AudioSource>(a => a.playOnAwake = false);
        car.SetActive(false);
        return new Forms(robot, beast, car);
    }

    /// <summary>
    /// The enemy kinds the spawner draws from, one template each, every copy carrying the spawn point it was
    /// placed at. Each is the kind's model with its body and tag; the kinds' own behaviour joins them here.
    /// </summary>
    private static Template?[] EnemyTemplates() =>
    [
        Enemy("RobotShooter", "RobotEnemy", Models.RobotShooter, new Vector3(1.6f, 3.2f, 1.6f)),
        Enemy("GroundGunner", "Enemy", Models.GroundGunner, new Vector3(2.4f, 2.6f, 2.4f)),
        Enemy("Tank", "EnemyTank", Models.Tank, new Vector3(3.4f, 2.4f, 5.2f)),
        Enemy("Zombie", "Enemy", (s, p) => Models.Zombie(s, p), new Vector3(1f, 1.9f, 1f)),
    ];

    private static Template Enemy(string name, string tag, Func<Scene, Transform?, GameObject> model, Vector3 body) =>
        new(name, scene =>
        {
            var enemy = model(scene, null);
            enemy.Tag = tag;
            enemy.AddComponent<BoxCollider>(b => { b.size = body; b.center = new Vector3(0, body.Y / 2f, 0); });
            enemy.AddComponent<SpawnLocation>();
            return enemy;
        });

    /// <summary>The two transformation animation objects: child 0 the car's, child 1 the beast's, hidden until a
    /// switch plays them.</summary>
    private static Template TransformationTemplate() => new("Transformation", scene => Models.Transformation(scene));

    /// <summary>The explosion left where the robot dies.</summary>
    private static Template BlastTemplate() => new("Blast", scene => Effects.Explosion(scene, size: 2f));

    /// <summary>The city's passers-by, copied in when the level starts.</summary>
    private static Template CiviliansTemplate(City city)
    {
        var spots = city.SidewalkSpots;
        return new Template("Civilians", scene =>
        {
            var group = scene.CreateObject("Civilians");
            for (int i = 0; i < CivilianCount && spots.Count > 0; i++)
            {
                var person = Models.Civilian(scene, group.Transform, i);
                person.Tag = "Civilian";
                person.Transform.Position = spots[(i * 7 + 3) % spots.Count];
                person.Transform.EulerAngles = new Vector3(0, i * 67f, 0);
                person.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
            }
            return group;
        });
    }
}
