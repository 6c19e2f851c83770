using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Combat;

/// <summary>
/// A pooled shot made ready in the running level leaves its form the first time without growing a list: its own
/// colliders, its sparks and the form's body are looked at through room made as the copy was put away.
/// </summary>
public class ShotClearanceTests
{
    private const float Dt = 1f / 60f;

    private static (Engine engine, GameObject form, List<Collider> body, Template shot) Range()
    {
        var engine = new Engine();
        GameObject form = null!;
        engine.CreateScene("Range", s =>
        {
            form = s.CreateObject("Robot");
            for (int i = 0; i < 6; i++)
            {
                var part = s.CreateObject($"Part{i}", form.Transform);
                part.Transform.LocalPosition = new Vector3(0, i * 0.5f, 0);
                part.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 0.5f, 1));
            }
        });
        engine.Step(Dt);
        var shot = new Template("Bullet", s =>
        {
            var go = s.CreateObject("Bullet");
            go.AddComponent<SphereCollider>(c => c.radius = 0.1f);
            go.AddComponent<Rigidbody>(r => r.useGravity = false);
            go.AddComponent<ClearOfShooter>();
            return go;
        }) { Reusable = true };
        TemplatePool.Of(engine.ActiveScene).Prepare(shot);
        return (engine, form, form.GetComponentsInChildren<Collider>(), shot);
    }

    private static long FirstLeave(Engine engine, GameObject form, List<Collider> body, Template shot)
    {
        var copy = engine.Instantiate(shot, form.Transform.Position, Quaternion.Identity);
        var clearance = copy.GetComponent<ClearOfShooter>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        clearance.Leave(form.Transform, body);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(clearance.IsLeaving);
        return allocated;
    }

    [Fact]
    public void APooledShotsFirstFlight_LeavesItsFormWithoutGrowingAList()
    {
        // A range through the same steps first: the code they run is compiled before anything is measured.
        var warm = Range();
        FirstLeave(warm.engine, warm.form, warm.body, warm.shot);

        var (engine, form, body, shot) = Range();
        Assert.Equal(0, FirstLeave(engine, form, body, shot));
    }
}
