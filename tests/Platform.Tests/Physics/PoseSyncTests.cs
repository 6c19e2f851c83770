/*
 * Guards the shortcuts in pose syncing by making changes that a careless skip would miss. The
 * tests follow one pattern: let an object stand still, change its transform, step one or more
 * frames, then look for it where it should now be. Raycasts are the main probe, since they ask the
 * physics side and not the transform. Several tests also cast at the old place or at unmoved
 * neighbours, to catch a stale or misplaced collider.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Phys = Ironshift.Platform.Physics.Physics;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>
/// The step skips what has not changed (kinematic bodies and moved colliders standing at their pose, child colliders
/// whose transforms are unchanged) and writes small hand-set poses of awake bodies straight into the simulation; none
/// of that may lose a change that game code makes.
/// </summary>
public sealed class PoseSyncTests
{
    [Fact]
    public void Kinematic_MovedAgainAfterRestingAtItsPose_FollowsAndPushes()
    {
        Rigidbody pusher = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            pusher = r.Box(s, "Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2)).AddComponent<Rigidbody>(b => b.isKinematic = true);
            r.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        });
        // Long enough for the pusher to be found standing still and skipped.
        rig.Seconds(1f);
        for (int i = 0; i < 90; i++)
        {
            pusher.transform.Position += new Vector3(0.05f, 0, 0);
            rig.Frames(1);
        }

        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.5f, 0), pusher.position) < 1e-4f, $"the pusher should stand at x = 1.5, at {pusher.position}");
        Assert.True(rig.Scene.Find("Crate")!.Transform.Position.X > 1.9f, "the crate should be pushed ahead");
    }

    /// <summary>
    /// The door moves twice with a second of rest between. The first move marks it as a collider
    /// that moves, the rest lets it be skipped, and the second must still be noticed.
    /// </summary>
    [Fact]
    public void MovedCollider_RestingThenMovedAgain_IsFoundAtItsNewPlace()
    {
        GameObject door = null!;
        var rig = PhysicsRig.Create((r, s) => door = r.Box(s, "Door", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f)));
        rig.Frames(2);
        door.Transform.Position = new Vector3(0, 1, 6);
        rig.Seconds(1f);
        door.Transform.Position = new Vector3(3, 1, 6);
        rig.Frames(2);

        Assert.True(Phys.Raycast(rig.Scene, new Vector3(3, 1, 0), Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Door", hit.Collider.gameObject.Name);
        // The door is 0.2 thick and centred at z = 6, so its near face is 5.9 from the ray's
        // start.
        Assert.InRange(hit.Distance, 5.8f, 6f);
        // The door now spans x = 2 to 4, so a ray along x = 0 hits only if an old copy was left
        // behind.
        Assert.False(Phys.Raycast(rig.Scene, new Vector3(0, 1, 0), Vector3.UnitZ, 20f, out _));
    }

    [Theory]
    [InlineData("parent")] // carried by a plain object it sits under
    [InlineData("grown")] // rescaled: rebuilt in its new size
    [InlineData("paused")] // moved many times while no step runs
    public void FixedCollider_MovedOnlyThroughItsTransform_IsFoundAtItsNewPlace_AndTheOthersStay(string how)
    {
        // Fixed colliders are read in a step only once their transform moved: each way a transform moves must be heard.
        GameObject sign = null!, holder = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            holder = s.CreateObject("Holder");
            sign = r.Box(s, "Sign", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f));
            sign.Transform.SetParent(holder.Transform);
            for (int i = 0; i < 4; i++)
            {
                r.Box(s, $"Post{i}", new Vector3(-3, 1, 1 + i * 0.5f), new Vector3(0.2f, 2, 0.2f));
            }
        });
        rig.Frames(2);
        switch (how)
        {
            case "parent":
                // Moving the holder by (4, 0, 1) takes the sign from (0, 1, 5) to (4, 1, 6)
                // without touching the sign's own local position.
                holder.Transform.Position = new Vector3(4, 0, 1);
                break;
            case "grown":
                sign.Transform.LocalScale = new Vector3(5, 1, 1);
                break;
            default:
                // At time scale 0 frames still run but no physics step does, so forty moves pile
                // up before one is read. Only the last place, x = 4, may count.
                rig.Engine.Time.timeScale = 0f;
                for (int i = 1; i <= 40; i++)
                {
                    holder.Transform.Position = new Vector3(i * 0.1f, 0, 1);
                    rig.Frames(1);
                }
                rig.Engine.Time.timeScale = 1f;
                break;
        }
        rig.Frames(2);

        // The grown sign is 10 wide and reaches x = 5, so a ray at 4.5 finds it only in its new
        // size; the old one ended at x = 1. The other two cases centre it on x = 4.
        float x = how == "grown" ? 4.5f : 4f;
        Assert.True(Phys.Raycast(rig.Scene, new Vector3(x, 1, 0), Vector3.UnitZ, 20f, out var hit), $"the sign should be found at x = {x}");
        Assert.Equal("Sign", hit.Collider.gameObject.Name);
        // The grown sign still covers x = 0, so the check for an empty old place cannot apply to
        // it.
        if (how != "grown")
        {
            Assert.False(Phys.Raycast(rig.Scene, new Vector3(0, 1, 0), Vector3.UnitZ, 20f, out _), "the sign should have left its first place");
        }
        for (int i = 0; i < 4; i++)
        {
            // The posts stand 0.5 apart and are 0.2 thick, so each ray can meet only its own post.
            // This catches a sync that writes the sign's move to the wrong collider.
            Assert.True(Phys.Raycast(rig.Scene, new Vector3(-5, 1, 1 + i * 0.5f), Vector3.UnitX, 5f, out var post));
            Assert.Equal($"Post{i}", post.Collider.gameObject.Name);
        }
    }

    [Theory]
    [InlineData(0.02f, 0f)] // a nudge: written straight into the awake body
    [InlineData(0f, 3f)] // a small turn only
    [InlineData(2f, 40f)] // a jump: through the body's own setters
    public void Dynamic_PlacedByHandEachStep_IsFoundWhereItWasPut(float step, float turnDegrees)
    {
        Rigidbody body = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            // No gravity and no ground, so any difference from the placed pose comes from the
            // syncing itself.
            body = r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One).AddComponent<Rigidbody>(b => b.useGravity = false);
        }, ground: false);
        rig.Frames(2);
        var at = body.transform.Position;
        var turn = Quaternion.Identity;
        for (int i = 0; i < 30; i++)
        {
            at += new Vector3(step, 0, 0);
            // The angle is counted from the start, not added to the last one: at 3 degrees a step
            // the final turn is 90 degrees.
            turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f * turnDegrees * (i + 1));
            body.transform.SetPositionAndRotation(at, turn);
            rig.Frames(1);
        }

        Assert.True(Vector3.Distance(at, body.transform.Position) < 1e-3f, $"placed at {at}, found at {body.transform.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.9999 means within about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, body.transform.Rotation)) > 0.9999f);
        // An offset of 0.3 stays inside the crate at any turn about Y, as its half width is 0.5.
        // In the nudge case the crate ends at x = 0.6 and the ray falls at 0.9, beyond the 0.5
        // where its first place ended.
        Assert.True(Phys.Raycast(rig.Scene, at + new Vector3(0.3f, 5, 0), -Vector3.UnitY, 10f, out var hit), "the broad phase should have the body where it stands");
        Assert.Equal("Crate", hit.Collider.gameObject.Name);
    }

    [Fact]
    public void ChildCollider_MovedOnAStillBody_IsFoundAtItsNewPlace()
    {
        GameObject arm = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            var body = r.Box(s, "Body", new Vector3(0, 0.5f, 0), Vector3.One);
            body.AddComponent<Rigidbody>(b => b.isKinematic = true);
            arm = s.CreateObject("Arm", body.Transform);
            arm.Transform.LocalPosition = new Vector3(0, 0, 1);
            arm.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 0.3f, 0.3f));
        });
        rig.Seconds(1f);
        // Only the child moves; the body's own pose is unchanged, so a check of the body alone
        // would miss it.
        arm.Transform.LocalPosition = new Vector3(2, 0, 1);
        rig.Frames(1);

        Assert.True(Phys.Raycast(rig.Scene, new Vector3(2, 3, 1), -Vector3.UnitY, 5f, out var hit));
        // The name matters: with a stale arm the ray would still hit something, namely the ground
        // below.
        Assert.Equal("Arm", hit.Collider.gameObject.Name);
    }
}
