/*
 * Plays effects in a test engine and checks when they show, end and pause. The table of one-shot
 * names and times feeds a theory whose helper maps each name to a factory call, while the looping
 * theory builds by catalog name instead. Time moves only when a test steps the engine, so each
 * check describes the state after an exact amount of stepping. The orientation tests read
 * transforms straight after the build, without a step.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Tests.Content.ContentFixture;

namespace Ironshift.Game.Tests.Content;

public class EffectTests
{
    public static TheoryData<string, float> OneShots() => new()
    {
        { "MuzzleFlash", Effects.MuzzleFlashTime },
        { "Explosion", Effects.ExplosionTime },
        { "Impact", Effects.ExplosionTime },
        { "Blood", 1f },
        { "StompRing", 1.5f },
        { "CrouchBurst", 2f },
        { "Sparks", 1f },
    };

    /// <summary>
    /// Names must match the OneShots rows exactly, because a name not listed here falls through to
    /// Sparks. Impact is the explosion with a third argument of 0.4, and it must still end within
    /// the ordinary ExplosionTime.
    /// </summary>
    private static GameObject OneShot(Scene s, string name) => name switch
    {
        "MuzzleFlash" => Effects.MuzzleFlash(s),
        "Explosion" => Effects.Explosion(s),
        "Impact" => Effects.Explosion(s, null, 0.4f),
        "Blood" => Effects.Blood(s),
        "StompRing" => Effects.StompRing(s),
        "CrouchBurst" => Effects.CrouchBurst(s),
        _ => Effects.Sparks(s),
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Effect_OneShot_RemovesItself_AfterItHasPlayed(string name, float seconds)
    {
        var (engine, root) = Build(s => OneShot(s, name));
        engine.StepFrames(2);
        Assert.True(root.IsAlive, "it shows first");
        // The extra 0.3 s is slack past the stated time; Blood, for example, gets 1.3 s on top of
        // the two frames already stepped.
        engine.StepSeconds(seconds + 0.3f);
        Assert.False(root.IsAlive);
    }

    [Theory]
    [InlineData("MuzzleFlash")]
    [InlineData("Explosion")]
    [InlineData("StompRing")]
    [InlineData("Sparks")]
    [InlineData("KickSwirl")]
    [InlineData("WhackImpact")]
    public void Effect_Looping_KeepsPlaying(string name)
    {
        var (engine, root) = Build(name);
        engine.StepSeconds(5f);
        Assert.True(root.IsAlive);
        // One visible piece of any kind is enough. Disabled renderers don't count, and a particle
        // system counts only while it has live particles.
        bool showsSomething = root.GetComponentsInChildren<MeshRenderer>().Any(r => r.enabled)
            || root.GetComponentsInChildren<BillboardRenderer>().Any(b => b.enabled)
            || root.GetComponentsInChildren<ParticleSystem>().Any(p => p.particleCount > 0);
        Assert.True(showsSomething);
    }

    [Fact]
    public void Effect_StandsStill_WhileTheGameIsPaused()
    {
        var (engine, root) = Build(s => Effects.Explosion(s));
        engine.StepFrames(2);
        // A lifetime counted in unscaled time would run on through these 5 s and could remove the
        // root. With the scale back at 1, the usual time plus slack must still end it.
        engine.Time.timeScale = 0f;
        engine.StepSeconds(5f);
        Assert.True(root.IsAlive);
        engine.Time.timeScale = 1f;
        engine.StepSeconds(Effects.ExplosionTime + 0.3f);
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void EffectLifetime_GrowsFadesAndMoves_ThenHides()
    {
        var engine = new Engine();
        EffectLifetime? piece = null;
        MeshRenderer? renderer = null;
        engine.CreateScene("T", s =>
        {
            var go = s.CreateObject("Piece");
            renderer = go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Sphere; r.material = Materials.Effect(Color.White); });
            piece = go.AddComponent<EffectLifetime>(e =>
            {
                e.duration = 1f;
                e.startScale = Vector3.One;
                e.endScale = new Vector3(3f);
                e.startColour = Color.White;
                e.endColour = Color.White.WithAlpha(0f);
                e.velocity = new Vector3(0, 0, 2f);
            });
        });
        // Halfway through the 1 s duration an even blend gives scale 2 (from 1 to 3), Z 1 (2 units
        // a second for 0.5 s) and alpha 0.5; the ranges allow some deviation.
        engine.StepSeconds(0.5f);
        var t = piece!.transform;
        Assert.InRange(t.LocalScale.X, 1.8f, 2.2f);
        Assert.InRange(t.LocalPosition.Z, 0.9f, 1.1f);
        Assert.InRange(renderer!.material.Albedo.A, 0.35f, 0.65f);
        Assert.True(renderer.material.Transparent);
        // Brings the total to 1.1 s, just past the duration.
        engine.StepSeconds(0.6f);
        Assert.True(piece.Ended);
        Assert.False(renderer.enabled);
        Assert.True(piece.gameObject.IsAlive, "a piece only hides; its effect's root removes the whole effect");
    }

    [Fact]
    public void StompRing_LiesFlatOnTheGround_WhenCopiedTurnedAboutX()
    {
        var (_, root) = Build(s => Effects.StompRing(s));
        root.Transform.EulerAngles = new Vector3(90, 0, 0);
        var ring = root.Transform.FindDeep("RingInner")!;
        // UnitY serves as the ring's normal, and Abs lets it face up or down. For it to end
        // vertical after the root's 90 degree turn, it must lie along Z in the root's own frame.
        var normal = Vector3.Transform(Vector3.UnitY, ring.Rotation);
        Assert.True(MathF.Abs(Vector3.Dot(normal, Vector3.UnitY)) > 0.99f, $"ring normal {normal}");
    }

    [Fact]
    public void MuzzleFlash_PointsAlongTheMuzzle()
    {
        var (_, root) = Build(s => Effects.MuzzleFlash(s));
        var cone = root.Transform.Find("Cone")!;
        Assert.True(cone.Position.Z > 0f);
        // The cone's own axis is Y, so its rotation has to carry Y onto Z, to within about 8
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, cone.Rotation), Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Effects_DoNotTouchTheGamesRandomNumbers()
    {
        var a = new Engine(new EngineOptions { Seed = 7 });
        var b = new Engine(new EngineOptions { Seed = 7 });
        // Both engines share a seed and step equally, but only the first holds effects. A single
        // draw by an effect from the engine's Random would shift that sequence, and the next
        // numbers compared below would almost surely differ.
        a.CreateScene("T", s => { Effects.Explosion(s); Effects.Blood(s); Effects.Sparks(s, null, looping: true); });
        b.CreateScene("T");
        a.StepFrames(30);
        b.StepFrames(30);
        Assert.Equal(b.Random.Range(0, 1_000_000), a.Random.Range(0, 1_000_000));
    }
}
