using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Actors;

/// <summary>
/// Enemies killed in the real game-play scene come back from the scene's pool: the replacement is a copy that lived and
/// died before, and it behaves as a new one. The level plays one kind at a time, so every respawn is of that kind.
/// </summary>
public class EnemyRespawnPoolTests
{
    private const float Dt = 1f / 60f;

    /// <summary>How one kind is hurt through the hit rules, and what a living, hunting copy of it shows.</summary>
    private sealed record Kind(string Name, Action<GameObject> Hit, Func<GameObject, float> Health, Func<GameObject, bool> Dead,
        Func<GameObject, Slider?> Bar, Func<GameObject, bool> Hunting);

    private static readonly Dictionary<string, Kind> Kinds = new Kind[]
    {
        new("RobotShooter",
            e => HitRules.MissileContact(e, Vector3.UnitZ, 40f),
            e => e.GetComponent<EnemyFireGroundedRobot>()!.enemyHealth,
            e => e.GetComponent<EnemyFireGroundedRobot>()!.IsDead,
            e => e.GetComponent<EnemyFireGroundedRobot>()!.healthSlider,
            e => e.GetComponent<EnemyRobotShooter>()!.isTarget && e.GetComponent<NavMeshAgent>()!.enabled),
        new("Zombie",
            e => HitRules.PlayerBulletParticle(e, 25f),
            e => e.GetComponent<ZombieAI>()!.enemyHealth,
            e => e.GetComponent<ZombieAI>()!.dead,
            e => null,
            e => e.GetComponent<NavMeshAgent>()!.hasPath && e.GetComponent<Animator>()!.GetBool(ZombieAI.WalkBool)),
        new("Tank",
            e => HitRules.MissileContact(e, Vector3.UnitZ, 40f),
            e => e.GetComponent<EnemyTank>()!.tankHealth,
            e => e.GetComponent<EnemyTank>()!.IsDead,
            e => e.GetComponent<EnemyTank>()!.healthSlider,
            e => e.GetComponent<EnemyTank>()!.IsInRange),
    }.ToDictionary(k => k.Name);

    public static TheoryData<string> KindNames => ["RobotShooter", "Zombie", "Tank"];

    [Theory]
    [MemberData(nameof(KindNames))]
    public void KilledEnemy_ComesBackFromThePool_AsANewOne(string name)
    {
        var kind = Kinds[name];
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, EnemyRoster.TankFromLevel);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 5 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        var gm = engine.FindObjectOfType<GameManager>()!;
        var template = gm.enemies.First(t => t?.Name == name)!;
        gm.enemies = [template];
        gm.enemyCounter = 1;
        gm.playerHealth = 1e6f;
        var pool = TemplatePool.Of(engine.ActiveScene);
        engine.StepSeconds(GameManager.FirstWaveDelay + 0.5f, Dt);

        var wave = Copies(engine, name);
        Assert.NotEmpty(wave);
        int built = pool.BuiltCount(template);
        Assert.True(built > wave.Count, "the level made a spare of the kind ready before the fight");

        var first = wave[0];
        var (hits, points) = Kill(engine, gm, kind, first);
        engine.StepSeconds(UIManager.RespawnDelay + 0.5f, Dt);
        var spare = Copies(engine, name).Single(e => !wave.Contains(e));
        Assert.Equal((hits, points), Kill(engine, gm, kind, spare));
        engine.StepSeconds(UIManager.RespawnDelay + 0.5f, Dt);

        // The second replacement is the enemy that died first, handed out again; nothing was built for either.
        var back = Copies(engine, name).Single(e => !wave.Contains(e) || e == first);
        Assert.Same(first, back);
        Assert.Equal(built, pool.BuiltCount(template));
        Assert.False(kind.Dead(back));
        Assert.Equal(BuiltHealth(name), kind.Health(back));
        if (kind.Bar(back) is { } bar)
        {
            Assert.Equal(bar.maxValue, bar.value);
            Assert.True(bar.gameObject.ActiveInHierarchy);
        }
        var icon = back.GetComponent<MinimapItem>();
        Assert.NotNull(icon);
        Assert.Contains(icon, MinimapSystem.Of(engine.ActiveScene).Items);
        Assert.True(icon.Visible);

        // It hunts the player who comes near, and the same hits kill it for the same points.
        gm.activePlayer!.Transform.Position = back.Transform.Position + new Vector3(6f, 0, 0);
        engine.StepSeconds(1.5f, Dt);
        Assert.True(kind.Hunting(back), $"{name} back from the pool does not hunt the player");
        Assert.Equal((hits, points), Kill(engine, gm, kind, back));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>Hits <paramref name="enemy"/> through the hit rules until it dies (a robot is first shown the player,
    /// as only a robot that noticed something can be hurt); the hits it took and the points it gave.</summary>
    private static (int hits, int points) Kill(Engine engine, GameManager gm, Kind kind, GameObject enemy)
    {
        if (enemy.GetComponent<EnemyRobotShooter>() is { } robot)
        {
            gm.activePlayer!.Transform.Position = enemy.Transform.Position + new Vector3(6f, 0, 0);
            engine.StepSeconds(0.5f, Dt);
            Assert.True(robot.isTarget, "the robot noticed the player beside it");
        }
        var ui = engine.FindObjectOfType<UIManager>()!;
        int before = ui.currentPoints;
        int hits = 0;
        while (!kind.Dead(enemy) && hits < 1000)
        {
            kind.Hit(enemy);
            hits++;
        }
        Assert.True(kind.Dead(enemy));
        engine.StepFrames(1, Dt);
        // Away from the enemies, so the next kill starts from the same ground.
        gm.activePlayer!.Transform.Position = gm.playerPosition!.Transform.GetChild(0).Position;
        return (hits, ui.currentPoints - before);
    }

    private static float BuiltHealth(string name)
    {
        var tuning = new EnemyTuning(EnemyRoster.TankFromLevel);
        return name switch { "RobotShooter" => tuning.ShooterHealth, "Zombie" => tuning.ZombieHealth, _ => tuning.TankHealth };
    }

    private static List<GameObject> Copies(Engine engine, string name) =>
        engine.ActiveScene.AllObjects.Where(o => o.IsAlive && o.Name == name && o.GetComponent<SpawnLocation>() is not null).ToList();
}
