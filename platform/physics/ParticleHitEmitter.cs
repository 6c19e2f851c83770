using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Physics;

/// <summary>
/// A burst of small particles that fly from the object along its forward axis and report what they strike:
/// each particle moves every frame and casts a ray over its step; the first collider it meets gets a particle
/// hit (<see cref="PhysicsWorld.RaiseParticleHit"/>) and the particle ends there. The renderer draws
/// <see cref="Positions"/>.
/// </summary>
/// <remarks>
/// Particles ignore triggers, the colliders of the emitter's own object and children and those under
/// <see cref="passOver"/>. Time scale 0 stops
/// them. Once the emitter's object is waiting for removal (a bullet that removed itself on its first hit), the
/// rest of its particles strike nothing more.
/// </remarks>
public sealed class ParticleHitEmitter : Component
{
    public const int DefaultMaxParticles = 64;

    private Particle[] _particles = [];
    private readonly List<Vector3> _positions = [];
    private int _count;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }

    /// <summary>Particles emitted by <see cref="Emit()"/> and when the object starts (with <see cref="emitOnStart"/>).</summary>
    public int burstCount = 8;

    /// <summary>Half-angle of the cone the particles leave in, in degrees.</summary>
    public float spreadAngle = 3f;

    /// <summary>Starting speed in units per second.</summary>
    public float speed = 60f;

    /// <summary>Seconds a particle flies before it fades out unreported.</summary>
    public float lifetime = 1.5f;

    /// <summary>Multiplier of the scene's gravity on the particles (0: they fly straight).</summary>
    public float gravityModifier;

    /// <summary>Layers the particles can strike.</summary>
    public int collidesWith = Physics.AllLayers;

    public bool emitOnStart = true;

    /// <summary>At most this many particles live at once; further ones are not emitted.</summary>
    public int maxParticles = DefaultMaxParticles;

    /// <summary>Colliders under this transform are passed over too (the one that fired a shot, which its spark
    /// leaves). Cleared when a pooled copy is reused.</summary>
    public Transform? passOver;

    /// <summary>Where the live particles are, for drawing. Valid until the next update.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Particles flying now.</summary>
    public int AliveCount => _count;

    /// <summary>Particles that struck something since the emitter started.</summary>
    public int HitCount { get; private set; }

    /// <summary>Room for every particle up front, so that the first burst allocates nothing.</summary>
    protected override void Awake()
    {
        if (_particles.Length < maxParticles)
        {
            Array.Resize(ref _particles, Math.Max(maxParticles, 0));
        }
        if (_positions.Capacity < maxParticles)
        {
            _positions.Capacity = Math.Max(maxParticles, 0);
        }
    }

    /// <summary>A pooled copy starts with no particles in flight and no hits counted.</summary>
    protected override void OnReuse()
    {
        _count = 0;
        HitCount = 0;
        passOver = null;
        _positions.Clear();
    }

    protected override void Start()
    {
        if (emitOnStart)
        {
            Emit();
        }
    }

    /// <summary>Emits <see cref="burstCount"/> particles from the object's position along its forward axis.</summary>
    public void Emit() => Emit(burstCount);

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="maxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_particles.Length < maxParticles)
        {
            Array.Resize(ref _particles, Math.Max(maxParticles, 0));
        }
        var origin = transform.Position;
        var rotation = transform.Rotation;
        float spread = MathF.Tan(Math.Clamp(spreadAngle, 0f, 89f) * MathUtil.Deg2Rad);
        for (int i = 0; i < count && _count < Math.Min(maxParticles, _particles.Length); i++)
        {
            var disc = Random.InsideUnitCircle() * spread;
            var local = Vector3.Normalize(new Vector3(disc.X, disc.Y, 1f));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Age = 0f,
            };
        }
        RefreshPositions();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || _count == 0)
        {
            return;
        }
        var world = PhysicsWorld.Of(gameObject.Scene);
        var gravity = world.Gravity * gravityModifier;
        var root = transform;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Velocity += gravity * dt;
            var step = p.Velocity * dt;
            float length = step.Length();
            p.Age += dt;
            bool struck = false;
            if (length > 0f && !gameObject.IsRemovalPending
                && world.RaycastCore(p.Position, step, length, out var hit, collidesWith, includeTriggers: false, ignoreRoot: root, alsoIgnore: passOver))
            {
                HitCount++;
                world.RaiseParticleHit(gameObject, hit.Collider);
                struck = true;
            }
            else
            {
                p.Position += step;
            }
            if (struck || p.Age >= lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
            }
        }
        RefreshPositions();
    }

    private void RefreshPositions()
    {
        _positions.Clear();
        for (int i = 0; i < _count; i++)
        {
            _positions.Add(_particles[i].Position);
        }
    }
}
