/*
 * Runs a ParticleSystem inside a real Engine and checks its live particle count, its state flags
 * and the motion of single particles. Each test builds its own engine and emitter through Make,
 * advances time by steps or seconds, then reads the component directly. Emission and ageing happen
 * during the steps, so settings that shape a burst must be in place before the first one. Expected
 * values come from comparing elapsed time with the configured duration, lifetime and rate.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The component is captured from inside the scene callback, so the null placeholder is sound
    /// only because CreateScene runs that callback before it returns. Without a position the
    /// emitter sits at the origin.
    /// </summary>
    private static (Engine engine, ParticleSystem system) Make(Action<ParticleSystem> configure, Vector3? position = null)
    {
        var engine = new Engine();
        ParticleSystem system = null!;
        engine.CreateScene("T", s =>
        {
            var go = s.CreateObject("Emitter");
            go.Transform.Position = position ?? Vector3.Zero;
            system = go.AddComponent(configure);
        });
        return (engine, system);
    }

    [Fact]
    public void Burst_EmitsAtOnce_ThenDiesOutAndStops_WhenNotLooping()
    {
        var (engine, ps) = Make(p =>
        {
            p.looping = false;
            p.duration = 0.2f;
            p.burstCount = 12;
            p.rateOverTime = 0f;
            p.startLifetime = 0.5f;
        });
        engine.Step(Dt);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        // About 0.32 s have now passed: beyond the 0.2 s duration, so emission is over, but short
        // of the 0.5 s lifetime, so all 12 particles remain. The next 0.3 s passes the lifetime,
        // and only then is the system expected to be stopped.
        engine.StepSeconds(0.3f);
        Assert.False(ps.isEmitting);
        Assert.Equal(12, ps.particleCount);
        engine.StepSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(20f, 1f, 0, 20)]   // a steady rate over one second
    [InlineData(0f, 0.5f, 5, 15)]  // bursts at 0, 0.5 and 1.0 s
    [InlineData(10f, 0.5f, 3, 19)] // both: 10 by rate, 3 bursts of 3
    public void Emission_CountsFollowRateAndBursts_OverOneSecond(float rate, float duration, int burst, int expected)
    {
        var (engine, ps) = Make(p =>
        {
            p.duration = duration;
            p.rateOverTime = rate;
            p.burstCount = burst;
            // Nothing dies within the run and the cap is far away, so the live count equals the
            // number emitted.
            p.startLifetime = 10f;
            p.maxParticles = 1000;
        });
        // One frame more than a second, so that the burst due at 1.0 s falls inside the run.
        engine.StepFrames(61);
        // One particle of slack covers rounding at the ends of the run, yet a lost burst still
        // fails: the second row would give 10, outside 14 to 16.
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void MaxParticles_CapsTheLiveCount()
    {
        var (engine, ps) = Make(p =>
        {
            p.rateOverTime = 1000f;
            p.startLifetime = 10f;
            p.maxParticles = 40;
        });
        // Uncapped, this would emit about 1000 particles. None expires in the second, so the count
        // must stand exactly at the cap.
        engine.StepSeconds(1f);
        Assert.Equal(40, ps.particleCount);
    }

    [Fact]
    public void Particle_FallsUnderGravity_AndFollowsSizeAndColourOverLife()
    {
        var (engine, ps) = Make(p =>
        {
            p.looping = false;
            p.burstCount = 1;
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.sizeVariation = 0f;
            p.sizeOverLifetime = 0f;
            p.gravityModifier = 1f;
            p.startColor = Color.White;
            p.endColor = new Color(1f, 0f, 0f, 0f);
        }, new Vector3(0f, 10f, 0f));
        // The first step emits the particle and the next 30 age it, giving 30/60 = 0.5 s; counting
        // the emitting step too would give 0.517 and miss the range below. The expected fall is
        // then about 1.23 m.
        engine.Step(Dt);
        engine.StepFrames(30);
        var particle = ps.Particles[0];
        float t = particle.Age;
        Assert.InRange(t, 0.49f, 0.51f);
        // Half of g t squared, within the error of a 60 Hz integration.
        Assert.InRange(10f - particle.Position.Y, 0.5f * 9.81f * t * t * 0.95f, 0.5f * 9.81f * t * t * 1.1f);
        // Size runs from 2 to 0 and green from 1 to 0, so at half life they are near 1 and 0.5.
        // Red is 1 at both ends and must not change.
        Assert.Equal(2f * (1f - particle.NormalizedAge), particle.Size, 3);
        Assert.Equal(1f - particle.NormalizedAge, particle.Color.G, 3);
        Assert.Equal(1f, particle.Color.R, 3);
    }

    [Fact]
    public void Cone_SendsEveryParticleWithinItsAngleOfForward()
    {
        var (engine, ps) = Make(p =>
        {
            p.shape = ParticleShape.Cone;
            p.coneAngle = 20f;
            p.burstCount = 200;
            p.maxParticles = 200;
            p.rateOverTime = 0f;
            p.startSpeed = 5f;
            p.startLifetime = 5f;
        });
        var t = ps.transform;
        // The burst leaves on the first step, so the emitter has to be turned before it. The half
        // degree above the cone angle allows for rounding.
        t.Forward = Vector3.UnitX;
        engine.Step(Dt);
        Assert.Equal(200, ps.particleCount);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(MathUtil.Angle(p.Velocity, Vector3.UnitX), 0f, 20.5f);
        }
    }

    [Fact]
    public void Particles_StayInTheWorld_WhenTheEmitterMoves()
    {
        var (engine, ps) = Make(p =>
        {
            p.looping = false;
            p.burstCount = 1;
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 5f;
        });
        engine.Step(Dt);
        var before = ps.Particles[0].Position;
        // The particle has no starting speed, so if it were stored relative to the emitter, this
        // jump would carry it 50 units along.
        ps.transform.Position = new Vector3(50f, 0f, 0f);
        engine.StepFrames(5);
        Assert.Equal(before, ps.Particles[0].Position);
    }

    [Fact]
    public void Simulation_StandsStill_WhileTheGameIsPaused()
    {
        var (engine, ps) = Make(p =>
        {
            p.rateOverTime = 30f;
            p.startLifetime = 0.5f;
        });
        engine.StepSeconds(0.25f);
        int count = ps.particleCount;
        float age = ps.Particles[0].Age;
        // The pause lasts four particle lifetimes, so a simulation that ignored the time scale
        // would have replaced the particles by the end. Exact equality of age shows that not even
        // one step leaked through.
        engine.Time.timeScale = 0f;
        engine.StepSeconds(2f);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(age, ps.Particles[0].Age);
    }

    [Fact]
    public void StopAndClear_EndEmissionAndRemoveParticles()
    {
        var (engine, ps) = Make(p =>
        {
            p.rateOverTime = 50f;
            p.startLifetime = 1f;
        });
        engine.StepSeconds(0.2f);
        // A plain Stop ends emission but leaves living particles to age out. At most 0.4 s pass
        // against a lifetime of 1 s, so some must still be there, and none may be added.
        ps.Stop();
        int alive = ps.particleCount;
        Assert.True(alive > 0);
        engine.StepSeconds(0.2f);
        Assert.False(ps.isEmitting);
        Assert.InRange(ps.particleCount, 1, alive);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        engine.StepSeconds(0.2f);
        Assert.True(ps.particleCount > 0);
        ps.Stop(clear: true);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PlayOnAwake_Off_WaitsForPlay_AndStartDelayHoldsTheFirstParticle()
    {
        var (engine, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.burstCount = 3;
            p.startDelay = 0.5f;
            p.rateOverTime = 0f;
            p.startLifetime = 5f;
        });
        engine.StepSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        // The delay runs from Play, not from the creation of the scene: half a second has already
        // gone by, yet nothing appears 0.45 s after this call and the burst is out by 0.55 s.
        ps.Play();
        engine.StepSeconds(0.45f);
        Assert.Equal(0, ps.particleCount);
        engine.StepSeconds(0.1f);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Deactivation_ClearsParticles_AndReactivationPlaysAgain()
    {
        var (engine, ps) = Make(p =>
        {
            p.looping = false;
            p.burstCount = 4;
            p.rateOverTime = 0f;
            p.startLifetime = 5f;
        });
        engine.Step(Dt);
        Assert.Equal(4, ps.particleCount);
        // The count is read without a step in between, so deactivation itself must clear the
        // particles. Activation then starts a new run, which fires the burst again although
        // looping is off.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        engine.Step(Dt);
        Assert.Equal(4, ps.particleCount);
    }
}
