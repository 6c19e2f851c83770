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

    /// <summary>A level whose gunners take two drums: the ring is used and put down again, not only one drum of it.</summary>
    private const int GunnerLevel = 12;

    [Fact]
    public void KilledGunner_ByItsDrums_ComesBackFromThePool_WithAFullRing()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, GunnerLevel);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 5 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        var gm = engine.FindObjectOfType<GameManager>()!;
        var template = gm.enemies.First(t => t?.Name == "GroundGunner")!;
        gm.enemies = [template];
        gm.enemyCounter = 1;
        gm.playerHealth = 1e6f;
        var pool = TemplatePool.Of(engine.ActiveScene);
        engine.StepSeconds(GameManager.FirstWaveDelay + 0.5f, Dt);

        var wave = Copies(engine, "GroundGunner");
        Assert.NotEmpty(wave);
        var drum = wave[0].GetComponent<EnemyFireGrounded>()!.drum!;
        int built = pool.BuiltCount(template), drumsBuilt = pool.BuiltCount(drum);
        Assert.True(built > wave.Count, "the level made a spare gunner ready before the fight");
        var tuning = new EnemyTuning(GunnerLevel);

        var first = wave[0];
        AssertWhole(engine, first, tuning);
        // Its armour breaks only to drums: at least as many left the ring as the hits its health takes.
        int needed = (int)(tuning.GunnerHealth / 100f);
        Assert.Equal(tuning.GunnerPoints, KillByDrums(engine, gm, first, needed));
        engine.StepSeconds(UIManager.RespawnDelay + 0.5f, Dt);
        var spare = Copies(engine, "GroundGunner").Single(e => !wave.Contains(e));
        AssertWhole(engine, spare, tuning);
        Assert.Equal(tuning.GunnerPoints, KillByDrums(engine, gm, spare, needed));
        engine.StepSeconds(UIManager.RespawnDelay + 0.5f, Dt);

        // The second replacement is the gunner that fell first, handed out again with a ring of its own; the drums its
        // first life left in the street are not its own any more, and nothing was built for either respawn.
        var back = Copies(engine, "GroundGunner").Single(e => !wave.Contains(e) || e == first);
        Assert.Same(first, back);
        AssertWhole(engine, back, tuning);
        Assert.Equal(built, pool.BuiltCount(template));
        Assert.Equal(drumsBuilt, pool.BuiltCount(drum));
        Assert.Equal(tuning.GunnerPoints, KillByDrums(engine, gm, back, needed));
        Assert.Equal(drumsBuilt, pool.BuiltCount(drum));

        // What is left of each ring is cleared from the street in its time: every drum still there is a living gunner's.
        engine.StepSeconds(EnemyFireGrounded.RemoveDelay + HazardDrum.LeftoverTime + 0.5f, Dt);
        var living = Copies(engine, "GroundGunner").Select(g => g.GetComponent<EnemyFireGrounded>()!).ToList();
        Assert.All(Drums(engine), d => Assert.Contains(living, g => d.BelongsTo(g)));
        Assert.Equal(living.Count * tuning.GunnerDrums, Drums(engine).Count);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>A gunner as it comes into play: full health and bar, on the map, its pieces on it and still, its
    /// sparks dark, and a full ring of inert drums round it that are its own.</summary>
    private static void AssertWhole(Engine engine, GameObject gunner, EnemyTuning tuning)
    {
        var turret = gunner.GetComponent<EnemyFireGrounded>()!;
        Assert.False(turret.IsDead);
        Assert.Equal(tuning.GunnerHealth, turret.enemyHealth);
        Assert.Equal(turret.healthSlider!.maxValue, turret.healthSlider.value);
        Assert.True(turret.mainCanvas!.ActiveInHierarchy);
        Assert.False(gunner.Transform.GetChild(0).GameObject.ActiveSelf, "the sparks are dark");
        Assert.NotNull(gunner.GetComponent<Platform.Physics.Rigidbody>());
        foreach (var path in new[] { "Base", "Turret" })
        {
            var piece = gunner.Transform.Find(path)!.GameObject;
            Assert.True(piece.GetComponent<Platform.Physics.Rigidbody>()!.isKinematic, $"the {path} is on the gunner");
            Assert.False(piece.GetComponent<Platform.Physics.BoxCollider>()!.enabled);
        }
        Assert.Contains(gunner.GetComponent<MinimapItem>()!, MinimapSystem.Of(engine.ActiveScene).Items);
        var ring = Drums(engine).Where(d => d.BelongsTo(turret)).ToList();
        Assert.Equal(tuning.GunnerDrums, ring.Count);
        Assert.All(ring, d =>
        {
            Assert.False(d.IsArmed);
            var off = d.transform.Position - gunner.Transform.Position;
            Assert.InRange(new Vector2(off.X, off.Z).Length(), 1.4f, 2.2f);
        });
    }

    /// <summary>The robot stands off the gunner and holds fire at it: its guns lock on through the drums and send
    /// them in, one by one, until it falls, losing at least <paramref name="drums"/> of its ring. The points it gave.</summary>
    private static int KillByDrums(Engine engine, GameManager gm, GameObject gunner, int drums)
    {
        var turret = gunner.GetComponent<EnemyFireGrounded>()!;
        int ringBefore = Drums(engine).Count(d => d.BelongsTo(turret));
        var ui = engine.FindObjectOfType<UIManager>()!;
        int before = ui.currentPoints;
        var player = gm.activePlayer!;
        player.Transform.Position = gunner.Transform.Position + new Vector3(0, 0, -8f);
        player.Transform.Rotation = Quaternion.Identity;
        var input = UISystem.Of(engine.ActiveScene);
        Assert.True(input.Press("Fire"));
        for (int i = 0; i < 300 && !turret.IsDead; i++)
        {
            engine.StepFrames(6, Dt);
        }
        input.Release("Fire");
        Assert.True(turret.IsDead, "the held fire brought the gunner down through its drums");
        int ringAfter = Drums(engine).Count(d => d.BelongsTo(turret) && !d.IsArmed);
        Assert.True(ringBefore - ringAfter >= drums, $"{ringBefore - ringAfter} drums left the ring for a gunner that takes {drums}");
        engine.StepFrames(1, Dt);
        player.Transform.Position = gm.playerPosition!.Transform.GetChild(0).Position;
        return ui.currentPoints - before;
    }

    private static List<HazardDrum> Drums(Engine engine) =>
        engine.ActiveScene.AllObjects.Where(o => o.IsAlive && o.Name == "FuelDrum").Select(o => o.GetComponent<HazardDrum>()!).ToList();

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
