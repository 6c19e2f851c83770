using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>
/// Drives one piece of a procedural effect (a mesh or a billboard) over its life: it grows or shrinks, moves with a velocity under
/// gravity and drag, spins, shifts colour and fades, then hides (or, on an effect's root, removes the whole
/// effect). Effects are made of a few such pieces; the motion is in the piece's parent space, so an effect
/// placed and turned by its root keeps its shape.
/// </summary>
/// <remarks>
/// The colour change steps through a small set of shared materials made when the piece wakes, so a frame
/// of an effect allocates nothing. Runs on game time: effects freeze while the game is paused.
/// </remarks>
public sealed class EffectLifetime : Component
{
    /// <summary>Colour steps between the start and end colour; enough that a fade reads smooth at effect sizes.</summary>
    public const int ColourSteps = 16;

    /// <summary>Seconds from the start (after <see cref="delay"/>) to the end of the piece's life.</summary>
    public float duration = 0.5f;

    /// <summary>Seconds the piece stays hidden before it starts.</summary>
    public float delay;

    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;

    /// <summary>Above 1 the size changes fast at first and settles (an explosion's burst); 1 is linear.</summary>
    public float scaleEase = 1f;

    public Color startColour = Color.White;
    public Color endColour = Color.White;

    /// <summary>Above 1 the colour holds longer before it fades; 1 is linear.</summary>
    public float fadeEase = 1f;

    /// <summary>Units per second in the parent's space at the start.</summary>
    public Vector3 velocity;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;

    /// <summary>Fraction of the velocity lost per second (0 keeps it, 3 stops it quickly).</summary>
    public float drag;

    /// <summary>Euler degrees per second about the piece's own axes.</summary>
    public Vector3 spin;

    /// <summary>Starts again at the end instead of ending (sparks that keep spitting).</summary>
    public bool loop;

    /// <summary>Removes this object (and everything under it) at the end of its life: set on an effect's root.</summary>
    public bool removeAtEnd;

    private MeshRenderer? _renderer;
    private BillboardRenderer? _billboard;
    private Material[]? _steps;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Vector3 _velocity;
    private float _age;
    private int _step = -1;
    private bool _ended;

    /// <summary>Seconds since the piece started, delay included.</summary>
    public float Age => _age;

    /// <summary>True once the piece has run its course (never for a looping piece).</summary>
    public bool Ended => _ended;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _billboard = GetComponent<BillboardRenderer>();
        _startPosition = transform.LocalPosition;
        _startRotation = transform.LocalRotation;
        _velocity = velocity;
        if (_renderer is not null && startColour != endColour)
        {
            var baseMaterial = _renderer.material;
            var prepared = _prepared;
            _steps = prepared is not null && prepared.Value.For == (startColour, endColour, baseMaterial)
                ? prepared.Value.Steps
                : Steps(baseMaterial);
        }
        _prepared = null;
        Apply(0f);
    }

    // The colour steps of an effect switched off until the fight shows it (a punch's, a kick's) are made with the level,
    // for the colours and material it has then; its first wake takes them if those are still what it has.
    private (Material[] Steps, (Color, Color, Material) For)? _prepared;

    protected override void OnPrepareForPlay()
    {
        if (_steps is null && _prepared is null && startColour != endColour && GetComponent<MeshRenderer>() is { } renderer)
        {
            _prepared = (Steps(renderer.material), (startColour, endColour, renderer.material));
        }
    }

    private Material[] Steps(Material baseMaterial)
    {
        var steps = new Material[ColourSteps];
        for (int i = 0; i < ColourSteps; i++)
        {
            var c = Color.Lerp(startColour, endColour, i / (float)(ColourSteps - 1));
            steps[i] = baseMaterial.Transparent ? Materials.Effect(c) : Materials.Glow(c);
        }
        return steps;
    }

    /// <summary>A pooled effect plays again from its start, where it has been placed this time (its pieces are back
    /// in their built places).</summary>
    protected override void OnReuse()
    {
        _startPosition = transform.LocalPosition;
        _startRotation = transform.LocalRotation;
        _velocity = velocity;
        _age = 0f;
        _step = -1;
        _ended = false;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_ended)
        {
            return;
        }
        float dt = Time.deltaTime;
        _age += dt;
        float t = _age - delay;
        if (t < 0f)
        {
            return;
        }
        if (t >= duration)
        {
            if (loop && duration > 0f)
            {
                _age = delay + (t % duration);
                transform.LocalPosition = _startPosition;
                transform.LocalRotation = _startRotation;
                _velocity = velocity;
                Apply(0f);
                return;
            }
            End();
            return;
        }
        if (_velocity != Vector3.Zero || gravity != 0f)
        {
            _velocity.Y -= gravity * dt;
            if (drag > 0f)
            {
                _velocity *= MathF.Max(0f, 1f - drag * dt);
            }
            transform.LocalPosition += _velocity * dt;
        }
        if (spin != Vector3.Zero)
        {
            transform.LocalRotation *= MathUtil.FromEuler(spin * dt);
        }
        Apply(duration > 0f ? t / duration : 1f);
    }

    private void Apply(float u)
    {
        bool visible = _age >= delay;
        if (_renderer is not null)
        {
            _renderer.enabled = visible;
        }
        if (_billboard is not null)
        {
            _billboard.enabled = visible;
        }
        float s = scaleEase == 1f ? u : 1f - MathF.Pow(1f - u, scaleEase);
        transform.LocalScale = Vector3.Lerp(startScale, endScale, s);
        float f = fadeEase == 1f ? u : MathF.Pow(u, fadeEase);
        if (_billboard is not null && startColour != endColour)
        {
            _billboard.color = Color.Lerp(startColour, endColour, f);
        }
        if (_steps is not null && _renderer is not null)
        {
            int step = Math.Clamp((int)(f * (ColourSteps - 1) + 0.5f), 0, ColourSteps - 1);
            if (step != _step)
            {
                _step = step;
                _renderer.material = _steps[step];
            }
        }
    }

    private void End()
    {
        _ended = true;
        if (removeAtEnd)
        {
            Destroy(gameObject);
        }
        else
        {
            if (_renderer is not null)
            {
                _renderer.enabled = false;
            }
            if (_billboard is not null)
            {
                _billboard.enabled = false;
            }
        }
    }
}
