using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Tests;

/// <summary>The robot firing at a zombie in the park, as a player sees it in the window.</summary>
[Collection(WindowCollection.Name)]
public class AimedFireWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void Robot_FiringAtAZombie_DrawsTheShotsDownOntoIt_AndDropsIt()
    {
        var window = fixture.Window;
        var engine = WindowLevel.Play(window, level: 1, seed: 5, frames: 30);
        var gm = engine.FindObjectOfType<GameManager>()!;
        var robot = gm.robotPlayer!.Transform;
        robot.Position = new Vector3(0f, Models.CurbHeight, -8f);
        robot.Rotation = Quaternion.Identity;
        // The follow camera swings in behind the robot; then a zombie comes out on the lawn ahead of it. The window runs
        // on the wall clock, so the zombie is placed once the camera is settled and shot at before it can walk far.
        for (int i = 0; i < 60; i++)
        {
            window.RunFrame(engine);
        }
        var zombie = engine.Instantiate(gm.enemies.First(t => t?.Name == "Zombie")!, new Vector3(0f, Models.CurbHeight, 10f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var before = Shot.Take(window, engine, "robot-faces-zombie", frames: 1);

        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Press("Fire"));
        var firing = Shot.Take(window, engine, "robot-fires-at-zombie", frames: 3);
        Assert.True(firing.DistinctColours() > 20, "the level is drawn, not a blank window");
        // The flashes, the shots and the zombie's wounds change the picture.
        Assert.True(firing.Differing(before, 4) > 40, "firing changed nothing on the screen");

        // From the side, where the robot's body does not hide its guns: the shots run from both arms down onto the zombie.
        var camera = Platform.Rendering.Camera.Main(engine)!;
        camera.GetComponent<Ironshift.Game.Level.SmoothFollow>()!.enabled = false;
        camera.transform.Position = new Vector3(9f, 3.5f, 1f);
        camera.transform.LookAt(new Vector3(0f, 1.2f, 1f));
        var side = Shot.Take(window, engine, "robot-fires-at-zombie-side", frames: 2);
        Assert.True(side.DistinctColours() > 20, "the side view is drawn, not a blank window");

        var ai = zombie.GetComponent<ZombieAI>()!;
        for (int i = 0; i < 240 && !ai.dead; i++)
        {
            window.RunFrame(engine);
        }
        ui.Release("Fire");
        Assert.True(ai.dead, "the zombie still stands after four seconds of the robot's fire");
        Shot.Take(window, engine, "zombie-down", frames: 20);
    }
}
