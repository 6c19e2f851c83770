using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Packages.Fader;

/// <summary>
/// Fades the whole screen to a colour and back: a full-screen <see cref="Image"/> on a canvas of its own whose
/// alpha goes to 1 (<see cref="FadeOut"/>: the picture fades out) or to 0 (<see cref="FadeIn"/>: the picture fades
/// back in) over a given time. One fade runs at a time; a new one starts from wherever the last one had got to.
/// Fades run on game time, so a paused game holds them, unless <see cref="realTime"/> is set.
/// </summary>
/// <remarks>
/// Build one with <see cref="Create"/>, or put the component on an object of your own and set <see cref="image"/>.
/// The image takes no touches and is switched off while it is fully clear, so a clear fader neither draws nor
/// shows up in the run report. A running fade allocates nothing per frame.
/// </remarks>
public sealed class ScreenFader : Component
{
    /// <summary>Above every canvas a scene would normally use.</summary>
    public const int TopSortOrder = 1000;

    /// <summary>Name of the object <see cref="Create"/> makes, so scripts and tests can find it.</summary>
    public const string ObjectName = "ScreenFader";

    /// <summary>Name of the full-screen image under it.</summary>
    public const string ImageName = "FadeImage";

    /// <summary>The full-screen image whose alpha the fades drive; its colour's RGB is the colour faded to.</summary>
    public Image? image;

    /// <summary>Fades run on real time, ignoring the time scale (a fade over a paused screen).</summary>
    public bool realTime;

    private float _alpha;
    private float _from;
    private float _to;
    private float _duration;
    private float _elapsed;
    private bool _fading;
    private Action? _onComplete;

    /// <summary>The overlay's alpha now: 0 clear, 1 covered.</summary>
    public float Alpha => _alpha;

    /// <summary>True while a fade is under way.</summary>
    public bool IsFading => _fading;

    /// <summary>The alpha the running fade ends at (the current alpha when none runs).</summary>
    public float TargetAlpha => _fading ? _to : _alpha;

    /// <summary>
    /// Makes a fader in <paramref name="scene"/>: an object named <see cref="ObjectName"/> with a canvas drawn at
    /// <paramref name="sortOrder"/> and a clear full-screen image of <paramref name="colour"/> (black by default).
    /// Call it while building a scene or at any time on the game thread.
    /// </summary>
    public static ScreenFader Create(Scene scene, int sortOrder = TopSortOrder, Color? colour = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(ObjectName);
        root.AddComponent<Canvas>(c => c.sortOrder = sortOrder);
        var overlay = scene.CreateObject(ImageName, root.Transform);
        overlay.AddComponent<RectTransform>().Stretch();
        var picture = overlay.AddComponent<Image>(i =>
        {
            i.color = (colour ?? Color.Black).WithAlpha(0f);
            i.raycastTarget = false;
            i.enabled = false;
        });
        return root.AddComponent<ScreenFader>(f => f.image = picture);
    }

    /// <summary>
    /// Covers the screen: the alpha goes from where it is to 1 over <paramref name="duration"/> seconds, then
    /// <paramref name="onComplete"/> runs (on the game thread, during the per-frame updates). A duration of 0 covers it
    /// at once and runs the callback before returning. Replaces a running fade, whose callback is then never run.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The duration is negative or not a number.</exception>
    public void FadeOut(float duration, Action? onComplete = null) => FadeTo(1f, duration, onComplete);

    /// <summary>Clears the screen: the alpha goes to 0 over <paramref name="duration"/> seconds; otherwise as
    /// <see cref="FadeOut"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The duration is negative or not a number.</exception>
    public void FadeIn(float duration, Action? onComplete = null) => FadeTo(0f, duration, onComplete);

    /// <summary>Fades to <paramref name="alpha"/> (0..1) over <paramref name="duration"/> seconds; as <see cref="FadeOut"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The alpha lies outside 0..1, or the duration is negative or not a number.</exception>
    public void FadeTo(float alpha, float duration, Action? onComplete = null)
    {
        if (!(alpha >= 0f && alpha <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(alpha), alpha, $"'{this}' can only fade to an alpha from 0 to 1");
        }
        if (!(duration >= 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"'{this}' needs a fade time of 0 seconds or more");
        }
        _from = _alpha;
        _to = alpha;
        _duration = duration;
        _elapsed = 0f;
        _onComplete = onComplete;
        _fading = true;
        if (duration == 0f)
        {
            Finish();
        }
    }

    /// <summary>
    /// Stops the fade under way without running its callback and clears the screen at once. Stopping is how a
    /// fading sequence is abandoned (a skipped cut-scene), and an abandoned fade must not leave the picture covered.
    /// Safe to call when nothing fades.
    /// </summary>
    public void StopAll()
    {
        _fading = false;
        _onComplete = null;
        SetAlpha(0f);
    }

    /// <summary>Sets the alpha at once (0..1), stopping any fade without its callback.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The alpha lies outside 0..1.</exception>
    public void SetAlpha(float alpha)
    {
        if (!(alpha >= 0f && alpha <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(alpha), alpha, $"'{this}' alpha must lie from 0 to 1");
        }
        _fading = false;
        _onComplete = null;
        Apply(alpha);
    }

    protected override void Awake()
    {
        image ??= GetComponentInChildren<Image>(includeInactive: true);
        if (image is not null)
        {
            _alpha = image.color.A;
        }
        Apply(_alpha);
    }

    protected override void Update()
    {
        if (!_fading)
        {
            return;
        }
        _elapsed += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_elapsed >= _duration)
        {
            Finish();
            return;
        }
        Apply(_from + (_to - _from) * (_elapsed / _duration));
    }

    private void Finish()
    {
        // The callback may start the next fade, so this one is over before it runs.
        var done = _onComplete;
        _onComplete = null;
        _fading = false;
        Apply(_to);
        done?.Invoke();
    }

    private void Apply(float alpha)
    {
        _alpha = alpha;
        if (image is null || !image.IsAlive)
        {
            return;
        }
        image.color = image.color.WithAlpha(alpha);
        image.enabled = alpha > 0f;
    }
}
