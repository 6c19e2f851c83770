using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Actors;

/// <summary>What an actor test world holds; each test changes only what it is about.</summary>
public sealed record ActorSetupData
{
    public int Level { get; init; } = 1;

    /// <summary>Spawn points (the robot shooters' patrol points too): point i at x = 40 i, z = 60.</summary>
    public int SpawnPoints { get; init; } = 6;

    /// <summary>Enemies the first wave places 3 s after the start, and the cap below which a dead one is replaced
    /// (0: none; the test places its own).</summary>
    public int WaveSize { get; init; }

    /// <summary>Templates the spawner draws from; empty means the level's own roster.</summary>
    public Template?[]? Enemies { get; init; }

    /// <summary>Where the robot form (the player) stands.</summary>
    public Vector3 PlayerAt { get; init; } = new(0, 0, -80);

    public int PointsToWin { get; init; } = 100_000;
    public int Seed { get; init; } = 3;
    public bool Navigation { get; init; } = true;
}

/// <summary>
/// A flat square of ground 400 wide with a navigation grid, the level and UI controllers, spawn points in a row and
/// the player's three forms (the robot active, with its aim point at child 4; the car's at child 0), on a manual
/// 60 Hz clock. Enemy copies come from the real templates.
/// </summary>
public sealed class ActorWorld
{
    public const float Dt = 1f / 60f;
    public const float GroundSize = 400f;

    public ActorWorld(ActorSetupData? setup = null)
    {
        Setup = setup ?? new ActorSetupData();
        Store = new MemoryStore();
        Store.SetInt(ProgressKeys.CurrentLevel, Setup.Level);
        Engine = new Engine(new EngineOptions { Seed = Setup.Seed, Store = Store });
        Engine.AddScene(GameScenes.GamePlay, Build);
        Engine.LoadSceneNow(GameScenes.GamePlay);
        // The load takes effect at the end of a frame; one frame also runs every start.
        Engine.StepFrames(1, Dt);
    }

    public ActorSetupData Setup { get; }
    public MemoryStore Store { get; }
    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene;
    public GameManager Gm => Engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
    public UIManager Ui => Engine.FindObjectOfType<UIManager>() ?? throw new InvalidOperationException("no UI controller");
    public GameObject Robot => Gm.robotPlayer!;
    public GameObject Car => Gm.carPlayer!;
    public EnemyTuning Tuning => new(Setup.Level);

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    /// <summary>Copies <paramref name="template"/> at <paramref name="at"/> as the spawner would, with its spawn index.</summary>
    public GameObject Spawn(Template template, Vector3 at, int spawnIndex = 0, float yaw = 0f)
    {
        var copy = Engine.Instantiate(template, at, MathUtil.FromEuler(0, yaw, 0));
        copy.GetComponent<SpawnLocation>()?.SetIndex(spawnIndex);
        return copy;
    }

    /// <summary>Live objects named <paramref name="name"/> (copies of a template carry its root's name).</summary>
    public List<GameObject> Named(string name) => Scene.AllObjects.Where(o => o.IsAlive && o.Name == name).ToList();

    /// <summary>Steps <paramref name="seconds"/> frame by frame, adding the objects named <paramref name="name"/> that
    /// appear on the way to <paramref name="seen"/> (shots come and go between looks); returns how many it has counted.</summary>
    public int Watch(string name, float seconds, Sightings seen)
    {
        seen.Look(Named(name));
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            seen.Look(Named(name));
        }
        return seen.Count;
    }

    public int ActiveNamed(string name) => Scene.AllObjects.Count(o => o.IsAlive && o.ActiveInHierarchy && o.Name == name);

    public Vector3 SpawnPoint(int i) => new(40f * i, 0, 60f);

    private void Build(Scene scene)
    {
        var s = Setup;
        var ground = scene.CreateObject("Ground");
        ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(GroundSize, 1, GroundSize); b.center = new Vector3(0, -0.5f, 0); });
        if (s.Navigation)
        {
            ActorSetup.BakeNavigation(scene, GroundSize);
        }

        var levels = scene.CreateObject("Levels");
        for (int i = 0; i < 20; i++)
        {
            var level = scene.CreateObject($"Level{i}", levels.Transform);
            level.AddComponent<LevelStats>(l => { l.time = 600f; l.pointsToWin = s.PointsToWin; });
            level.SetActive(false);
        }
        var starts = scene.CreateObject("PlayerPosition");
        scene.CreateObject("Start0", starts.Transform).Transform.LocalPosition = s.PlayerAt;
        var spawns = scene.CreateObject("SpawnPoints");
        for (int i = 0; i < s.SpawnPoints; i++)
        {
            scene.CreateObject($"Spawn{i}", spawns.Transform).Transform.LocalPosition = SpawnPoint(i);
        }

        var robot = Form(scene, "Robot", 5, s.PlayerAt);
        var beast = Form(scene, "Grolt", 5, s.PlayerAt);
        beast.SetActive(false);
        var car = Form(scene, "PlayerCar", 1, s.PlayerAt);
        car.SetActive(false);

        ActorSetup.SetUpLayers(scene, robot, beast, car);
        var enemies = s.Enemies ?? EnemyRoster.ForLevel(s.Level);
        var controller = scene.CreateObject("GameManager");
        controller.AddComponent<GameManager>(g =>
        {
            g.robotPlayer = robot;
            g.crocPlayer = beast;
            g.carPlayer = car;
            g.Levels = levels;
            g.playerPosition = starts;
            g.playerHealth = 100f;
            g.alwaysActiveEnemies = s.WaveSize;
            g.enemyCounter = enemies.Length;
            g.spawnPoints = spawns.Transform;
            g.enemies = enemies;
        });
        scene.CreateObject("UI").AddComponent<UIManager>();
    }

    /// <summary>A player form: tagged "Player", a solid capsule, and empty children (child 4 the aim point of the
    /// robot and the beast, child 0 the car's).</summary>
    private static GameObject Form(Scene scene, string name, int children, Vector3 at)
    {
        var form = scene.CreateObject(name);
        form.Tag = "Player";
        form.Transform.Position = at;
        for (int i = 0; i < children; i++)
        {
            scene.CreateObject($"{name}Child{i}", form.Transform).Transform.LocalPosition = new Vector3(0, 0.5f * i, 0);
        }
        form.AddComponent<CapsuleCollider>(c => { c.radius = 0.8f; c.height = 3f; c.center = new Vector3(0, 1.5f, 0); });
        return form;
    }
}

/// <summary>Counts objects as they come into the scene: a pooled shot that went away and is fired again counts again.</summary>
public sealed class Sightings
{
    private HashSet<GameObject> _last = [];

    public int Count { get; private set; }

    public void Look(IEnumerable<GameObject> now)
    {
        var current = new HashSet<GameObject>(now);
        foreach (var go in current)
        {
            if (!_last.Contains(go))
            {
                Count++;
            }
        }
        _last = current;
    }
}
