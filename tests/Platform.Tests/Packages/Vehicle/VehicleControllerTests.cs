/*
 * Drives a simulated car through VehicleController and checks the motion that comes out of the
 * physics. Most tests build a VehicleRig, set axes or pedals, step a span of simulated time and
 * then read speed, heading and position. Axes and pedals hold their value until changed, so a
 * test's phases build on each other and their order and lengths matter. The expected numbers come
 * mainly from the controller's default constants, with ranges where the simulation leaves some
 * spread.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Vehicle;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Packages.Vehicle;

public class VehicleControllerTests
{
    [Fact]
    public void Car_SettlesOnItsWheels_WhenDroppedFromAbove()
    {
        var rig = new VehicleRig(new Vector3(0f, 1f, 0f));
        rig.Seconds(3f);
        Assert.Equal(4, rig.Controller.GroundedWheels);
        // At rest the springs hold the origin on the ground and the body clear of it.
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
        Assert.InRange(rig.Body.velocity.Length(), 0f, 0.05f);
        Assert.Equal(0f, rig.Heading, 2);
    }

    [Fact]
    public void Throttle_DrivesStraightAhead_UpToTheTopSpeed()
    {
        var rig = new VehicleRig();
        // Half a second without input lets the car settle on its springs, so the speed measured
        // next comes from the throttle.
        rig.Seconds(0.5f);
        rig.Axes(1f, 0f);
        rig.Seconds(1f);
        // About the acceleration times the time, along +Z only.
        Assert.InRange(rig.Controller.Speed, VehicleController.DefaultAcceleration * 0.9f, VehicleController.DefaultAcceleration * 1.05f);
        rig.Seconds(5f);
        Assert.Equal(VehicleController.DefaultTopSpeed, rig.Controller.Speed, 1);
        // Six seconds of driving must also cover ground, so a speed reading without real travel
        // would fail here.
        Assert.True(rig.Position.Z > 80f, $"the car only reached z = {rig.Position.Z}");
        Assert.InRange(rig.Position.X, -0.05f, 0.05f);
        Assert.InRange(rig.Position.Y, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_TurnsTheMovingCarTowardsItsSide(float steer)
    {
        var rig = new VehicleRig();
        rig.Axes(1f, 0f);
        rig.Seconds(1.5f);
        rig.Axes(1f, steer);
        rig.Seconds(1f);
        // Heading runs from 0 to 360, so a left turn reads as a large angle. DeltaAngle makes it
        // signed: 300 becomes -60, and times a steer of -1 that is 60, which lets one check serve
        // both sides.
        float turned = MathUtil.DeltaAngle(0f, rig.Heading);
        Assert.True(turned * steer > 45f, $"heading {rig.Heading} after steering {steer}");
        Assert.True(rig.Position.X * steer > 2f, $"x = {rig.Position.X} after steering {steer}");
        // The velocity follows the nose: grip leaves little sideways slip.
        var forward = rig.Car.Transform.Forward with { Y = 0f };
        // The flattened forward turned a quarter turn points to the car's right; the dot product
        // is the part of the velocity that slides sideways.
        var side = Vector3.Dot(rig.Body.velocity, Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X)));
        Assert.InRange(side, -2f, 2f);
    }

    [Fact]
    public void Steering_DoesNotTurnAStandingCar()
    {
        var rig = new VehicleRig();
        rig.Axes(0f, 1f);
        rig.Seconds(2f);
        Assert.Equal(0f, rig.Heading, 1);
        Assert.InRange(rig.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Reversing_SwingsTheNoseTheOtherWay()
    {
        var rig = new VehicleRig();
        rig.Axes(-1f, 0f);
        rig.Seconds(1.5f);
        Assert.Equal(-VehicleController.DefaultReverseSpeed, rig.Controller.Speed, 1);
        // Steering joins once the car is already rolling backwards, so steering right must lower
        // the heading instead of raising it.
        rig.Axes(-1f, 1f);
        rig.Seconds(0.5f);
        Assert.True(MathUtil.DeltaAngle(0f, rig.Heading) < -10f, $"heading {rig.Heading}");
    }

    [Fact]
    public void Brake_StopsSoonerThanCoasting_ThenReverses()
    {
        // Two rigs, each with its own engine, get the same two seconds of throttle, so the later
        // difference in speed comes from the brake alone.
        var coast = new VehicleRig();
        var brake = new VehicleRig();
        foreach (var rig in new[] { coast, brake })
        {
            rig.Axes(1f, 0f);
            rig.Seconds(2f);
        }
        coast.Axes(0f, 0f);
        brake.Axes(-1f, 0f);
        coast.Seconds(0.5f);
        brake.Seconds(0.5f);
        Assert.True(coast.Controller.Speed > 15f, $"coasting slowed to {coast.Controller.Speed}");
        Assert.True(brake.Controller.Speed < coast.Controller.Speed - 10f, $"braking only slowed to {brake.Controller.Speed}");

        coast.Seconds(8f);
        Assert.Equal(0f, coast.Controller.Speed, 2);
        // The brake axis is still at -1 from before, so the car passes through standstill and
        // backs away.
        brake.Seconds(2f);
        Assert.True(brake.Controller.Speed < -1f, $"held brake should reverse, speed {brake.Controller.Speed}");
    }

    [Fact]
    public void Pedals_DriveAndSteerLikeTheAxes_AndLetGoWhenReleased()
    {
        var rig = new VehicleRig();
        rig.Controller.Accelerate(true);
        rig.Seconds(1.5f);
        Assert.True(rig.Controller.Speed > 15f);
        rig.Controller.SteerRight(true);
        rig.Seconds(0.5f);
        Assert.True(MathUtil.DeltaAngle(0f, rig.Heading) > 10f);
        rig.Controller.SteerRight(false);
        rig.Controller.Accelerate(false);
        rig.Controller.Brake(true);
        rig.Seconds(1f);
        Assert.True(rig.Controller.Speed < 0f);
        rig.Controller.Brake(false);
        // Six frames are enough for the released pedals to show. Throttle must be exactly zero,
        // while steering is compared to two decimals.
        rig.Seconds(0.1f);
        Assert.Equal(0f, rig.Controller.Throttle);
        Assert.Equal(0f, rig.Controller.Steering, 2);
    }

    [Fact]
    public void PedalAndAxis_TheStrongerWins_TheyDoNotAdd()
    {
        var rig = new VehicleRig();
        rig.Controller.Accelerate(true);
        // The pedal gives 1 and the axis -0.5. Adding them would give 0.5, so a throttle of
        // exactly 1 shows that the larger magnitude wins.
        rig.Axes(-0.5f, 0f);
        rig.Seconds(0.1f);
        Assert.Equal(1f, rig.Controller.Throttle);
        rig.Axes(-0.8f, 0f);
        // With the pedal released the axis is the one throttle input left, so its -0.8 must come
        // through unchanged.
        rig.Controller.Accelerate(false);
        rig.Controller.SteerLeft(true);
        rig.Seconds(0.1f);
        Assert.Equal(-0.8f, rig.Controller.Throttle, 3);
        Assert.True(rig.Controller.Steering < 0f);
    }

    [Fact]
    public void HiddenCar_StandsStillWhenShownAgain()
    {
        var rig = new VehicleRig();
        rig.Controller.Accelerate(true);
        rig.Seconds(2f);
        // The accelerator is still held when the car is hidden and the test never releases it.
        // Zero throttle at the end therefore means that hiding the car dropped the pedal as well
        // as the speed.
        rig.Car.SetActive(false);
        rig.Seconds(0.5f);
        rig.Car.SetActive(true);
        rig.Seconds(0.5f);
        Assert.InRange(rig.Body.velocity.Length(), 0f, 0.1f);
        Assert.Equal(0f, rig.Controller.Throttle);
    }

    [Fact]
    public void CarInTheAir_IsNotDrivenOrTurned()
    {
        // The start is high enough that the car is still falling after one second, so the wheels
        // have had no ground to drive or steer against.
        var rig = new VehicleRig(new Vector3(0f, 20f, 0f));
        rig.Axes(1f, 1f);
        rig.Seconds(1f);
        Assert.False(rig.Controller.IsGrounded);
        Assert.InRange(rig.Position.Z, -0.01f, 0.01f);
        Assert.Equal(0f, rig.Heading, 1);
    }

    [Fact]
    public void Wall_StopsTheCar()
    {
        var rig = new VehicleRig(build: s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 2f, 30f);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(20f, 4f, 1f));
        });
        rig.Axes(1f, 0f);
        rig.Seconds(6f);
        // The nose (2.2 ahead of the origin) rests against the wall's face at z = 29.5.
        Assert.InRange(rig.Position.Z, 26.5f, 27.5f);
        Assert.InRange(rig.Body.velocity.Z, -0.5f, 0.5f);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, rig.Heading), 1);
    }

    [Fact]
    public void Kerb_TheWheelsRideUpOntoIt()
    {
        var rig = new VehicleRig(build: s =>
        {
            var slab = s.CreateObject("Sidewalk");
            // The slab's top is at 0.1 + 0.1 = 0.2 and its near edge at 110 - 90 = 20. Passing z =
            // 25 thus means the car has mounted it, and its resting height must then be about 0.2.
            // The body's underside, 0.45 above the origin, clears the edge, so the wheels meet it.
            slab.Transform.Position = new Vector3(0f, 0.1f, 110f);
            slab.AddComponent<BoxCollider>(c => c.size = new Vector3(20f, 0.2f, 180f));
        });
        rig.Axes(0.6f, 0f);
        rig.Seconds(3f);
        Assert.True(rig.Position.Z > 25f, $"the car stopped at z = {rig.Position.Z}");
        rig.Axes(0f, 0f);
        rig.Seconds(3f);
        Assert.InRange(rig.Position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void Grip_TakesAwaySidewaysSlip()
    {
        var rig = new VehicleRig();
        rig.Seconds(0.5f);
        // Velocity is written straight to the settled body, pointing across the car's heading, so
        // grip is what has to stop it.
        rig.Body.velocity = new Vector3(10f, 0f, 0f);
        rig.Seconds(0.5f);
        Assert.InRange(rig.Body.velocity.X, -0.1f, 0.1f);
        // Slip stops at the grip rate: 10² / (2 × grip) units of slide.
        float slide = 100f / (2f * VehicleController.DefaultGrip);
        Assert.InRange(rig.Position.X, slide * 0.7f, slide * 1.3f);
    }

    [Fact]
    public void CarWithoutBody_LogsOnceAndDoesNothing()
    {
        var engine = new Engine();
        GameObject car = null!;
        engine.CreateScene("T", s =>
        {
            car = s.CreateObject("Car");
            car.AddComponent<VehicleController>();
        });
        engine.StepFrames(30, VehicleRig.Dt);
        // Thirty frames pass, yet the message may appear once: a line logged per frame would fail
        // Single.
        Assert.Single(engine.Log.Lines, l => l.Text.Contains("no Rigidbody", StringComparison.Ordinal));
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }
}
