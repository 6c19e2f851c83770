/*
 * Tests SmoothFollow, ShakeObject and NewBehaviourScript by stepping an engine through known times
 * and comparing positions. Rig places a target at (5, 1, 5) and a camera at (0, 4, 0) that carries
 * both the follow and the shake behaviour, with headings and damping chosen by the test. The shake
 * tests turn following off first, so that only the shake can move the camera. The drift test needs
 * neither and builds its own scene.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Level;

public class CameraTests
{
    private sealed class Rig
    {
        /// <summary>
        /// The height damping defaults to 0 because the heading cases compare only the heading and
        /// the flat distance.
        /// </summary>
        public Rig(float cameraHeading, float targetHeading, float rotationDamping, float heightDamping = 0f)
        {
            Engine = new Engine();
            Engine.CreateScene("T", s =>
            {
                var target = s.CreateObject("Target");
                target.Transform.Position = new Vector3(5, 1, 5);
                target.Transform.EulerAngles = new Vector3(0, targetHeading, 0);
                var cam = s.CreateObject("Main Camera");
                cam.Transform.Position = new Vector3(0, 4, 0);
                cam.Transform.EulerAngles = new Vector3(0, cameraHeading, 0);
                Follow = cam.AddComponent<SmoothFollow>(f =>
                {
                    f.target = target.Transform;
                    f.rotationDamping = rotationDamping;
                    f.heightDamping = heightDamping;
                });
                Shake = cam.AddComponent<ShakeObject>();
                Target = target.Transform;
                Camera = cam.Transform;
            });
        }

        public Engine Engine { get; }
        public SmoothFollow Follow { get; private set; } = null!;
        public ShakeObject Shake { get; private set; } = null!;
        public Transform Target { get; private set; } = null!;
        public Transform Camera { get; private set; } = null!;
    }

    // One frame of 0.1 s, the longest a frame counts.
    [Theory]
    [InlineData(350f, 10f, 5f, 0f)]     // half way the short way round: through 0, not 180
    [InlineData(10f, 350f, 5f, 0f)]
    [InlineData(0f, 90f, 10f, 90f)]     // damping × time of 1 takes the heading at once
    [InlineData(0f, 90f, 30f, 90f)]     // above 1 is clamped
    [InlineData(90f, 0f, 0f, 90f)]      // no damping keeps the heading
    public void Follow_TurnsHeadingTheShortWay(float from, float to, float damping, float expected)
    {
        var rig = new Rig(from, to, damping);
        // The share of the turn made is damping × time. With damping 5 it is 0.5, so from 350 to
        // 10, which are 20 degrees apart the short way, the heading moves 10 degrees and lands on
        // 0.
        rig.Engine.Step(0.1f);
        // Worked out from the two positions and compared through DeltaAngle, so that headings such
        // as 359.8 and 0 count as 0.2 degrees apart, not 359.8.
        float heading = MathUtil.ToEuler(MathUtil.LookRotation(rig.Target.Position - rig.Camera.Position)).Y;
        // The camera sits behind the target along the new heading and looks at it, so its own yaw is that heading.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(heading, expected)) < 0.5f, $"heading {heading}, expected {expected}");
        var flat = rig.Target.Position - rig.Camera.Position;
        flat.Y = 0;
        Assert.Equal(10f, flat.Length(), 3);
    }

    [Fact]
    public void Follow_EasesHeightAndKeepsDistance()
    {
        var rig = new Rig(0f, 0f, 1f, heightDamping: 5f);
        rig.Engine.Step(0.1f);
        // Wanted height 1 + 5 = 6, from 4, half way.
        Assert.Equal(5f, rig.Camera.Position.Y, 3);
        // At heading 0 the camera sits 10 behind the target along z, so z is 5 - 10 = -5 while x
        // matches the target's 5.
        Assert.Equal(new Vector3(5, 0, -5), rig.Camera.Position with { Y = 0 });
    }

    [Fact]
    public void Follow_WithoutTarget_LeavesCameraWhereItIs()
    {
        var rig = new Rig(30f, 0f, 5f, 5f);
        rig.Follow.target = null;
        rig.Engine.StepFrames(10);
        Assert.Equal(new Vector3(0, 4, 0), rig.Camera.Position);
        rig.Follow.target = rig.Target;
        // A destroyed target has to act like a null one even though the field still refers to it.
        // The resting position is read only after the frame that removes it, since the camera may
        // still follow during that frame.
        rig.Engine.Destroy(rig.Target.GameObject);
        rig.Engine.StepFrames(1);   // removal takes effect at the end of the frame
        var last = rig.Camera.Position;
        rig.Engine.StepFrames(10);
        Assert.Equal(last, rig.Camera.Position);
    }

    [Fact]
    public void ShakeCamera_NewShakeReplacesOld()
    {
        var rig = new Rig(0f, 0f, 0f);
        rig.Follow.enabled = false;
        rig.Engine.StepFrames(2);   // the first frame shakes by a radius of 0, then the shake rests
        Assert.True(rig.Shake.shakeTimer < 0f);
        rig.Shake.ShakeCamera(2f, 0.5f);
        rig.Engine.StepSeconds(0.1f);
        // The second shake is weaker and shorter than the first, which is still running, so the
        // values checked next can come only from replacing it, not from adding the two or keeping
        // the larger.
        rig.Shake.ShakeCamera(0.1f, 0.25f);
        Assert.Equal(0.1f, rig.Shake.shakeAmount);
        Assert.Equal(0.25f, rig.Shake.shakeTimer);

        int moved = 0;
        // Thirty frames last 0.5 s, twice the shake's length, so the count also shows that the
        // camera comes to rest.
        for (int i = 0; i < 30; i++)
        {
            var before = rig.Camera.Position;
            rig.Engine.Step(1f / 60f);
            var step = rig.Camera.Position - before;
            // Movement is measured from one frame to the next and may not exceed the shake's
            // radius of 0.1, with a tiny allowance for float rounding. The shake leaves z alone.
            Assert.True(step.Length() <= 0.1f + 1e-5f, $"frame {i} moved {step.Length()}");
            Assert.Equal(0f, step.Z);
            if (step != Vector3.Zero)
            {
                moved++;
            }
        }
        // 0.25 s at 60 frames a second, plus at most one frame.
        Assert.InRange(moved, 15, 16);
    }

    [Fact]
    public void ShakeCamera_ZeroDuration_StillOffsetsOneFrame()
    {
        var rig = new Rig(0f, 0f, 0f);
        rig.Follow.enabled = false;
        rig.Engine.StepFrames(2);
        // With no time to run, the shake must still move the camera in the next frame and then
        // leave it still for the five after that.
        rig.Shake.ShakeCamera(1f, 0f);
        var before = rig.Camera.Position;
        rig.Engine.StepFrames(1);
        Assert.NotEqual(before, rig.Camera.Position);
        var after = rig.Camera.Position;
        rig.Engine.StepFrames(5);
        Assert.Equal(after, rig.Camera.Position);
    }

    [Fact]
    public void Drifter_MovesAlongItsOwnRightAxis()
    {
        var engine = new Engine();
        Transform? t = null;
        engine.CreateScene("T", s =>
        {
            var go = s.CreateObject("Cloud");
            go.Transform.EulerAngles = new Vector3(0, 90, 0);
            go.AddComponent<NewBehaviourScript>(d => d.speed = 3f);
            t = go.Transform;
        });
        // Sixty frames make one second, so a speed of 3 gives a path of 3 units.
        engine.StepFrames(60);
        // Turned 90 degrees about y, its right axis points along −z.
        Assert.Equal(0f, t!.Position.X, 3);
        Assert.Equal(-3f, t.Position.Z, 2);
    }
}
