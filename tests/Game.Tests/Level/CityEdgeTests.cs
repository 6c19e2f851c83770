using System.Numerics;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// Nothing of the player's leaves the city: a minute of walking or driving from every start point in each of the
/// four directions ends against the row of buildings round the city, on the ground, without the safety net ever
/// having to catch it. The car once drove off the ground's edge and fell for ever (y = −3,400 after 40 s).
/// </summary>
internal static class CityEdge
{
    private const float Minute = 60f;
    private static readonly float[] Headings = [0f, 90f, 180f, 270f];

    /// <summary>Seeds of level 1 that start the robot at each start point in turn.</summary>
    private static readonly Lazy<int[]> SeedPerStart = new(() =>
    {
        var seeds = new int[4];
        var found = new bool[4];
        for (int seed = 1, left = 4; left > 0 && seed < 200; seed++)
        {
            var run = CityRun.Start(1, seed);
            var starts = run.Gm.playerPosition!.Transform.Children.ToList();
            int k = starts.FindIndex(s => Vector2.Distance(new Vector2(s.Position.X, s.Position.Z), run.Flat) < 0.5f);
            if (k >= 0 && !found[k])
            {
                found[k] = true;
                seeds[k] = seed;
                left--;
            }
        }
        Assert.All(found, Assert.True);
        return seeds;
    });

    /// <summary>From start point <paramref name="start"/>, switched into the form with <paramref name="button"/> (or
    /// the robot): out of the park to the nearest crossing, then a minute flat out along each of its four streets,
    /// which run to the city's edge.</summary>
    public static void RunEveryWay(int start, string? button)
    {
        int reachedEdge = 0;
        foreach (float heading in Headings)
        {
            var run = CityRun.Start(1, SeedPerStart.Value[start]);
            run.Gm.playerHealth = 1e9f;
            if (button is not null)
            {
                run.Switch(button);
            }
            bool car = button == "ToCar";
            // The park's corner crossing on this start's side: onto its street first, then along it.
            var from = run.Flat;
            float sx = MathF.Sign(from.X), sz = MathF.Sign(from.Y);
            float street = GamePlayScene.StreetLine(GamePlayScene.ParkBlock + (sx > 0 ? 1 : 0));
            float cross = GamePlayScene.StreetLine(GamePlayScene.ParkBlock + (sz > 0 ? 1 : 0));
            run.GoTo(new Vector2(street, from.Y), car);
            run.GoTo(new Vector2(street, cross), car);
            var along = new Vector2(MathF.Sin(heading * MathUtil.Deg2Rad), MathF.Cos(heading * MathUtil.Deg2Rad));
            run.GoTo(new Vector2(street, cross) + along * 12f, car);
            run.TurnTo(heading);
            run.Input.SetAxis("Vertical", 1f);
            float lowest = float.PositiveInfinity, farthest = 0f;
            for (float t = 0f; t < Minute; t += 0.25f)
            {
                run.Step(0.25f);
                var p = run.Form.Transform.Position;
                lowest = MathF.Min(lowest, p.Y);
                farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
                // Keep going the same way: steered back onto the heading after every knock.
                float off = run.Off(heading);
                run.Input.SetAxis("Horizontal", MathF.Abs(off) < 5f ? 0f : MathF.Sign(off));
            }
            string where = $"'{run.Form.Name}' from start {start} heading {heading}";
            Assert.True(lowest > -0.5f, $"{where} sank to y = {lowest}");
            Assert.True(farthest < GamePlayScene.CityWall, $"{where} got {farthest} out, past the wall at {GamePlayScene.CityWall}");
            Assert.Equal(0, run.Bounds.Rescues);
            if (farthest > GamePlayScene.CityWall - 6f)
            {
                reachedEdge++;
            }
        }
        // The streets from the crossing run to the edge; traffic, enemies and parked cars may hold some runs up, but the
        // edge itself must have been met from every start.
        Assert.True(reachedEdge >= 1, $"none of the 4 runs from start {start} reached the city's edge");
    }
}

