using Ironshift.Game.Actors;
using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.Soak;

/// <summary>
/// Plays a fight the way a busy thumb would: the fire button held in bursts while the stick sweeps the robot round,
/// a power or a form switch every ten seconds, and every three seconds one enemy or car of each kind in turn wrecked
/// outright, so that deaths, respawns, rewards, reward texts, wrecks and the traffic's returns all keep happening.
/// The traffic car wrecked is the one nearest the player, as a player would pick it (not the same car again each
/// time it comes back).
/// </summary>
internal sealed class FightDriver(Engine engine)
{
    private static readonly string[] Taps = ["Whack", "Kick", "Stomp", "Crouching", "ToBeast", "ToRobot", "ToCar", "ToRobot"];
    private const float Lethal = 1e6f;

    private readonly InputSystem _input = InputSystem.Of(engine);
    private readonly List<string> _buttons = [];
    private int _frame;

    /// <summary>Sets this frame's input; call before each step.</summary>
    public void BeforeFrame()
    {
        int f = _frame++;
        var ui = engine.ActiveScene.GetSystem<UISystem>();
        if (ui is null)
        {
            return;
        }
        if (f % 120 == 0)
        {
            ui.Press("Fire");
        }
        else if (f % 120 == 90)
        {
            ui.Release("Fire");
        }
        if (f % 600 == 300)
        {
            ui.Tap(Taps[f / 600 % Taps.Length]);
        }
        _input.SetAxis("Horizontal", MathF.Sin(f * 0.01f) * 0.6f);
        _input.SetAxis("Vertical", MathF.Sin(f * 0.0037f) * 0.5f);
        if (f % 180 == 7)
        {
            WreckOne(f / 180);
        }
    }

    /// <summary>Taps the first of <paramref name="names"/> that can be pressed now; false when none can.</summary>
    public bool TapFirst(string[] names)
    {
        var ui = engine.ActiveScene.GetSystem<UISystem>();
        if (ui is null)
        {
            return false;
        }
        _buttons.Clear();
        ui.GetVisibleButtons(_buttons);
        foreach (var name in names)
        {
            if (_buttons.Contains(name) && ui.Tap(name))
            {
                return true;
            }
        }
        return false;
    }

    private void WreckOne(int turn)
    {
        switch (turn % 6)
        {
            case 0: Wreck<EnemyFireGroundedRobot>(e => e.ReduceEnemyHealth(Lethal)); break;
            case 1: Wreck<ZombieAI>(e => e.ReduceEnemyHealth(Lethal)); break;
            case 2: Wreck<EnemyTank>(e => e.ReduceEnemyHealth(Lethal)); break;
            case 3: Wreck<EnemyFireGrounded>(e => e.ReduceEnemyHealth(Lethal)); break;
            case 4: Wreck<CarDamage>(e => e.ReduceEnemyHealth(Lethal)); break;
            default: NearestCar()?.ReduceEnemyHealth(Lethal); break;
        }
    }

    private static CarDamageNew? NearestCar()
    {
        var gm = GameManager.instance;
        if (gm?.trafficSpawner is not { } traffic || gm.activePlayer is not { } player)
        {
            return null;
        }
        CarDamageNew? nearest = null;
        float best = float.MaxValue;
        var cars = traffic.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            float d = Vector3.DistanceSquared(cars[i].transform.Position, player.Transform.Position);
            if (cars[i].State == TrafficCarState.Driving && d < best && cars[i].GetComponent<CarDamageNew>() is { IsDead: false } car)
            {
                best = d;
                nearest = car;
            }
        }
        return nearest;
    }

    private void Wreck<T>(Action<T> hit) where T : Component
    {
        // The finder without a list, so the driver itself allocates nothing the figures would count.
        var first = engine.FindObjectOfType<T>();
        if (first is not null)
        {
            hit(first);
        }
    }
}
