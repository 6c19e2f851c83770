using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

/// <summary>
/// The operations a level's components call by name (their delayed calls, the events that ask every component of an
/// object) are looked up while the level is built, so the first of them in the fight looks nothing up. Each case has
/// component types of its own: the lookups are kept for the process, and no other test may have made them first.
/// </summary>
public class LearnedOperationsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Schedules its own call by name and counts the calls.</summary>
    private abstract class Caller : Component
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    private sealed class WarmCaller : Caller;
    private sealed class SceneCaller : Caller;
    private sealed class PooledCaller : Caller;

    /// <summary>Only sits beside a caller, as a body or a collider sits beside an enemy's shooter.</summary>
    private abstract class Bystander : Component;
    private sealed class WarmBystander : Bystander;
    private sealed class SceneBystander : Bystander;
    private sealed class PooledBystander : Bystander;

    /// <summary>Where the case's components come into the level: the scene's own objects, prepared for play with it,
    /// or a pooled copy made ready in the running level, as an enemy's reserve is.</summary>
    private static (Engine engine, Caller caller, Type bystander) Ready<TCaller, TBystander>(bool pooled)
        where TCaller : Caller, new() where TBystander : Bystander, new()
    {
        var engine = new Engine();
        Caller caller = null!;
        if (!pooled)
        {
            var scene = engine.CreateScene("Level", s =>
            {
                var go = s.CreateObject("Enemy");
                caller = go.AddComponent<TCaller>();
                go.AddComponent<TBystander>();
            });
            engine.PrepareForPlay(scene);
            engine.Step(Dt);
            return (engine, caller, typeof(TBystander));
        }
        var level = engine.CreateScene("Level", _ => { });
        engine.Step(Dt);
        var template = new Template("Enemy", s =>
        {
            var go = s.CreateObject("Enemy");
            go.AddComponent<TCaller>();
            go.AddComponent<TBystander>();
            return go;
        }) { Reusable = true };
        TemplatePool.Of(level).Prepare(template);
        var copy = engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        engine.Step(Dt);
        return (engine, copy.GetComponent<TCaller>()!, typeof(TBystander));
    }

    /// <summary>A delayed call by name and an event's question to the component beside it, measured together.</summary>
    private static long FirstCalls(Engine engine, Caller caller, Type bystander)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        caller.Invoke(nameof(Caller.Ping), 0.05f);
        bool answered = Operations.Exists(bystander, nameof(Caller.Ping));
        for (int i = 0; i < 6; i++)
        {
            engine.Step(Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(answered);
        Assert.Equal(1, caller.Pings);
        return allocated;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstCallsByName_OfALevelsComponents_LookNothingUp(bool pooled)
    {
        // The same steps through types of their own first: the code they run is compiled before anything is measured.
        var warm = Ready<WarmCaller, WarmBystander>(pooled);
        FirstCalls(warm.engine, warm.caller, warm.bystander);

        var (engine, caller, bystander) = pooled ? Ready<PooledCaller, PooledBystander>(true) : Ready<SceneCaller, SceneBystander>(false);
        Assert.Equal(0, FirstCalls(engine, caller, bystander));
    }

    private sealed class LearnedTarget : Component
    {
        public readonly List<string> Calls = [];

        public void Turn() => Calls.Add("Turn");

        public void Turn(int n) => Calls.Add($"Turn {n}");
    }

    [Fact]
    public void ALearnedType_AnswersAsBefore_AndAnUnknownNameStillWarns()
    {
        var engine = new Engine();
        LearnedTarget target = null!;
        engine.CreateScene("T", s => target = s.CreateObject("Target").AddComponent<LearnedTarget>());
        Operations.Learn(typeof(LearnedTarget));

        Assert.True(Operations.Call(target, "Turn"));
        Assert.True(Operations.Call(target, "Turn", 2));
        target.Invoke("Missing", 0f);
        engine.Step(Dt);

        Assert.Equal(["Turn", "Turn 2"], target.Calls);
        Assert.False(Operations.Exists(typeof(LearnedTarget), "Missing"));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no operation 'Missing'", StringComparison.Ordinal));
    }
}
