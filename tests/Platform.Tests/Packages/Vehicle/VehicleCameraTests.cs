/*
 * Checks how VehicleCamera places itself around the car of a VehicleRig. Chase builds the rig with
 * a camera in its scene, makes the car its target and snaps it into place; the tests then drive,
 * hide or move things and measure again. Offset turns world positions into distances along the
 * car's own heading, so the same expected numbers hold after the car has turned.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Vehicle;

namespace Ironshift.Platform.Tests.Packages.Vehicle;

public class VehicleCameraTests
{
    private static (VehicleRig rig, VehicleCamera camera) Chase(Action<VehicleCamera>? configure = null)
    {
        VehicleCamera camera = null!;
        // The rig's constructor runs this callback while building the scene, so the camera is
        // captured here and gets its target once rig is assigned.
        var rig = new VehicleRig(build: s =>
        {
            camera = s.CreateObject("CarCamera").AddComponent<VehicleCamera>(c => configure?.Invoke(c));
        });
        camera.target = rig.Car.Transform;
        camera.Snap();
        return (rig, camera);
    }

    /// <summary>Where the camera sits relative to the car: distance behind along the heading, height above.</summary>
    private static (float behind, float side, float above) Offset(VehicleRig rig, VehicleCamera camera)
    {
        var car = rig.Car.Transform;
        var forward = Vector3.Normalize(car.Forward with { Y = 0f });
        // Forward turned a quarter turn in the ground plane: (0, 0, 1) gives (1, 0, 0). As d runs
        // from camera to car, a trailing camera reads positive behind.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var d = car.Position - camera.transform.Position;
        return (Vector3.Dot(d, forward), Vector3.Dot(d, right), -d.Y);
    }

    [Fact]
    public void Camera_StaysBehindAndAboveTheCar_ThroughATurn()
    {
        var (rig, camera) = Chase();
        rig.Axes(1f, 0f);
        rig.Seconds(2f);
        rig.Axes(1f, 1f);
        rig.Seconds(1f);
        // At speed it trails farther back: pulled back with the speed and lagging behind its spot.
        var moving = Offset(rig, camera);
        Assert.True(moving.behind > VehicleCamera.DefaultDistance * (1f + VehicleCamera.DefaultSpeedPullBack * 0.5f), $"{moving.behind} behind at speed");
        rig.Axes(0f, 0f);
        rig.Seconds(10f);
        Assert.Equal(0f, rig.Controller.Speed, 2);
        var (behind, side, above) = Offset(rig, camera);
        Assert.Equal(VehicleCamera.DefaultDistance, behind, 1);
        Assert.Equal(0f, side, 1);
        Assert.Equal(VehicleCamera.DefaultHeight, above, 1);
        // It looks at the car.
        var toCar = Vector3.Normalize(rig.Car.Transform.Position - camera.transform.Position);
        Assert.True(Vector3.Dot(toCar, camera.transform.Forward) > 0.95f);
    }

    [Fact]
    public void Camera_SnapsBehindTheCar_WhenShown()
    {
        var (rig, camera) = Chase(c => c.followDamping = 0.5f);
        camera.gameObject.SetActive(false);
        rig.Car.Transform.Position = new Vector3(50f, 0f, 50f);
        rig.Car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // No frame is stepped between showing and measuring, so following with damping has no time
        // to act: showing the camera must itself place it.
        camera.gameObject.SetActive(true);
        var (behind, side, above) = Offset(rig, camera);
        Assert.Equal(VehicleCamera.DefaultDistance, behind, 2);
        Assert.Equal(0f, side, 2);
        Assert.Equal(VehicleCamera.DefaultHeight, above, 2);
    }

    [Fact]
    public void Camera_WithoutTarget_StaysWhereItIs()
    {
        var (rig, camera) = Chase();
        camera.target = null;
        camera.transform.Position = new Vector3(3f, 4f, 5f);
        // Throttle drives the car away, so a camera still following it would leave the written
        // position.
        rig.Axes(1f, 0f);
        rig.Seconds(1f);
        Assert.Equal(new Vector3(3f, 4f, 5f), camera.transform.Position);
    }
}
