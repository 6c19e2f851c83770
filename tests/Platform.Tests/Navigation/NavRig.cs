using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;

namespace Ironshift.Platform.Tests.Navigation;

/// <summary>A small level: walkable ground from -20 to 20 on X and Z with one 10 x 10 building in the middle.</summary>
internal static class NavRig
{
    public const float Half = 20f;
    public const float BuildingHalf = 5f;

    public static NavBakeSettings Ground(float cellSize = 0.5f) =>
        NavBakeSettings.ForArea(new Vector2(-Half), new Vector2(Half), cellSize);

    /// <summary>Builds the level in a new scene; <paramref name="add"/> places agents (and more obstacles) before the bake.</summary>
    public static (Engine engine, Scene scene) City(Action<Scene>? add = null)
    {
        var engine = new Engine();
        var scene = engine.CreateScene("Nav", s =>
        {
            var building = s.CreateObject("Building");
            building.Transform.Position = new Vector3(0f, 5f, 0f);
            building.AddComponent<NavObstacle>(o => o.size = new Vector3(2 * BuildingHalf, 10f, 2 * BuildingHalf));
            add?.Invoke(s);
            NavSystem.Of(s).BakeFromScene(Ground());
        });
        return (engine, scene);
    }

    public static NavMeshAgent Agent(Scene s, string name, Vector3 at, Action<NavMeshAgent>? configure = null)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>(a => configure?.Invoke(a));
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> pass; returns the seconds it took.</summary>
    public static float StepUntil(Engine engine, Func<bool> done, float seconds, Action? eachFrame = null)
    {
        const float dt = 1f / 60f;
        for (float t = 0f; t < seconds; t += dt)
        {
            engine.Step(dt);
            eachFrame?.Invoke();
            if (done())
            {
                return t + dt;
            }
        }
        return float.PositiveInfinity;
    }

    public static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