/// <summary>One form from one start point, a class of its own so that the runs go side by side.</summary>
public abstract class CityEdgeRuns(string? button, int start)
{
    [Fact]
    public void Form_GoingAMinuteEveryWay_StaysInTheCity() => CityEdge.RunEveryWay(start, button);
}

public sealed class CityEdgeRobotFromStart0() : CityEdgeRuns(null, 0);
public sealed class CityEdgeRobotFromStart1() : CityEdgeRuns(null, 1);
public sealed class CityEdgeRobotFromStart2() : CityEdgeRuns(null, 2);
public sealed class CityEdgeRobotFromStart3() : CityEdgeRuns(null, 3);
public sealed class CityEdgeBeastFromStart0() : CityEdgeRuns("ToBeast", 0);
public sealed class CityEdgeBeastFromStart1() : CityEdgeRuns("ToBeast", 1);
public sealed class CityEdgeBeastFromStart2() : CityEdgeRuns("ToBeast", 2);
public sealed class CityEdgeBeastFromStart3() : CityEdgeRuns("ToBeast", 3);
public sealed class CityEdgeCarFromStart0() : CityEdgeRuns("ToCar", 0);
public sealed class CityEdgeCarFromStart1() : CityEdgeRuns("ToCar", 1);
public sealed class CityEdgeCarFromStart2() : CityEdgeRuns("ToCar", 2);
public sealed class CityEdgeCarFromStart3() : CityEdgeRuns("ToCar", 3);

public sealed class CityEdgeReportTests
{
    /// <summary>The play of the report: into the car, then full throttle from 5 s; it fell past y = −146 by 20 s.</summary>
    [Fact]
    public void Car_FromTheReport_StaysOnTheGround()
    {
        var run = CityRun.Start(1, 1);
        run.Switch("ToCar");
        run.Step(1f);
        run.Input.SetAxis("Vertical", 1f);
        run.Step(35f);
        Assert.True(run.Form.Transform.Position.Y > -0.5f, $"the car is at {run.Form.Transform.Position}");
    }
}

/// <summary>The safety net: a form that still ends below the ground or beyond the edge goes back to the nearest
/// start point, with a log line, before the next physics step.</summary>
public sealed class PlayerBoundsTests
{
    [Theory]
    [InlineData(null, 0f, -30f)]
    [InlineData("ToBeast", 0f, -30f)]
    [InlineData("ToCar", 0f, -30f)]
    [InlineData("ToCar", 400f, 0.2f)]
    public void Form_BelowTheGroundOrPastTheEdge_IsPutBackAtTheNearestStart(string? button, float x, float y)
    {
        var run = CityRun.Start(1, 2);
        if (button is not null)
        {
            run.Switch(button);
        }
        var form = run.Form;
        var lost = new Vector3(x == 0f ? 20f : x, y, 20f);
        form.Transform.Position = lost;
        if (form.GetComponent<Rigidbody>() is { isKinematic: false } body)
        {
            body.velocity = new Vector3(0f, -40f, 0f);
        }
        run.Frames(2);

        var starts = run.Gm.playerPosition!.Transform.Children.Select(s => s.Position).ToList();
        var nearest = starts.MinBy(s => Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(lost.X, lost.Z)));
        Assert.True(Vector2.Distance(new Vector2(nearest.X, nearest.Z), run.Flat) < 0.5f, $"'{form.Name}' is at {form.Transform.Position}, not at {nearest}");
        Assert.Equal(1, run.Bounds.Rescues);
        Assert.Contains(run.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{form.Name}' left the city", StringComparison.Ordinal));
        run.Step(2f);
        Assert.True(form.Transform.Position.Y > -0.5f, $"'{form.Name}' fell again, to {form.Transform.Position}");
        Assert.Equal(1, run.Bounds.Rescues);
    }
}
