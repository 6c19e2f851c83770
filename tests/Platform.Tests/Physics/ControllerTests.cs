/*
 * Moves a CharacterController through small scenes and checks where it ends up and what it reports
 * touching. Walker builds the usual scene of ground, wall and player, with room for extra objects;
 * Walk then calls Move and steps one frame, over and over. The controller is moved by Move alone,
 * while bodies and triggers act as frames are stepped, so the two must alternate. Expected
 * positions follow from the capsule's radius of 0.5: it stops with its centre that far from a
 * face, less a small gap.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class ControllerTests
{
    /// <summary>A controller (radius 0.5, height 2, feet at the object's origin) on flat ground at the origin, and a
    /// wall whose face is at x = 3.</summary>
    private static (PhysicsRig Rig, CharacterController Controller) Walker(Action<PhysicsRig, Scene>? extra = null)
    {
        CharacterController cc = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            r.Box(s, "Wall", new Vector3(3.5f, 2, 0), new Vector3(1, 4, 20));
            var player = s.CreateObject("Player");
            // The feet start 0.01 above the ground, so the capsule does not begin in contact; the
            // centre one unit up puts the feet of the 2 high capsule at the object's origin.
            player.Transform.Position = new Vector3(0, 0.01f, 0);
            cc = player.AddComponent<CharacterController>(c => c.center = new Vector3(0, 1, 0));
            extra?.Invoke(r, s);
        });
        return (rig, cc);
    }

    /// <summary>Moves by <paramref name="perFrame"/> plus a little gravity for <paramref name="frames"/> frames.</summary>
    private static void Walk(PhysicsRig rig, CharacterController cc, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The downward part presses the controller onto the ground in each Move, which is what
            // gives it a contact below to report as grounded.
            cc.Move(perFrame + new Vector3(0, -0.05f, 0));
            rig.Frames(1);
        }
    }

    [Fact]
    public void Controller_StandsGrounded_OnFlatGround()
    {
        var (rig, cc) = Walker();
        Walk(rig, cc, Vector3.Zero, 10);

        Assert.True(cc.isGrounded);
        // Equality, not a flag test: standing on open ground must report no contact at the sides.
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.InRange(cc.transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Controller_StopsAtWall_WhenWalkingIntoIt()
    {
        var (rig, cc) = Walker();
        Walk(rig, cc, new Vector3(0.1f, 0, 0), 60);

        // Sixty steps of 0.1 would reach x = 6. The wall's face at 3 less the radius gives 2.5,
        // with a small gap allowed below that.
        Assert.InRange(cc.transform.Position.X, 2.45f, 2.5f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Controller_SlidesAlongWall_WhenWalkingIntoItAtAnAngle()
    {
        var (rig, cc) = Walker();
        Walk(rig, cc, new Vector3(0.1f, 0, 0.1f), 60);

        var p = cc.transform.Position;
        Assert.InRange(p.X, 2.45f, 2.5f);
        // Blocked across, it keeps the part of the move along the wall.
        Assert.InRange(p.Z, 5.5f, 6.01f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Controller_StepsOntoKerb_OnlyUpToItsStepOffset(float kerbHeight, bool climbs)
    {
        // The kerb runs from z = 2 to 4. Eighty steps of 0.05 ask for 4 units, so a climber ends
        // on top near z = 4, while a blocked controller stops at 2 - 0.5 = 1.5.
        var (rig, cc) = Walker((r, s) => r.Box(s, "Kerb", new Vector3(0, kerbHeight / 2, 3), new Vector3(2, kerbHeight, 2)));
        Walk(rig, cc, new Vector3(0, 0, 0.05f), 80);

        var p = cc.transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, kerbHeight - 0.01f, kerbHeight + 0.03f);
            Assert.InRange(p.Z, 3.9f, 4.01f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.InRange(p.Y, 0f, 0.03f);
            Assert.InRange(p.Z, 1.45f, 1.5f);
        }
    }

    [Fact]
    public void Controller_WalksUpAGentleSlope_ButNotASteepOne()
    {
        var (rig, cc) = Walker((r, s) =>
        {
            var gentle = r.Box(s, "Gentle", new Vector3(-4, 0, 0), new Vector3(2, 0.2f, 10));
            gentle.Transform.Rotation = MathUtil.FromEuler(-20f, 0f, 0f);
            var steep = r.Box(s, "Steep", new Vector3(-8, 0, 0), new Vector3(2, 0.2f, 10));
            steep.Transform.Rotation = MathUtil.FromEuler(-60f, 0f, 0f);
        });
        // Both slopes rise toward +Z out of the ground at z = 0.
        cc.transform.Position = new Vector3(-4, 0.01f, -0.2f);
        rig.Frames(1);
        Walk(rig, cc, new Vector3(0, 0, 0.05f), 60);
        // Sixty steps of 0.05 lead from z = -0.2 to about 2.8, where a 20 degree slope has risen
        // about 1 unit, so 0.8 leaves some margin.
        Assert.True(cc.transform.Position.Y > 0.8f, $"should have climbed the gentle slope, at {cc.transform.Position}");
        Assert.True(cc.isGrounded);

        cc.transform.Position = new Vector3(-8, 0.01f, -5);
        rig.Frames(1);
        Walk(rig, cc, new Vector3(0, 0, 0.05f), 60);
        Assert.True(cc.transform.Position.Y < 0.6f, $"should not climb the steep slope, at {cc.transform.Position}");
    }

    [Fact]
    public void Controller_FallsAndLands_WhenMovedDownward()
    {
        var (rig, cc) = Walker();
        cc.transform.Position = new Vector3(0, 3, 0);
        // The transform is written directly, and a frame is stepped before Move so that the
        // controller starts from the new place.
        rig.Frames(1);
        // The first Move goes from 3 to 2 and stays in the air. The second asks for far more than
        // the way down, so the ground has to stop it. No frame runs between them: isGrounded
        // reflects the latest Move.
        cc.Move(new Vector3(0, -1, 0));
        Assert.False(cc.isGrounded);
        cc.Move(new Vector3(0, -10, 0));

        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Controller_IsPushedOut_WhenStartingInsideAWall()
    {
        var (rig, cc) = Walker();
        // At x = 2.8 the capsule reaches to 3.3, which is 0.3 into the wall. The Move that follows
        // has no sideways part, so the change in x comes from being pushed out.
        cc.transform.Position = new Vector3(2.8f, 0.01f, 0);
        rig.Frames(1);
        cc.Move(new Vector3(0, -0.01f, 0));

        Assert.InRange(cc.transform.Position.X, 2.4f, 2.5f);
    }

    [Fact]
    public void Controller_StopsAThrownCrate_WithoutBeingPushed()
    {
        var (rig, cc) = Walker((r, s) => r.Box(s, "Crate", new Vector3(-2, 0.5f, 0), Vector3.One, body: true, mass: 5f));
        var crate = rig.Scene.Find("Crate")!;
        rig.Seconds(0.5f);
        // A crate thrown at the standing controller bounces off it; the controller stays where it is.
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(8, 0, 0);
        Walk(rig, cc, Vector3.Zero, 60);

        Assert.InRange(cc.transform.Position.X, -0.001f, 0.001f);
        // The capsule's near side is at -0.5 and the crate's half width is 0.5, so the crate's
        // centre cannot pass about -1 unless it enters the controller.
        Assert.True(crate.Transform.Position.X < -0.95f, $"the crate should stop at the controller, at {crate.Transform.Position}");
        Assert.Contains("Enter:Player", PhysicsRig.Log(crate).Lines);
    }

    [Fact]
    public void Controller_IsSeenByTriggers()
    {
        var (rig, cc) = Walker((r, s) =>
        {
            // The zone spans z = 1.5 to 2.5 and the walk covers 4 units, so the controller passes
            // right through. One enter and one exit are expected, with no repeats while it is
            // inside.
            var zone = r.Box(s, "Zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        });
        Walk(rig, cc, new Vector3(0, 0, 0.1f), 40);

        Assert.Equal(["TriggerEnter:Player", "TriggerExit:Player"], PhysicsRig.Log(rig.Scene.Find("Zone")!).Lines);
    }
    /// <summary>A box beside the controller whose face stands <paramref name="gap"/> from the capsule (0: flush,
    /// below 0: it has come into the capsule), static or a heavy moving body: walking away from it or along it always
    /// works, walking into it never does.</summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, -0.05f)]
    [InlineData(true, 0f)]
    [InlineData(true, -0.005f)]
    [InlineData(true, -0.3f)]
    public void Controller_SlidesOutOfAContactItStartsIn(bool moving, float gap)
    {
        // Each direction gets a fresh rig, so each walk starts from the same contact. The flag
        // tells whether that direction leads away from or along the box, or into it.
        foreach (var (direction, leaves) in new[] { (-Vector3.UnitX, true), (Vector3.UnitZ, true), (new Vector3(-0.7f, 0, 0.7f), true), (Vector3.UnitX, false) })
        {
            CharacterController cc = null!;
            var rig = PhysicsRig.Create((r, s) =>
            {
                // The box is 2 wide, so its near face is at 0.5 + gap, against a capsule side at
                // 0.5. A gap of -0.3 puts the face at 0.2, well inside the capsule.
                var box = r.Box(s, "Box", new Vector3(1.5f + gap, 1.5f, 0), new Vector3(2, 3, 4), body: moving, mass: 900f);
                if (moving)
                {
                    box.GetComponent<Rigidbody>()!.useGravity = false;
                }
                var player = s.CreateObject("Player");
                player.Transform.Position = new Vector3(0, 0.01f, 0);
                cc = player.AddComponent<CharacterController>(c => c.center = new Vector3(0, 1, 0));
            }, ground: true);
            rig.Frames(1);
            // Taken after the first frame, so a shift during that frame does not count as walking.
            var start = cc.transform.Position;
            Walk(rig, cc, direction * 0.1f, 30);

            // The part of the displacement along the wanted direction; a free walk gives about 30
            // × 0.1 = 3. When walking into the box, being pushed back out makes this negative,
            // which also passes.
            float along = Vector3.Dot(cc.transform.Position - start, direction);
            if (leaves)
            {
                Assert.True(along > 2.5f, $"{(moving ? "moving" : "static")} box at gap {gap}: walked only {along} along {direction}");
            }
            else
            {
                Assert.True(along < 0.01f, $"walked {along} into the box at gap {gap}");
            }
        }
    }
}
