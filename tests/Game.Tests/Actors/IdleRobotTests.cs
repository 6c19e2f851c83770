/*
 * Checks how EnemyRobotMover drives the idle blend value, using a bare engine and a controller
 * with a single state. Robot builds the scene and hands back the mover and its animator; the tests
 * then step time and compare the animator's float with the mover's TargetIdle.
 */
using Ironshift.Game.Actors;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Actors;

public class IdleRobotTests
{
    private static (Engine engine, EnemyRobotMover mover, Animator animator) Robot(int maxIdle, int seed = 1)
    {
        var engine = new Engine(new EngineOptions { Seed = seed });
        EnemyRobotMover? mover = null;
        Animator? animator = null;
        engine.CreateScene("T", s =>
        {
            var go = s.CreateObject("Robot");
            var controller = new AnimatorController("Idle").AddFloat(EnemyRobotMover.IdleFloat);
            controller.AddLayer("Base").AddState("Hold", null);
            animator = go.AddComponent<Animator>(a => a.controller = controller);
            mover = go.AddComponent<EnemyRobotMover>(m => { m.animator = animator; m.maxIdleAnim = maxIdle; });
        });
        // Both locals are filled inside the scene callback, so it must have run by this point.
        return (engine, mover!, animator!);
    }

    [Fact]
    public void Idle_BlendsOneHundredthAFrame_AndHoldsEachTargetEightSeconds()
    {
        var (engine, mover, animator) = Robot(3, seed: 5);
        engine.StepSeconds(7.9f);
        Assert.Equal(0f, animator.GetFloat(EnemyRobotMover.IdleFloat));
        // Find a seed-independent point: after the first hold the target is drawn; blend until it is reached.
        engine.StepSeconds(0.2f);
        int target = mover.TargetIdle;
        int frames = 0;
        // The cast truncates, so 1.99 still reads as 1; the cap of 1000 ends a blend that never
        // arrives.
        while ((int)animator.GetFloat(EnemyRobotMover.IdleFloat) != target && frames < 1000)
        {
            engine.StepFrames(1);
            frames++;
        }
        // At 0.01 a frame a target of 2 takes about 200 frames. The 12 below allows for blending
        // done before counting began.
        Assert.InRange(frames, target * 100 - 12, target * 100 + 2);
    }

    [Fact]
    public void Idle_WithOneAnimation_HoldsIdleZeroForEver()
    {
        var (engine, mover, animator) = Robot(1);
        engine.StepSeconds(40f);
        Assert.Equal(0, mover.TargetIdle);
        Assert.Equal(0f, animator.GetFloat(EnemyRobotMover.IdleFloat));
    }
}
