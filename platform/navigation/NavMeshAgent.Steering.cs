using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Navigation;

public sealed partial class NavMeshAgent
{
    /// <summary>An agent this close to a walkable cell when placed is moved onto it; farther, it is off the grid.</summary>
    private const float PlacementSnapDistance = 2f;

    /// <summary>An agent standing this far above or below the ground plane is not on it (a rooftop, a pit).</summary>
    private const float MaxHeightOffGround = 3f;

    /// <summary>A corner counts as reached this close.</summary>
    private const float CornerReach = 0.15f;

    /// <summary>With no stopping distance, the agent halts this close to the end.</summary>
    private const float ArriveDistance = 0.05f;

    /// <summary>Cap on the speed at which overlapping bodies push an agent aside.</summary>
    private const float MaxPushSpeed = 3f;

    /// <summary>Moved by something else farther than this in a frame, an agent plans its path again.</summary>
    private const float RepathAfterMove = 1f;

    /// <summary>Below this speed an agent keeps its heading rather than turn towards jitter.</summary>
    private const float MinTurnSpeed = 0.1f;

    private readonly NavPath _path = new();
    private NavSystem? _system;
    private int _corner;
    private bool _hasPath;
    private Vector3 _destination;
    private Vector2 _pos;
    private Vector2 _velocity;
    private int _placedVersion = -1;
    private bool _onMesh;
    private bool _loggedIgnored;
    private Vector3 _lastWritten;
    private Vector3 _lastPlacedFrom;

    /// <summary>Index in the system's avoidance hash this frame, or -1.</summary>
    internal int HashIndex = -1;

    internal bool TakesPartInAvoidance => _onMesh && IsAlive && isActiveAndEnabled;
    internal Vector2 PlanarPosition => _pos;
    internal Vector2 PlanarVelocity => _velocity;

    /// <summary>Before the avoidance hash is built: find the agent's place on a new grid, and follow the transform when
    /// something else moved it.</summary>
    internal void Prepare(NavSystem system, NavGrid grid)
    {
        if (!IsAlive || !isActiveAndEnabled)
        {
            return;
        }
        if (_placedVersion != system.GridVersion)
        {
            ResetPath();
            Place(grid, transform.Position);
            return;
        }
        if (!updatePosition)
        {
            return;
        }
        var now = transform.Position;
        if (_onMesh)
        {
            if (PlanarDistanceSquared(now, _lastWritten) > 1e-6f)
            {
                Moved(grid, now);
            }
        }
        else if (PlanarDistanceSquared(now, _lastPlacedFrom) > 1e-6f || MathF.Abs(now.Y - _lastPlacedFrom.Y) > 1e-3f)
        {
            Place(grid, now);
        }
    }

    /// <summary>One frame of steering and movement.</summary>
    internal void Step(NavSystem system, NavGrid grid, float dt)
    {
        if (!_onMesh)
        {
            return;
        }
        var desired = Vector2.Zero;
        bool following = false;
        if (_hasPath && !isStopped)
        {
            AdvanceCorners();
            float remaining = RemainingDistance();
            if (remaining > MathF.Max(_stoppingDistance, ArriveDistance))
            {
                var target = Planar(_path[_corner]);
                var to = target - _pos;
                float d = to.Length();
                float want = _speed;
                if (autoBraking && _corner == _path.Count - 1)
                {
                    // The speed from which the agent can still brake to a halt at the stopping distance.
                    want = MathF.Min(want, MathF.Sqrt(2f * _acceleration * (remaining - _stoppingDistance)));
                }
                if (d > 1e-5f)
                {
                    desired = to * (want / d);
                    following = true;
                }
            }
        }
        var steer = system.Avoid(HashIndex, _radius, desired, out var push);
        if (following && steer != Vector2.Zero)
        {
            // Avoidance turns the heading but keeps the pace.
            var turned = desired + steer;
            float len = turned.Length();
            if (len > 1e-5f)
            {
                desired = turned * (desired.Length() / len);
            }
        }
        float pushLen = push.Length();
        if (pushLen > MaxPushSpeed)
        {
            push *= MaxPushSpeed / pushLen;
        }
        _velocity = MoveTowards(_velocity, desired + push, _acceleration * dt);
        Move(grid, dt);
        WriteTransform();
        if (updateRotation && following && _velocity.LengthSquared() > MinTurnSpeed * MinTurnSpeed)
        {
            var look = MathUtil.LookRotation(new Vector3(_velocity.X, 0f, _velocity.Y));
            transform.Rotation = MathUtil.RotateTowards(transform.Rotation, look, _angularSpeed * dt);
        }
    }

