/*
 * Checks which points a TrailRenderer lays, ages and drops as its object moves, and how a
 * LineRenderer turns local points into world positions. The trail tests set a position and then
 * step the engine, because the step is what samples the position. Points are read from the oldest
 * at index 0 to the newest at the end.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Platform.Tests.Rendering;

public class TrailRendererTests
{
    private const float Dt = 1f / 60f;

    private static (Engine engine, TrailRenderer trail) Make(Action<TrailRenderer> configure)
    {
        var engine = new Engine();
        TrailRenderer trail = null!;
        engine.CreateScene("T", s => trail = s.CreateObject("Missile").AddComponent(configure));
        return (engine, trail);
    }

    [Fact]
    public void Trail_RecordsMovement_AndForgetsPointsOlderThanItsTime()
    {
        var (engine, trail) = Make(t =>
        {
            t.time = 0.5f;
            t.minVertexDistance = 0.1f;
        });
        // Each move of 0.5 exceeds the minimum distance, so every frame lays a point. The 30
        // frames last exactly as long as the trail's time, hence one point of slack at the expiry
        // edge.
        for (int i = 0; i < 30; i++)
        {
            trail.transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            engine.Step(Dt);
        }
        // Only the last half second (30 frames of 0.5 s) is kept.
        Assert.InRange(trail.PointCount, 29, 31);
        // The object now stands still, so the old points expire and no new ones take their place.
        engine.StepSeconds(0.6f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_SkipsPointsCloserThanMinVertexDistance_AndAgesItsPoints()
    {
        var (engine, trail) = Make(t =>
        {
            t.time = 2f;
            t.minVertexDistance = 1f;
        });
        for (int i = 0; i < 10; i++)
        {
            trail.transform.Position = new Vector3(i * 0.25f, 0f, 0f);
            engine.Step(Dt);
        }
        // 0, 1, 2 metres: one point a metre.
        Assert.Equal(3, trail.PointCount);
        var oldest = trail.GetPoint(0);
        // The age is a share of the trail's time: the first point is nine steps old, 0.15 s out of
        // 2 s, which gives 0.075.
        Assert.InRange(trail.AgeOf(oldest), 0.06f, 0.09f);
        Assert.True(trail.AgeOf(oldest) > trail.AgeOf(trail.GetPoint(2)));
    }

    [Fact]
    public void Trail_KeepsNoMoreThanItsCapacity_AndStopsLayingPointsWhenNotEmitting()
    {
        // The long time keeps expiry out of the way, leaving capacity as the limit.
        var (engine, trail) = Make(t => t.time = 100f);
        for (int i = 0; i < TrailRenderer.MaxPoints + 40; i++)
        {
            trail.transform.Position = new Vector3(i, 0f, 0f);
            engine.Step(Dt);
        }
        Assert.Equal(TrailRenderer.MaxPoints, trail.PointCount);
        // The last move went to MaxPoints + 39, so finding it at the last index shows that the
        // oldest points were dropped to make room, not the new ones refused.
        Assert.Equal(TrailRenderer.MaxPoints + 39, trail.GetPoint(TrailRenderer.MaxPoints - 1).Position.X);
        trail.emitting = false;
        trail.transform.Position = new Vector3(-5f, 0f, 0f);
        engine.Step(Dt);
        Assert.Equal(TrailRenderer.MaxPoints + 39, trail.GetPoint(TrailRenderer.MaxPoints - 1).Position.X);
    }

    [Fact]
    public void Trail_StartsEmpty_WhenItsObjectIsActivatedAgain()
    {
        var (engine, trail) = Make(t => t.time = 10f);
        trail.transform.Position = Vector3.One;
        engine.Step(Dt);
        Assert.Equal(1, trail.PointCount);
        // No step runs before the count is read, so switching the object off and on must itself
        // empty the trail; otherwise a reused object would draw a line from its former place.
        trail.gameObject.SetActive(false);
        trail.gameObject.SetActive(true);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Line_ReadsLocalPointsThroughItsTransform_AndRejectsIndicesOutsideItsPoints()
    {
        var engine = new Engine();
        LineRenderer line = null!;
        engine.CreateScene("T", s =>
        {
            var go = s.CreateObject("Laser");
            go.Transform.Position = new Vector3(0f, 2f, 0f);
            go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            line = go.AddComponent<LineRenderer>(l => l.useWorldSpace = false);
        });
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
        // A quarter turn about Y takes local +Z to world +X, so (0, 0, 10) lands at (10, 2, 0)
        // once the object's height is added.
        var end = line.GetWorldPosition(1);
        Assert.Equal(10f, end.X, 3);
        Assert.Equal(2f, end.Y, 3);
        // Two points are set, so index 2 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetWorldPosition(-1));
    }
}
