using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>
/// Visual particles: sparks, smoke, dust, blood. Each cycle of <see cref="duration"/> seconds emits a burst at
/// its start and a steady rate through it; particles fly from the object's position by the chosen shape, fall by
/// gravity, slow by drag and change size and colour over their life. Simulated in the per-frame update on game
/// time (so they stand still in a pause), in world space: a moving emitter leaves its particles behind.
/// The renderer only reads <see cref="Particles"/>. Particles have no physics; they hit nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    public const int DefaultMaxParticles = 256;

    private static int s_seedCounter;

    private Particle[] _particles = [];
    private int _count;
    private EffectRandom _random = new((uint)Interlocked.Increment(ref s_seedCounter) * 2654435761u);
    private float _cycleTime;
    private float _delayLeft;
    private float _emitDebt;
    private bool _burstDone;

    // Emission.

    /// <summary>Seconds of one cycle.</summary>
    public float duration = 1f;

    /// <summary>Starts a new cycle when one ends; otherwise emission ends after one cycle.</summary>
    public bool looping = true;

    /// <summary>Plays each time the object becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Seconds between <see cref="Play"/> and the first particle.</summary>
    public float startDelay;

    /// <summary>Particles per second through each cycle.</summary>
    public float rateOverTime = 10f;

    /// <summary>Particles emitted at once when each cycle starts.</summary>
    public int burstCount;

    /// <summary>No more than this many live at once; further ones are not born.</summary>
    public int maxParticles = DefaultMaxParticles;

    // Each particle's start. Variations are fractions: 0.25 gives values within 25 % of the base either way.

    public float startLifetime = 1f;
    public float lifetimeVariation;
    public float startSpeed = 3f;
    public float speedVariation = 0.25f;

    /// <summary>Side of a particle's square in metres at birth.</summary>
    public float startSize = 0.3f;
    public float sizeVariation = 0.2f;

    /// <summary>The size at death as a multiple of the size at birth (0 shrinks to nothing, 2 doubles); linear between.</summary>
    public float sizeOverLifetime = 1f;

    public Color startColor = Color.White;

    /// <summary>The colour at death; its alpha usually 0 so particles fade out.</summary>
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Degrees per second a particle may turn either way, chosen at birth.</summary>
    public float rotationSpeed = 90f;

    // Motion.

    /// <summary>Multiples of the world's gravity pulling particles down (negative values rise, like smoke).</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second (air resistance); 0 keeps it.</summary>
    public float drag;

    public ParticleShape shape = ParticleShape.Sphere;

    /// <summary>Radius of the ball, disc or ring particles start in.</summary>
    public float radius;

    /// <summary>Half-angle in degrees of the cone's spread about the object's forward axis.</summary>
    public float coneAngle = 25f;

    // Look.

    public BillboardShape particleShape = BillboardShape.Circle;
    public EffectBlend blend = EffectBlend.Alpha;

    /// <summary>A named sprite to draw instead of <see cref="particleShape"/> (the backend looks it up), or null.</summary>
    public string? spriteName;

    /// <summary>True from <see cref="Play"/> until it is stopped, or until a finished cycle's last particle has died.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while new particles are being born.</summary>
    public bool isEmitting { get; private set; }

    /// <summary>True once it has stopped playing and its last particle has died.</summary>
    public bool isStopped => !isPlaying && _count == 0;

    public int particleCount => _count;

    /// <summary>The live particles, in no particular order. Valid until the next update; read only.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>The particle buffer is made when the system wakes, not at its first burst in the middle of play.</summary>
    protected override void Awake() => EnsureCapacity();

    /// <summary>Makes the particle buffer now. A system under an inactive object wakes only when the object is first
    /// shown (a machine's sparks at its death); its owner calls this as it is built, so showing it makes nothing.</summary>
    public void ReserveBuffer() => EnsureCapacity();

    /// <summary>A level's switched-off effects (a punch's spray, shown only at the punch) are given theirs as it is set up.</summary>
    internal override void PrepareToWake() => EnsureCapacity();

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop(clear: true);
    }

    /// <summary>Starts (or restarts) from the beginning of a cycle. Live particles stay.</summary>
    public void Play()
    {
        isPlaying = true;
        isEmitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        _delayLeft = MathF.Max(0f, startDelay);
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        isEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle; emission carries on if it was running.</summary>
    public void Clear() => _count = 0;

    /// <summary>Births <paramref name="count"/> particles now, playing or not (a one-off puff).</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
        }
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves particles, then emits. The update calls it with game time.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        EnsureCapacity();
        Age(dt);
        if (isEmitting)
        {
            EmitOver(dt);
        }
        if (isPlaying && !isEmitting && _count == 0)
        {
            isPlaying = false;
        }
    }

    private void EmitOver(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float cycle = MathF.Max(duration, 0.0001f);
        while (dt > 0f && isEmitting)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                Emit(Math.Max(0, burstCount));
            }
            float step = MathF.Min(dt, cycle - _cycleTime);
            _emitDebt += MathF.Max(0f, rateOverTime) * step;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < _particles.Length)
                {
                    Spawn();
                }
            }
            _cycleTime += step;
            dt -= step;
            if (_cycleTime >= cycle)
            {
                if (looping)
                {
                    _cycleTime = 0f;
                    _burstDone = false;
                }
                else
                {
                    isEmitting = false;
                }
            }
        }
    }

    private void Age(float dt)
    {
        var pull = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        float keep = drag > 0f ? 1f / (1f + drag * dt) : 1f;
        float endSize = sizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order means nothing to the renderer, which sorts anyway.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (endSize - 1f) * t);
            p.Color = Color.Lerp(startColor, endColor, t);
        }
    }

    private void Spawn()
    {
        var rotation = transform.Rotation;
        Vector3 direction;
        Vector3 offset;
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * MathUtil.Deg2Rad);
                float cos = 1f - _random.Next() * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float a = _random.Next() * MathF.Tau;
                direction = Vector3.Transform(new Vector3(sin * MathF.Cos(a), sin * MathF.Sin(a), cos), rotation);
                float r = radius * MathF.Sqrt(_random.Next());
                float b = _random.Next() * MathF.Tau;
                offset = Vector3.Transform(new Vector3(r * MathF.Cos(b), r * MathF.Sin(b), 0f), rotation);
                break;
            }
            case ParticleShape.Ring:
            {
                float a = _random.Next() * MathF.Tau;
                direction = Vector3.Transform(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), rotation);
                offset = direction * radius;
                break;
            }
            default:
                direction = _random.OnSphere();
                offset = direction * (radius * MathF.Cbrt(_random.Next()));
                break;
        }
        float size = Vary(startSize, sizeVariation);
        ref var p = ref _particles[_count++];
        p.Position = transform.Position + offset;
        p.Velocity = direction * Vary(startSpeed, speedVariation);
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, Vary(startLifetime, lifetimeVariation));
        p.StartSize = size;
        p.Size = size;
        p.Color = startColor;
        p.Rotation = _random.Next() * MathF.Tau;
        p.AngularVelocity = _random.Range(-1f, 1f) * rotationSpeed * MathUtil.Deg2Rad;
    }

    private float Vary(float value, float variation) => value * (1f + variation * _random.Range(-1f, 1f));

    private void EnsureCapacity()
    {
        int wanted = Math.Clamp(maxParticles, 0, 100_000);
        if (_particles.Length != wanted)
        {
            Array.Resize(ref _particles, wanted);
            _count = Math.Min(_count, wanted);
        }
    }
}