    // Moves by the velocity in steps no longer than half a cell, sliding along blocked cells so the agent never
    // leaves the walkable ground.
    private void Move(NavGrid grid, float dt)
    {
        var delta = _velocity * dt;
        float len = delta.Length();
        if (len < 1e-7f)
        {
            return;
        }
        int steps = Math.Min(64, Math.Max(1, (int)MathF.Ceiling(len / (grid.CellSize * 0.5f))));
        var step = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            var next = _pos + step;
            if (grid.IsWalkableAt(next.X, next.Y))
            {
                _pos = next;
            }
            else if (step.X != 0f && grid.IsWalkableAt(_pos.X + step.X, _pos.Y))
            {
                _pos.X += step.X;
                step.Y = 0f;
                _velocity.Y = 0f;
            }
            else if (step.Y != 0f && grid.IsWalkableAt(_pos.X, _pos.Y + step.Y))
            {
                _pos.Y += step.Y;
                step.X = 0f;
                _velocity.X = 0f;
            }
            else
            {
                _velocity = Vector2.Zero;
                return;
            }
        }
    }

    private void AdvanceCorners()
    {
        int last = _path.Count - 1;
        while (_corner < last)
        {
            var c = Planar(_path[_corner]);
            var prev = _corner == 0 ? Planar(_path.Start) : Planar(_path[_corner - 1]);
            // Reached, or already beyond the line through the corner across the leg (pushed past it, or turning wide).
            if (Vector2.DistanceSquared(_pos, c) <= CornerReach * CornerReach || Vector2.Dot(_pos - c, c - prev) >= 0f)
            {
                _corner++;
                continue;
            }
            break;
        }
    }

    private float RemainingDistance()
    {
        if (_corner >= _path.Count)
        {
            return 0f;
        }
        return Vector2.Distance(_pos, Planar(_path[_corner])) + _path.TailLength(_corner);
    }

    // A destination that moved within sight keeps the path: straight there, or from the last corner.
    private bool TryRetarget(NavGrid grid, Vector3 target)
    {
        var end = new Vector3(target.X, grid.GroundHeight, target.Z);
        if (!grid.TryGetCell(end, out int ex, out int ez) || !grid.TryGetCell(nextPosition, out int sx, out int sz))
        {
            return false;
        }
        int region = grid.RegionAt(ex, ez);
        if (region == 0 || region != grid.RegionAt(sx, sz))
        {
            return false;
        }
        var from = new Vector3(_pos.X, grid.GroundHeight, _pos.Y);
        if (grid.HasLineOfSight(from, end))
        {
            _path.Begin(from);
            _path.Add(end);
            _path.Finish(NavPathStatus.Complete);
            _corner = 0;
            return true;
        }
        if (_path.Status != NavPathStatus.Complete || _corner > _path.Count - 2 || _path.Count < 2)
        {
            return false;
        }
        if (!grid.HasLineOfSight(_path[_path.Count - 2], end))
        {
            return false;
        }
        _path.SetEnd(end);
        _path.Finish(NavPathStatus.Complete);
        return true;
    }

    /// <summary>Finds the agent's place on the grid when it first needs one; false without a grid.</summary>
    private bool EnsurePlaced()
    {
        if (_system?.Grid is not { } grid)
        {
            _onMesh = false;
            return false;
        }
        if (_placedVersion != _system.GridVersion)
        {
            ResetPath();
            Place(grid, transform.Position);
        }
        return true;
    }

    private void Place(NavGrid grid, Vector3 position)
    {
        _placedVersion = _system!.GridVersion;
        _lastPlacedFrom = position;
        _velocity = Vector2.Zero;
        _onMesh = TryPlace(grid, position, out var placed);
        if (_onMesh)
        {
            _pos = placed;
            WriteTransform();
        }
    }

    // The transform was moved by something else. A nudge (a body pushed in a contact) keeps the path, since the
    // corner logic copes with small offsets; a jump (a teleport, a parent moving) replans to the same destination.
    private void Moved(NavGrid grid, Vector3 now)
    {
        bool had = _hasPath;
        bool jumped = PlanarDistanceSquared(now, _lastWritten) > RepathAfterMove * RepathAfterMove;
        var velocity = _velocity;
        Place(grid, now);
        if (!_onMesh)
        {
            ResetPath();
            return;
        }
        if (!jumped)
        {
            _velocity = velocity;
            return;
        }
        if (had)
        {
            grid.FindPath(nextPosition, _destination, _path);
            _hasPath = _path.Count > 0;
            _corner = 0;
        }
    }

    private bool TryPlace(NavGrid grid, Vector3 position, out Vector2 placed)
    {
        placed = default;
        if (MathF.Abs(position.Y - _baseOffset - grid.GroundHeight) > MaxHeightOffGround)
        {
            return false;
        }
        if (!grid.TryFindNearestWalkable(position, PlacementSnapDistance, out var p))
        {
            return false;
        }
        placed = new Vector2(p.X, p.Z);
        return true;
    }

    private void WriteTransform()
    {
        var p = nextPosition;
        if (updatePosition)
        {
            transform.Position = p;
        }
        _lastWritten = updatePosition ? p : transform.Position;
    }

    private float GroundY() => (_system?.Grid?.GroundHeight ?? 0f) + _baseOffset;

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Z);

    private static float PlanarDistanceSquared(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + d * (maxDelta / len);
    }
}
