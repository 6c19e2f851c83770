using Ironshift.Platform.Core;

namespace Ironshift.Platform.Navigation;

/// <summary>
/// A scene's navigation: its grid, baked once by the scene builder (<see cref="Bake"/> or <see cref="BakeFromScene"/>),
/// and its agents, which it steps once per frame in the systems' update phase on game time (nothing moves at time
/// scale 0). Agents register themselves when enabled. Runs on the game thread; a frame allocates nothing.
/// </summary>
public sealed partial class NavSystem : ISceneSystem
{
    private readonly List<NavMeshAgent> _agents = [];
    private readonly List<NavFootprint> _footprintScratch = [];

    private NavSystem(Scene scene) => Scene = scene;

    /// <summary>The scene's navigation system, made on first use (without a grid until one is baked).</summary>
    public static NavSystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new NavSystem(s));
    }

    public Scene Scene { get; }

    /// <summary>After physics has moved bodies and before animation poses follow the agents.</summary>
    public int Order => 50;

    /// <summary>The baked grid, or null before the first bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Bumped by each bake, so agents know to find their place on the new grid.</summary>
    internal int GridVersion { get; private set; }

    /// <summary>The registered agents (enabled and active), in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>
    /// Bakes the grid from the walkable areas of <paramref name="settings"/> and the blocked <paramref name="footprints"/>.
    /// Build time (the scene builder, before the scene runs): it allocates. Agents drop their paths and find their
    /// place on the new grid at their next step.
    /// </summary>
    public NavGrid Bake(NavBakeSettings settings, IEnumerable<NavFootprint> footprints)
    {
        Grid = NavGrid.Build(settings, footprints);
        GridVersion++;
        return Grid;
    }

    /// <summary>
    /// Bakes the grid with the footprints of every <see cref="NavObstacle"/> in the scene (active or not; an obstacle
    /// whose bottom is <see cref="NavBakeSettings.AgentHeight"/> or more above the ground does not block), plus
    /// <paramref name="extra"/> footprints. Call from the scene builder once the obstacles are placed.
    /// </summary>
    public NavGrid BakeFromScene(NavBakeSettings settings, IEnumerable<NavFootprint>? extra = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _footprintScratch.Clear();
        CollectObstacles(Scene, settings, _footprintScratch);
        if (extra is not null)
        {
            _footprintScratch.AddRange(extra);
        }
        return Bake(settings, _footprintScratch);
    }

    /// <summary>Adds the footprints of the scene's <see cref="NavObstacle"/>s that stand on the ground to <paramref name="into"/>.</summary>
    public static void CollectObstacles(Scene scene, NavBakeSettings settings, List<NavFootprint> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(into);
        foreach (var go in scene.AllObjects)
        {
            if (!go.IsAlive)
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (c is NavObstacle { IsAlive: true } o)
                {
                    var (bottom, top) = o.HeightRange();
                    if (bottom < settings.GroundHeight + settings.AgentHeight && top > settings.GroundHeight - settings.AgentHeight)
                    {
                        into.Add(o.ToFootprint());
                    }
                }
            }
        }
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int i = _agents.IndexOf(agent);
        if (i >= 0)
        {
            _agents.RemoveAt(i);
        }
    }

    /// <summary>Steps every agent by <paramref name="dt"/> seconds of game time: avoidance first from where all of them
    /// stand, then each agent's steering and move. Agents added during the pass move from the next frame.</summary>
    public void Update(float dt)
    {
        var grid = Grid;
        if (grid is null || !(dt > 0f) || _agents.Count == 0)
        {
            return;
        }
        int count = _agents.Count;
        for (int i = 0; i < count; i++)
        {
            _agents[i].Prepare(this, grid);
        }
        BuildHash(count);
        for (int i = 0; i < count && i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsAlive && a.isActiveAndEnabled)
            {
                a.Step(this, grid, dt);
            }
        }
    }

    /// <summary>Drops what the scene held; agents on surviving objects re-register with the next scene's system themselves.</summary>
    public void Unload()
    {
        _agents.Clear();
        Grid = null;
    }
}
