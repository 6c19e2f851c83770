/*
 * Drives RobotMovement on a character controller through simulated input axes and checks where the
 * robot ends up. Each test builds its own engine and scene with Arena, sets the axes, steps
 * simulated time and then reads the robot's transform, so no case depends on another. The axes
 * must be set before stepping, because the movement is worked out in the frames that follow.
 */
using System.Numerics;
using Ironshift.Game.Player;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Forms;

public class RobotMovementTests
{
    private static (Engine engine, GameObject robot) Arena(bool wall = false)
    {
        var engine = new Engine();
        GameObject? robot = null;
        engine.CreateScene("Arena", s =>
        {
            var ground = s.CreateObject("Ground");
            // The box is 1 high and centred at y -0.5, so its top surface lies at y 0, just under
            // the robot's start.
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(200, 1, 200); b.center = new Vector3(0, -0.5f, 0); });
            if (wall)
            {
                var w = s.CreateObject("Wall");
                w.Transform.Position = new Vector3(0, 2, 6);
                w.AddComponent<BoxCollider>(b => b.size = new Vector3(20, 4, 1));
            }
            robot = s.CreateObject("Robot");
            // Just above the ground, as the level's start points stand.
            robot.Transform.Position = new Vector3(0, 0.05f, 0);
            robot.AddComponent<CharacterController>(c => { c.radius = 0.8f; c.height = 3.1f; c.center = new Vector3(0, 1.55f, 0); });
            robot.AddComponent<RobotMovement>();
        });
        engine.Step(1f / 60f);
        return (engine, robot!);
    }

    [Theory]
    [InlineData(1f, 0f, RobotMovement.DefaultWalkSpeed)]
    [InlineData(-1f, 0f, -RobotMovement.DefaultBackSpeed)]
    [InlineData(0f, 0f, 0f)]
    public void Vertical_WalksAlongHeading(float vertical, float horizontal, float expectedSpeed)
    {
        var (engine, robot) = Arena();
        var input = InputSystem.Of(engine);
        input.SetAxis("Vertical", vertical);
        input.SetAxis("Horizontal", horizontal);
        // The robot faces +z, so its walk shows as a change in z alone, and over one second that
        // distance equals the speed. The 0.3 tolerance covers small losses.
        float z0 = robot.Transform.Position.Z;
        engine.StepSeconds(1f);
        Assert.Equal(expectedSpeed, robot.Transform.Position.Z - z0, 0.3f);
    }

    [Fact]
    public void Horizontal_TurnsAboutTheVerticalAxis()
    {
        var (engine, robot) = Arena();
        InputSystem.Of(engine).SetAxis("Horizontal", 0.5f);
        engine.StepSeconds(1f);
        // Half the axis held for one second turns the robot half the turn speed in degrees, within
        // 2 degrees.
        Assert.Equal(RobotMovement.DefaultTurnSpeed * 0.5f, robot.Transform.EulerAngles.Y, 2f);
    }

    [Fact]
    public void Walking_StopsAtAWall_AndNotWhilePaused()
    {
        var (engine, robot) = Arena(wall: true);
        InputSystem.Of(engine).SetAxis("Vertical", 1f);
        engine.StepSeconds(3f);
        // The wall's near face is at z 5.5 and the capsule's radius 0.8.
        Assert.InRange(robot.Transform.Position.Z, 4.2f, 4.75f);

        // The reversed axis would carry the robot away from the wall if time ran, so an exactly
        // equal position shows that a time scale of 0 stops it.
        var before = robot.Transform.Position;
        InputSystem.Of(engine).SetAxis("Vertical", -1f);
        engine.Time.timeScale = 0f;
        engine.StepSeconds(1f);
        Assert.Equal(before, robot.Transform.Position);
    }
}
