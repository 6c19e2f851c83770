using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;

namespace Ironshift.App;

/// <summary>
/// The pilot's way through the city. A player sees the streets and walks along them to what they are after, so the
/// pilot plans its walk on the same street grid the enemies walk by, and steers the stick toward the farthest corner
/// of that plan it can walk to in a straight line. It plans again every second, when its target has moved away from
/// the plan's end, and after every jam.
/// </summary>
internal sealed partial class Pilot
{
    /// <summary>Seconds between two plans of the way.</summary>
    private const double ReplanSeconds = 1.0;

    /// <summary>How near a corner the pilot comes before it steers for the next.</summary>
    private const float CornerReached = 2.5f;

    /// <summary>Corners ahead it looks at for the farthest one in a straight line.</summary>
    private const int LookAhead = 4;

    private readonly NavPath _path = new();
    private int _corner;
    private double _plannedAt = double.NegativeInfinity;
    private Vector3 _plannedTo;
    private Scene? _gridScene;

    private NavGrid? Grid()
    {
        var scene = _engine.ActiveScene;
        if (!ReferenceEquals(scene, _gridScene))
        {
            _gridScene = scene;
            _path.Clear();
            _plannedAt = double.NegativeInfinity;
        }
        return NavSystem.Of(scene).Grid;
    }

    /// <summary>The point to steer for on the way from <paramref name="me"/> to <paramref name="goal"/>.</summary>
    private Vector3 Waypoint(Vector3 me, Vector3 goal, double now)
    {
        var grid = Grid();
        if (grid is null)
        {
            return goal;
        }
        if (now - _plannedAt >= ReplanSeconds || _path.Count == 0 || Flat(goal - _plannedTo).Length() > 4f)
        {
            Replan(grid, me, goal, now);
        }
        if (_path.Status == NavPathStatus.Invalid || _path.Count == 0)
        {
            return goal;
        }
        while (_corner < _path.Count - 1 && Flat(_path[_corner] - me).Length() < CornerReached)
        {
            _corner++;
        }
        // Cut across to the farthest corner in a straight line: the grid keeps a robot's width from every wall.
        int best = _corner;
        for (int i = _corner + 1; i < Math.Min(_path.Count, _corner + LookAhead); i++)
        {
            if (!grid.HasLineOfSight(me, _path[i]))
            {
                break;
            }
            best = i;
        }
        return _path[best];
    }

    private void Replan(NavGrid grid, Vector3 me, Vector3 goal, double now)
    {
        grid.FindPath(me, goal, _path);
        _corner = 0;
        _plannedAt = now;
        _plannedTo = goal;
    }

    /// <summary>Forgets the plan, so the next decision plans afresh from where the pilot stands.</summary>
    private void ForgetPlan() => _plannedAt = double.NegativeInfinity;

    /// <summary>Walking distance to <paramref name="goal"/> along the streets; the straight distance with no grid.</summary>
    private float WalkDistance(Vector3 me, Vector3 goal)
    {
        var grid = Grid();
        if (grid is null || !grid.FindPath(me, goal, _probe) || _probe.Status == NavPathStatus.Invalid)
        {
            return Flat(goal - me).Length();
        }
        // A partial way ends short of the goal: count the rest as if it were straight.
        return _probe.Length + Flat(goal - _probe.End).Length();
    }

    private readonly NavPath _probe = new();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
