using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Animates one sprite of a tutorial clip so the clip reads as a short demonstration: slides it back and forth
/// (or, wrapping, over and over like a shot leaving a muzzle), swings it round a small ellipse, pulses its scale
/// like a pressed button and steps through sprite frames. Every clip starts from its first pose each time it is
/// shown. Game time, so the pause panel holds the clip too.
/// </summary>
internal sealed class ClipMotion : Component
{
    /// <summary>Offset of the far end of the slide from where the sprite was placed; zero for none.</summary>
    public Vector2 slide;

    /// <summary>Slides per second: a trip there and back, or one run when <see cref="slideWraps"/>.</summary>
    public float slideRate = 0.5f;

    /// <summary>Runs the slide one way and jumps back, instead of easing there and back.</summary>
    public bool slideWraps;

    /// <summary>Radii of the swing round the placed point; zero for none.</summary>
    public Vector2 orbit;

    /// <summary>Turns per second round the ellipse.</summary>
    public float orbitRate = 0.5f;

    /// <summary>Extra scale at the top of a pulse (0.2 grows it by a fifth); zero for none.</summary>
    public float pulse;

    public float pulseRate = 1f;

    /// <summary>Sprites shown in turn on the object's image; empty keeps its sprite.</summary>
    public Sprite[] frames = [];

    /// <summary>Frames per second.</summary>
    public float frameRate = 1f;

    /// <summary>Seconds the motion starts ahead, so sprites of one clip can move out of step.</summary>
    public float phase;

    private RectTransform? _rect;
    private Image? _image;
    private Vector2 _placed;
    private float _clock;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _image = GetComponent<Image>();
        _placed = _rect?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        _clock = phase;
        Apply();
    }

    protected override void Update()
    {
        _clock += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_rect is not null)
        {
            float along = slideWraps ? Fraction(_clock * slideRate) : Wave(_clock * slideRate);
            float turn = _clock * orbitRate * MathF.Tau;
            _rect.anchoredPosition = _placed + slide * along + new Vector2(MathF.Cos(turn) * orbit.X, MathF.Sin(turn) * orbit.Y);
        }
        if (pulse != 0f)
        {
            float s = 1f + pulse * Wave(_clock * pulseRate);
            transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (_image is not null && frames.Length > 0)
        {
            int frame = (int)(_clock * frameRate) % frames.Length;
            _image.sprite = frames[Math.Max(frame, 0)];
        }
    }

    // 0 → 1 → 0 once per unit, easing at both ends like a hand on a stick.
    private static float Wave(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.Tau);

    private static float Fraction(float t) => t - MathF.Floor(t);
}
