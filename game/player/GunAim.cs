using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Player;

/// <summary>
/// The aim of a form's guns. A phone shooter's player aims by turning the whole form, so the guns help: before each
/// volley the muzzles turn onto the enemy the form faces (within a narrow cone ahead, in range and in sight), at that
/// enemy's own distance and height, so both guns strike what the player aimed at even when it stands lower than the
/// guns or between them. A ground gunner is aimed at through the fuel drum beside it that a shot can send into it.
/// With nothing to lock onto the guns converge straight ahead. The shots also leave the form without touching it
/// (<see cref="Release"/>).
/// </summary>
public sealed class GunAim : Component
{
    public const float DefaultRange = 70f;
    public const float DefaultAssistAngle = 10f;
    public const float DefaultAssistWidth = 1.5f;
    public const float DefaultConvergence = 30f;

    /// <summary>Share of the touching distance between a drum and its gunner by which a drum's flight may pass the
    /// gunner's middle and still be aimed at: a drum that would only graze it is not worth the shot.</summary>
    private const float DrumReachShare = 0.95f;

    /// <summary>Farthest an enemy is locked onto.</summary>
    public float range = DefaultRange;

    /// <summary>Degrees either side of the form's heading within which an enemy is locked onto.</summary>
    public float assistAngle = DefaultAssistAngle;

    /// <summary>Units either side of the heading within which an enemy close by is locked onto whatever its angle.</summary>
    public float assistWidth = DefaultAssistWidth;

    /// <summary>How far ahead the guns meet when nothing is locked onto.</summary>
    public float convergence = DefaultConvergence;

    /// <summary>Layers that hide a target from the guns (the player's own shots in flight do not).</summary>
    public int sightLayers = Physics.AllLayers;

    // Room for what a look ahead down a busy street finds, so the guns' first volleys near a crowd grow nothing.
    private readonly List<Collider> _nearby = new(128);
    private readonly List<(float score, Vector3 point, Collider collider)> _candidates = new(32);
    private readonly List<Collider> _body = [];

    /// <summary>What the last volley was aimed at, or null when the guns converged straight ahead.</summary>
    public Collider? LockedOn { get; private set; }

    protected override void Start()
    {
        _body.Clear();
        GetComponentsInChildren(_body, includeInactive: true);
        _body.RemoveAll(static c => c.IsTrigger);
    }

    // The body's list gets its room with the level: a form's first switch would make it in the fight.
    protected override void OnPrepareForPlay()
    {
        if (_body.Count == 0)
        {
            GetComponentsInChildren(_body, includeInactive: true);
            _body.Clear();
        }
    }

    /// <summary>Turns both muzzles onto the point the player aims at, as seen from between them.</summary>
    public void TurnMuzzles(Transform left, Transform right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        var point = AimPoint((left.Position + right.Position) * 0.5f);
        Turn(left, point);
        Turn(right, point);
    }

    /// <summary>Sends a shot just copied at one of the form's muzzles off clear of the form's own body.</summary>
    public void Release(GameObject? shot)
    {
        if (shot is not null && shot.GetComponent<ClearOfShooter>() is { } clearance)
        {
            clearance.Leave(transform, _body);
        }
    }

    /// <summary>The point the guns at <paramref name="from"/> should meet at: the best target ahead, or straight ahead.</summary>
    public Vector3 AimPoint(Vector3 from)
    {
        var heading = Flat(transform.Forward);
        if (heading.LengthSquared() < 1e-6f)
        {
            LockedOn = null;
            return from + transform.Forward * convergence;
        }
        heading = Vector3.Normalize(heading);
        Gather(from, heading);
        _candidates.Sort(static (a, b) => a.score.CompareTo(b.score));
        foreach (var (_, point, collider) in _candidates)
        {
            if (InSight(from, point, collider))
            {
                LockedOn = collider;
                _candidates.Clear();
                return point;
            }
        }
        _candidates.Clear();
        LockedOn = null;
        var ahead = from + heading * convergence;
        if (Physics.Raycast(gameObject.Scene, from, heading, convergence, out var hit, sightLayers) && !hit.Collider.transform.IsChildOf(transform))
        {
            ahead = from + heading * hit.Distance;
        }
        return ahead;
    }

