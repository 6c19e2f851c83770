using System.Numerics;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Rigidbody_FallsAndRestsOnGround_WhenDropped()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true));
        rig.Seconds(3f);

        var crate = rig.Scene.Find("Crate")!;
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["Enter:Ground"], PhysicsRig.Log(crate).Lines);
        Assert.Equal(["Enter:Crate"], PhysicsRig.Log(rig.Scene.Find("Ground")!).Lines);
    }
}
