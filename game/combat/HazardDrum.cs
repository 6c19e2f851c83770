using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A fuel drum set down by a ground gunner: the gunner's armour shrugs off every shot, but a drum kicked or shot into
/// it bursts there. The drum lies inert until one of the player's attacks strikes it (<see cref="isPlayerAttack"/>)
/// and it moves faster than <see cref="armSpeed"/>; then it carries the contact hazard, bursts on the first enemy or
/// vehicle it meets, or fizzles out a few seconds later. Traffic and enemies bumping into a drum never arm it, and the
/// player's own body passes through drums, so walking into one never sets it off.
/// </summary>
public sealed class HazardDrum : Component
{
    public const string EnemyTag = "Enemy";
    public const string TankTag = "EnemyTank";
    public const string CarTag = "Car";

    /// <summary>Seconds an armed drum flies about before it goes off by itself.</summary>
    public const float FuseTime = 5f;

    /// <summary>Seconds after a strike by the player during which the drum arms once it is fast enough.</summary>
    public const float StrikeWindow = 0.5f;

    /// <summary>Seconds a drum stays once the gunner it belonged to is gone.</summary>
    public const float LeftoverTime = 12f;

    /// <summary>Tags of the player's body colliders, which a drum passes through.</summary>
    private static readonly string[] PlayerBodyTags = ["Player", "head", "foot"];

    /// <summary>The gunner this drum was placed with; cleared once that gunner is gone.</summary>
    public EnemyFireGrounded? turret;

    /// <summary>Speed above which a push counts as the player's doing and arms the drum.</summary>
    public float armSpeed = 5f;

    /// <summary>The burst.</summary>
    public Template? explosion;

    /// <summary>The contact hazard the drum carries once armed: on it from the start, switched off until then.</summary>
    public Component? hazard;

    /// <summary>Tells the player's attacks (a bullet, a missile, a melee zone) from anything else that touches the drum.</summary>
    public Func<GameObject, bool>? isPlayerAttack;

    private Rigidbody? _body;
    private bool _armed;
    private double _fuseEnd;
    private bool _leftover;
    private double _struckUntil = double.NegativeInfinity;
    private GameObject? _metWhileInert;
    private double _metAt = double.NegativeInfinity;
    private int _turretLife;
    private bool _passesPlayer;

    private readonly List<Collider> _own = [];
    private readonly List<Collider> _theirs = [];

    public bool IsArmed => _armed;

    /// <summary>True while <paramref name="gunner"/>, in the life it placed this drum, is the drum's gunner.</summary>
    public bool BelongsTo(EnemyFireGrounded gunner) =>
        !_leftover && turret == gunner && gunner.IsAlive && gunner.Lives == _turretLife;

    /// <summary>Puts the drum down for <paramref name="gunner"/> in its current life (the gunner places its ring).</summary>
    public void PlaceFor(EnemyFireGrounded gunner)
    {
        turret = gunner;
        _turretLife = gunner.Lives;
    }

    /// <summary>Bursts made ready with the drums: a volley sweeping a ring sets off several drums at once.</summary>
    public const int BurstsReserved = 4;

    // Its bursts are made with the drum, at level start, not at the first drums that go off.
    protected override void Awake()
    {
        if (explosion is not null)
        {
            TemplatePool.Of(gameObject.Scene).Prepare(explosion, BurstsReserved);
        }
    }

    // Its lists get their room with the level, where a drum copy's first wake in the fight would make them.
    protected override void OnPrepareForPlay()
    {
        GetComponentsInChildren(_own, includeInactive: true);
        _own.Clear();
        if (GameManager.instance is { } gm)
        {
            foreach (var form in (ReadOnlySpan<GameObject?>)[gm.robotPlayer, gm.crocPlayer, gm.carPlayer])
            {
                form?.GetComponentsInChildren(_theirs, includeInactive: true);
                _theirs.Clear();
            }
        }
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        if (!_passesPlayer)
        {
            // Once a copy: the drum's colliders and the forms' stay the same for the scene's life.
            _passesPlayer = IgnorePlayerBodies();
        }
    }

    /// <summary>A drum set down again is a fresh one: inert, struck by nothing, waiting for its new gunner.</summary>
    protected override void OnReuse()
    {
        turret = null;
        _turretLife = 0;
        _armed = false;
        _fuseEnd = 0;
        _leftover = false;
        _struckUntil = double.NegativeInfinity;
        _metWhileInert = null;
        _metAt = double.NegativeInfinity;
    }

    protected override void Update()
    {
        if (!_leftover && (turret is null || !turret.IsAlive || turret.Lives != _turretLife))
        {
            _leftover = true;
            turret = null;
            Destroy(gameObject, LeftoverTime);
        }
        if (!_armed)
        {
            if (Time.time <= _struckUntil && _body is not null && _body.velocity.LengthSquared() > armSpeed * armSpeed)
            {
                Arm();
            }
            return;
        }
        if (Time.time >= _fuseEnd)
        {
            Burst();
        }
    }

    protected override void OnTriggerEnter(Collider other) => NoteStrike(other.gameObject);

    protected override void OnCollisionEnter(Collision collision)
    {
        var hit = collision.GameObject;
        bool target = hit.CompareTag(EnemyTag) || hit.CompareTag(TankTag) || hit.CompareTag(CarTag);
        if (!_armed)
        {
            NoteStrike(hit);
            if (target)
            {
                _metWhileInert = hit;
                _metAt = Time.time;
            }
            return;
        }
        if (target)
        {
            Burst();
        }
    }

    private void NoteStrike(GameObject other)
    {
        if (isPlayerAttack is not null && isPlayerAttack(other))
        {
            _struckUntil = Time.time + StrikeWindow;
        }
    }

    private void Arm()
    {
        _armed = true;
        _fuseEnd = Time.time + FuseTime;
        if (hazard is not null)
        {
            hazard.enabled = true;
        }
        // A drum shot from right beside its gunner meets it in the same step as the shot, before this frame's check
        // arms it: the hazard it now carries takes that contact as its own.
        if (_metWhileInert is { IsAlive: true } met && _metAt >= _struckUntil - StrikeWindow)
        {
            HitRules.HazardContact(met);
            Burst();
        }
    }

    private void Burst()
    {
        if (!gameObject.IsAlive || gameObject.IsRemovalPending)
        {
            return;
        }
        if (explosion is not null)
        {
            Instantiate(explosion, transform.Position, Quaternion.Identity);
        }
        Destroy(gameObject);
    }

    /// <summary>Lets the player's body colliders pass through the drum; false when there are no forms yet.</summary>
    private bool IgnorePlayerBodies()
    {
        var gm = GameManager.instance;
        if (gm is null)
        {
            return false;
        }
        var world = PhysicsWorld.Of(gameObject.Scene);
        GetComponentsInChildren(_own, includeInactive: true);
        IgnoreBodiesOf(world, gm.robotPlayer);
        IgnoreBodiesOf(world, gm.crocPlayer);
        IgnoreBodiesOf(world, gm.carPlayer);
        _own.Clear();
        return true;
    }

    private void IgnoreBodiesOf(PhysicsWorld world, GameObject? form)
    {
        if (form is null)
        {
            return;
        }
        form.GetComponentsInChildren(_theirs, includeInactive: true);
        foreach (var theirs in _theirs)
        {
            if (Array.IndexOf(PlayerBodyTags, theirs.tag) < 0)
            {
                continue;
            }
            foreach (var mine in _own)
            {
                world.IgnoreCollision(mine, theirs);
            }
        }
        _theirs.Clear();
    }
}
