/*
 * Drives the car in the full GamePlay scene, from the switch button to its wheels, cameras,
 * pedals, guns and the change back to the robot. IntoCar loads level 1, taps the switch and waits
 * for it to finish, and the tests carry on from the engine, UI and GameManager it returns.
 * Movement comes either from an input axis or from held buttons, and both must be released again,
 * because a value that is set stays in force over the following steps.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Vehicle;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The car as the GamePlay scene builds it, reached through the form switch buttons.</summary>
public class CarSceneTests
{
    /// <summary>
    /// The scenes are registered before one is loaded, and the level is stored before the engine is
    /// created. The half second lets the scene start before the first tap, and 3.5 s more covers
    /// the whole switch.
    /// </summary>
    private static (Engine engine, UISystem ui, GameManager gm) IntoCar()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(0.5f);
        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Tap("ToCar"));
        // A second switch cannot be asked for while this one runs: every switch button is hidden.
        engine.StepFrames(1);
        Assert.False(ui.Tap("ToBeast"));
        Assert.False(ui.Tap("ToCar"));
        Assert.False(ui.Tap("ToRobot"));
        engine.StepSeconds(3.5f);
        return (engine, ui, engine.FindObjectOfType<GameManager>()!);
    }

    /// <summary>
    /// Counts living objects of a name, leaving out those whose removal has been requested.
    /// </summary>
    private static int Alive(Engine engine, string name) =>
        engine.ActiveScene.AllObjects.Count(o => o.IsAlive && !o.IsRemovalPending && o.Name == name);

    [Fact]
    public void Car_StandsOnItsWheels_WithItsOwnCameraAndControls()
    {
        var (engine, ui, gm) = IntoCar();
        var car = gm.carPlayer!;
        Assert.True(car.ActiveInHierarchy);
        Assert.Same(car, gm.activePlayer);
        var vehicle = car.GetComponent<VehicleController>()!;
        // All four wheels must touch the ground, which shows that the car has come to rest on them
        // and is not hanging or tilted.
        Assert.Equal(4, vehicle.GroundedWheels);
        // The forms start on the park's lawn, a kerb's height above the road.
        Assert.InRange(car.Transform.Position.Y, Models.CurbHeight - 0.1f, Models.CurbHeight + 0.1f);
        Assert.True(gm.carCamera!.ActiveInHierarchy);
        Assert.False(gm.mainCamera!.ActiveInHierarchy);
        foreach (var (button, _) in GamePlayScene.CarDrivingButtons)
        {
            Assert.NotNull(ui.FindPressable(button));
        }
        Assert.NotNull(ui.FindPressable("Fire"));
        Assert.Null(ui.FindPressable("ToCar"));
    }

    [Fact]
    public void Car_DrivesAndTurns_OnTheAxesAndThePedals()
    {
        var (engine, ui, gm) = IntoCar();
        var car = gm.carPlayer!.Transform;
        var input = InputSystem.Of(engine);
        var start = car.Position;
        var heading = car.Forward;
        input.SetAxis("Vertical", 1f);
        engine.StepSeconds(1f);
        input.SetAxis("Vertical", 0f);
        // Projecting the distance onto the starting heading counts only forward travel; sliding
        // sideways or rolling back would not pass.
        Assert.True(Vector3.Dot(car.Position - start, heading) > 4f, $"the car went from {start} to {car.Position}");

        float before = car.EulerAngles.Y;
        Assert.True(ui.Press("Accelerate") && ui.Press("SteerRight"));
        engine.StepSeconds(0.7f);
        Assert.True(ui.Release("SteerRight") && ui.Release("Accelerate"));
        // DeltaAngle gives the signed shortest turn, so passing through north does no harm: from
        // 355 to 10 degrees counts as 15, not -345.
        Assert.True(MathUtil.DeltaAngle(before, car.EulerAngles.Y) > 10f, $"heading {before} became {car.EulerAngles.Y}");

        // The chase camera sits behind the car, looking at it.
        var camera = gm.carCamera!.Transform;
        // A positive dot product means the car lies in front of the camera along its view
        // direction.
        Assert.True(Vector3.Dot(car.Position - camera.Position, camera.Forward) > 0f);
    }

    [Fact]
    public void CarFireButton_PressAndReleaseEachFireTheTwinGuns()
    {
        var (engine, ui, _) = IntoCar();
        // Taken before the tap so that small bullets already in the scene are not credited to the
        // car.
        int before = Alive(engine, "PlayerBulletSmall");
        Assert.True(ui.Tap("Fire"));
        // A tap is a press and a release, and each fires one bullet from both guns: 2 x 2 = 4.
        Assert.Equal(before + 4, Alive(engine, "PlayerBulletSmall"));
        Assert.Equal(4, Alive(engine, "MuzzleFlash"));
    }

    [Fact]
    public void CarToRobot_TheRobotStandsWhereTheCarWas_WithItsControls()
    {
        var (engine, ui, gm) = IntoCar();
        InputSystem.Of(engine).SetAxis("Vertical", 1f);
        engine.StepSeconds(0.5f);
        InputSystem.Of(engine).SetAxis("Vertical", 0f);
        // The car rolls on after the axis is let go, so it gets time to slow down before its place
        // is noted.
        engine.StepSeconds(1.5f);
        var parked = gm.carPlayer!.Transform.Position;
        Assert.True(ui.Tap("ToRobot"));
        engine.StepSeconds(2.6f);
        var robot = gm.robotPlayer!;
        Assert.True(robot.ActiveInHierarchy);
        Assert.False(gm.carPlayer.ActiveInHierarchy);
        // Only X and Z are compared, because the two forms may rest at different heights.
        Assert.InRange(Vector2.Distance(new Vector2(robot.Transform.Position.X, robot.Transform.Position.Z), new Vector2(parked.X, parked.Z)), 0f, 0.5f);
        Assert.NotNull(ui.FindPressable("ToCar"));
        Assert.NotNull(ui.FindPressable("Fire"));
        Assert.True(gm.mainCamera!.ActiveInHierarchy);
        Assert.False(gm.carCamera!.ActiveInHierarchy);
    }
}
