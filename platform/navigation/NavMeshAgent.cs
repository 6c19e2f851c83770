using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Navigation;

/// <summary>
/// Moves its object over the scene's navigation grid towards a destination: plans a path when the destination is set
/// (at once; <see cref="pathPending"/> is always false), then each frame steers along it with <see cref="speed"/> and
/// <see cref="acceleration"/>, turns the object towards its motion at <see cref="angularSpeed"/>, keeps clear of other
/// agents roughly, and stops <see cref="stoppingDistance"/> short of the end. Stepped by <see cref="NavSystem"/> in
/// the systems' update phase on game time. An agent that is not on the grid ignores destinations (one log line).
/// </summary>
/// <remarks>All members run on the game thread. Setting a destination every frame is cheap while it stays in sight of
/// the path's last leg; otherwise each new destination costs one search.</remarks>
public sealed partial class NavMeshAgent : Component
{
    public const float DefaultSpeed = 3.5f;
    public const float DefaultAcceleration = 8f;
    public const float DefaultAngularSpeed = 120f;
    public const float DefaultRadius = 0.5f;

    private float _speed = DefaultSpeed;
    private float _acceleration = DefaultAcceleration;
    private float _angularSpeed = DefaultAngularSpeed;
    private float _stoppingDistance;
    private float _radius = DefaultRadius;
    private float _baseOffset;

    /// <summary>While true the agent brakes to a halt and stays, keeping its path; clearing it moves on along the path.</summary>
    public bool isStopped;

    /// <summary>When false the agent plans and steers but leaves the transform where it is (read <see cref="nextPosition"/>).</summary>
    public bool updatePosition = true;

    /// <summary>When true the agent turns its object to face the way it moves.</summary>
    public bool updateRotation = true;

    /// <summary>When true the agent slows on the last leg so that it halts at the stopping distance instead of overshooting.</summary>
    public bool autoBraking = true;

    /// <summary>Top speed in units per second.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(speed));
    }

    /// <summary>How fast the velocity may change, in units per second per second (braking too).</summary>
    public float acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(acceleration));
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(angularSpeed));
    }

    /// <summary>The agent halts once the path left is this short.</summary>
    public float stoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(stoppingDistance));
    }

    /// <summary>Body radius used to keep agents apart (the grid is grown by the radius it was baked with).</summary>
    public float radius
    {
        get => _radius;
        set => _radius = value is > 0f and < 100f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be above 0 and below 100");
    }

    /// <summary>Height of the object's origin above the ground plane.</summary>
    public float baseOffset
    {
        get => _baseOffset;
        set => _baseOffset = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "base offset must be finite");
    }

    /// <summary>Where the agent is heading: the last destination set while it has a path, else where it stands.</summary>
    public Vector3 destination
    {
        get => _hasPath ? _destination : nextPosition;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path (to its destination, or to the nearest reachable point).</summary>
    public bool hasPath => _hasPath;

    /// <summary>Always false: paths are planned at once, in <see cref="SetDestination"/>.</summary>
    public bool pathPending => false;

    /// <summary>Complete, partial (the destination could not be reached; the path ends nearest it) or invalid (no path).</summary>
    public NavPathStatus pathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>The current path. Read only; it changes when the destination does.</summary>
    public NavPath path => _path;

    /// <summary>Length of the path still to go; 0 without a path.</summary>
    public float remainingDistance => _hasPath ? RemainingDistance() : 0f;

    /// <summary>True while the agent is enabled and active and stands on a walkable cell of the grid.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && EnsurePlaced() && _onMesh;

    /// <summary>The agent's velocity on the ground plane. Setting it overrides the steering for this frame's start.</summary>
    public Vector3 velocity
    {
        get => new(_velocity.X, 0f, _velocity.Y);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "velocity must be finite");
            }
            _velocity = new Vector2(value.X, value.Z);
        }
    }

    /// <summary>Where the agent's simulation stands (the transform's place too, unless <see cref="updatePosition"/> is false).</summary>
    public Vector3 nextPosition => new(_pos.X, GroundY(), _pos.Y);

    /// <summary>The corner the agent is steering for; where it stands without a path.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.Count ? _path[_corner] : nextPosition;

    /// <summary>
    /// Plans a path to <paramref name="target"/> and starts following it. A target on a blocked cell or out of reach
    /// gives a path to the nearest reachable point. Returns false, and changes nothing, when the agent is disabled or
    /// not on the grid; that is logged once per agent. Throws <see cref="ArgumentOutOfRangeException"/> for a target
    /// that is not finite.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(target), target, $"'{name}' destination must be finite");
        }
        if (!isActiveAndEnabled || !EnsurePlaced() || !_onMesh || _system?.Grid is not { } grid)
        {
            LogIgnoredOnce();
            return false;
        }
        // Asked again for the same place (patrols repeat their point every second): the path already leads there.
        if (_hasPath && target == _destination)
        {
            return true;
        }
        _destination = target;
        if (_hasPath && TryRetarget(grid, target))
        {
            return true;
        }
        grid.FindPath(nextPosition, target, _path);
        _hasPath = _path.Count > 0;
        _corner = 0;
        return _hasPath;
    }

    /// <summary>Drops the path; the agent brakes to a halt where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corner = 0;
        _path.Clear();
    }

    /// <summary>
    /// Moves the agent at once to the walkable point nearest <paramref name="position"/> (within a short snap distance),
    /// dropping its path and velocity. Returns false, leaving the agent where it was, when no walkable point is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, $"'{name}' warp position must be finite");
        }
        if (_system?.Grid is not { } grid || !TryPlace(grid, position, out var placed))
        {
            return false;
        }
        ResetPath();
        _velocity = Vector2.Zero;
        _onMesh = true;
        _placedVersion = _system.GridVersion;
        _pos = placed;
        WriteTransform();
        return true;
    }

    protected override void OnEnable()
    {
        _system ??= NavSystem.Of(gameObject.Scene);
        _system.Register(this);
        _placedVersion = -1;
        EnsurePlaced();
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        ResetPath();
        _velocity = Vector2.Zero;
        HashIndex = -1;
    }

    /// <summary>A pooled copy handed out again moves off as a new one does: no path (its disable dropped it), not
    /// held, placed afresh from where it now stands when it is enabled.</summary>
    protected override void OnReuse()
    {
        ResetPath();
        _velocity = Vector2.Zero;
        isStopped = false;
    }

    protected override void OnDestroy() => _system?.Unregister(this);

    internal override void OnMovedToScene(Scene previous)
    {
        var system = NavSystem.Of(gameObject.Scene);
        _system?.Unregister(this);
        _system = system;
        _placedVersion = -1;
        ResetPath();
        if (isActiveAndEnabled)
        {
            system.Register(this);
        }
    }

    private void LogIgnoredOnce()
    {
        if (_loggedIgnored)
        {
            return;
        }
        _loggedIgnored = true;
        string why = isActiveAndEnabled ? "is not on the navigation grid" : "is disabled";
        Log.Warning($"'{name}' NavMeshAgent {why}; destinations are ignored");
    }

    private static float NonNegative(float value, string what) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be 0 or more");
}
