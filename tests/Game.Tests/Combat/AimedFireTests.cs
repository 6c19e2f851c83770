using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;
using Xunit.Abstractions;

namespace Ironshift.Game.Tests.Combat;

/// <summary>
/// The player's fire as a player meets it in the GamePlay scene: every enemy kind falls to the held fire of the robot
/// and of the beast aimed squarely at it from near and far, and no form's fire hurts the form itself.
/// </summary>
public class AimedFireTests(ITestOutputHelper output)
{
    /// <summary>The first level with every enemy kind in its roster.</summary>
    private const int Level = EnemyRoster.TankFromLevel;

    /// <summary>Longest a held trigger is given to bring an enemy down.</summary>
    private const float FireLimit = 15f;

    private static (Engine engine, UISystem ui, GameManager gm) Level5(string form)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, Level);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 5 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(0.5f);
        var ui = UISystem.Of(engine.ActiveScene);
        if (form != "robot")
        {
            Assert.True(ui.Tap(form == "beast" ? "ToBeast" : "ToCar"));
            engine.StepSeconds(3.5f);
        }
        return (engine, ui, engine.FindObjectOfType<GameManager>()!);
    }

    private static bool Dead(GameObject enemy) =>
        !enemy.IsAlive || enemy.IsRemovalPending
        || enemy.GetComponent<EnemyFireGroundedRobot>() is { IsDead: true }
        || enemy.GetComponent<ZombieAI>() is { dead: true }
        || enemy.GetComponent<EnemyFireGrounded>() is { IsDead: true }
        || enemy.GetComponent<EnemyTank>() is { IsDead: true };

    public static TheoryData<string, string, float> Cases()
    {
        var data = new TheoryData<string, string, float>();
        foreach (string form in new[] { "robot", "beast" })
        {
            foreach (string kind in new[] { "RobotShooter", "Zombie", "GroundGunner", "Tank" })
            {
                foreach (float distance in new[] { 6f, 20f, 40f })
                {
                    data.Add(form, kind, distance);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void HeldFire_AimedSquarely_BringsEveryEnemyKindDown(string form, string kind, float distance)
    {
        var (engine, ui, gm) = Level5(form);
        var player = gm.activePlayer!;
        // The park in the middle of the city: a clear line down its middle, between its trees.
        float ground = Models.CurbHeight;
        var from = new Vector3(0f, ground, -distance / 2f);
        player.Transform.Position = from;
        player.Transform.Rotation = Quaternion.Identity;
        var template = gm.enemies.First(t => t?.Name == kind)!;
        // Turned 30 degrees off the player, so a ground gunner's ring of drums stands at its least helpful.
        var enemy = engine.Instantiate(template, new Vector3(0f, ground, distance / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.5236f));
        engine.StepFrames(2);
        if (enemy.GetComponent<EnemyRobotShooter>() is { } shooter && !shooter.isTarget)
        {
            // Out of its sight the robot cannot be hurt yet: it has seen the player, as it would once the player came near.
            shooter.isTarget = true;
            shooter.playerTarget = player.Transform.GetChild(4);
        }

        Assert.True(ui.Press("Fire"));
        float held = 0f;
        while (held < FireLimit && !Dead(enemy))
        {
            engine.StepFrames(6);
            held += 0.1f;
        }
        ui.Release("Fire");
        output.WriteLine($"{form} vs {kind} at {distance}: {(Dead(enemy) ? "down" : "standing")} after {held:0.0} s, player health {gm.playerHealth}");
        Assert.True(Dead(enemy), $"the {kind} still stands after {FireLimit} s of the {form}'s fire from {distance} units");
    }

    [Fact]
    public void CarFire_TenTapsWithNoEnemyNear_CostNoHealth()
    {
        var (engine, ui, gm) = Level5("car");
        Assert.Equal(100f, gm.playerHealth);
        for (int i = 0; i < 10; i++)
        {
            Assert.True(ui.Tap("Fire"));
            engine.StepSeconds(0.3f);
        }
        Assert.Equal(100f, gm.playerHealth);
    }

    [Fact]
    public void CarFire_AShotThatComesBack_StillHurtsThePlayer()
    {
        var (engine, ui, gm) = Level5("car");
        Assert.True(ui.Press("Fire"));
        engine.StepFrames(3);
        var shots = engine.ActiveScene.AllObjects
            .Where(o => o.IsAlive && !o.IsRemovalPending && o.GetComponent<Ironshift.Game.Combat.PlayerBulletMover>() is not null
                && o.GetComponent<Ironshift.Platform.Physics.Rigidbody>() is not null)
            .ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, s => Assert.False(s.GetComponent<Ironshift.Game.Combat.ClearOfShooter>()!.IsLeaving));
        // Turned round clear of the car, the two bullets fly back into its body.
        var body = gm.carPlayer!.Transform.GetChild(Models.PlayerCarChildren.AimPoint).Position;
        foreach (var shot in shots)
        {
            var rb = shot.GetComponent<Ironshift.Platform.Physics.Rigidbody>()!;
            rb.velocity = Vector3.Normalize(body - shot.Transform.Position) * rb.velocity.Length();
        }
        engine.StepSeconds(0.5f);
        Assert.Equal(100f - 2 * Ironshift.Game.Combat.PlayerBulletMover.DefaultEnemyDamage, gm.playerHealth);
    }
}