    private void Gather(Vector3 from, Vector3 heading)
    {
        // Only what stands ahead can be locked onto: the sphere over the forward half of the range holds it all, and
        // half as much of the city as a sphere round the form.
        float half = range * 0.5f;
        Physics.OverlapSphereNonAlloc(gameObject.Scene, from + heading * half, half + assistWidth, _nearby, sightLayers, includeTriggers: false);
        foreach (var c in _nearby)
        {
            if (c.transform.IsChildOf(transform) || Target(c) is not { } target)
            {
                continue;
            }
            var (min, max) = c.bounds;
            var point = (min + max) * 0.5f;
            var aimed = c;
            if (target is EnemyFireGrounded gunner)
            {
                // Its armour shrugs off every shot: aim at the drum a shot can send into it, if there is one.
                if (!DrumPoint(from, gunner, out point, out aimed))
                {
                    continue;
                }
            }
            var to = Flat(point - from);
            float along = Vector3.Dot(to, heading);
            float distance = to.Length();
            if (along <= 0f || distance > range)
            {
                continue;
            }
            // Judged by where the enemy stands, not by the drum, so aiming squarely at a gunner locks onto it.
            var centre = Flat(target.transform.Position - from);
            float centreAlong = MathF.Max(Vector3.Dot(centre, heading), 1e-3f);
            float lateral = MathF.Abs(heading.X * centre.Z - heading.Z * centre.X);
            float angle = MathF.Atan2(lateral, centreAlong) * MathUtil.Rad2Deg;
            if (angle > assistAngle && lateral > assistWidth)
            {
                continue;
            }
            _candidates.Add((angle + distance * 0.01f, point, aimed));
        }
        _nearby.Clear();
    }

    /// <summary>The receiver a collider belongs to when it is a living enemy or traffic car the guns should lock onto.</summary>
    private static Component? Target(Collider c)
    {
        var go = c.gameObject;
        var owner = c.attachedRigidbody?.gameObject ?? go;
        if (go.CompareTag(HitTags.RobotEnemy) || owner.CompareTag(HitTags.RobotEnemy))
        {
            return go.GetComponentInParent<EnemyFireGroundedRobot>() is { IsDead: false } shooter ? shooter : null;
        }
        if (owner.CompareTag(HitTags.Enemy))
        {
            if (owner.GetComponent<EnemyFireGroundedRobot>() is { IsDead: false } robot)
            {
                return robot;
            }
            if (owner.GetComponent<ZombieAI>() is { dead: false } zombie)
            {
                return zombie;
            }
            return owner.GetComponent<EnemyFireGrounded>() is { IsDead: false } gunner ? gunner : null;
        }
        if (owner.CompareTag(HitTags.EnemyTank))
        {
            return owner.GetComponent<EnemyTank>() is { IsDead: false } tank ? tank : null;
        }
        if (owner.CompareTag(HitTags.TrafficCar))
        {
            return owner.GetComponent<CarDamageNew>() is { IsDead: false } car ? car : null;
        }
        return null;
    }

    /// <summary>
    /// Where to shoot a drum of <paramref name="gunner"/> so that the drum flies into it: a struck drum flies on along
    /// the shot's path, so of its unlit drums the one whose path from the guns passes nearest the gunner, if it passes
    /// near enough to strike it. False when no drum can be sent in from here.
    /// </summary>
    private bool DrumPoint(Vector3 from, EnemyFireGrounded gunner, out Vector3 point, out Collider drumCollider)
    {
        point = default;
        drumCollider = null!;
        var gunnerAt = Flat(gunner.transform.Position);
        float reach = gunner.GetComponent<Collider>() is { } hull ? (hull.bounds.Max.X - hull.bounds.Min.X) * 0.5f : 1f;
        float best = float.MaxValue;
        foreach (var c in _nearby)
        {
            if (c.GetComponent<HazardDrum>() is not { IsArmed: false } drum || !drum.BelongsTo(gunner) || !drum.gameObject.IsAlive)
            {
                continue;
            }
            var (min, max) = c.bounds;
            var centre = (min + max) * 0.5f;
            var path = Flat(centre - from);
            if (path.LengthSquared() < 1e-6f)
            {
                continue;
            }
            path = Vector3.Normalize(path);
            var beyond = gunnerAt - Flat(centre);
            float miss = MathF.Abs(path.X * beyond.Z - path.Z * beyond.X);
            float hits = (reach + (max.X - min.X) * 0.5f) * DrumReachShare;
            if (Vector3.Dot(beyond, path) <= 0f || miss > hits || miss >= best)
            {
                continue;
            }
            best = miss;
            point = centre;
            drumCollider = c;
        }
        return drumCollider is not null;
    }

    /// <summary>True when nothing but the target itself (or the form) stands between the guns and the point.</summary>
    private bool InSight(Vector3 from, Vector3 point, Collider target)
    {
        var to = point - from;
        float distance = to.Length();
        if (distance < 1e-3f || !Physics.Raycast(gameObject.Scene, from, to, distance, out var hit, sightLayers))
        {
            return true;
        }
        var struck = hit.Collider.transform;
        var root = target.attachedRigidbody?.transform ?? target.transform;
        return struck.IsChildOf(root) || struck.IsChildOf(transform) || hit.Distance >= distance - 0.05f;
    }

    private static void Turn(Transform muzzle, Vector3 point)
    {
        var d = point - muzzle.Position;
        if (d.LengthSquared() > 1e-4f)
        {
            muzzle.Rotation = MathUtil.LookRotation(d);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
