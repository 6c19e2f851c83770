using Ironshift.Platform.Core;

namespace Ironshift.Platform.Audio;

/// <summary>
/// Plays sounds from its object: one main voice (<see cref="Play"/>, which may loop) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Volume, pitch and mute apply to all of its voices at once.
/// The source pauses while its object is inactive or the component disabled and resumes where it was;
/// removing it stops its voices. Every member runs on the game thread.
/// </summary>
public sealed class AudioSource : Component
{
    // Beyond this many overlapping one-shots on one source the oldest is cut, so a fast loop cannot pile up voices.
    private const int MaxOneShots = 16;

    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private float _spatialBlend;
    private AudioSystem? _system;
    private VoiceHandle _main;
    private AudioClip? _mainClip;
    private bool _mainLoops;
    // Room for a few overlapping one-shots from the start: a source's first shots in the fight grow nothing.
    private readonly List<(VoiceHandle voice, float scale)> _oneShots = new(4);
    private bool _pausedByCall;
    private bool _pausedByInactive;
    private bool _voicesPaused;
    private float _gain = 1f;
    private double _time;
    private bool _reportedInactive;

    /// <summary>Which of the player's volume sliders this source follows besides the master one.</summary>
    public AudioChannel channel = AudioChannel.Effects;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip;

    /// <summary>Whether <see cref="Play"/> loops the clip (read when it starts).</summary>
    public bool loop;

    /// <summary>Plays <see cref="clip"/> when the source first becomes active (and again when it is re-enabled after its sound ended).</summary>
    public bool playOnAwake = true;

    /// <summary>Distance (units) within which a 3D source plays at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Distance beyond which a 3D source gets no quieter.</summary>
    public float maxDistance = 500f;

    /// <summary>0..1. Applies to every voice of the source; one-shots scale it by their own factor.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"'{name}' volume must be finite");
            }
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback rate of every voice: 1 as recorded, 2 an octave higher and twice as fast. Above 0.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"'{name}' pitch must be above 0");
            }
            _pitch = value;
            if (Output is { } output)
            {
                output.SetPitch(_main, _pitch);
                foreach (var (voice, _) in _oneShots)
                {
                    output.SetPitch(voice, _pitch);
                }
            }
        }
    }

    /// <summary>A muted source keeps playing (its time runs on) without being heard; unmuting makes it heard again.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (Output is { } output)
            {
                output.SetMuted(_main, value);
                foreach (var (voice, _) in _oneShots)
                {
                    output.SetMuted(voice, value);
                }
            }
        }
    }

    /// <summary>0 plays flat (UI, the player's own sounds); 1 fades with distance from the listener.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "spatial blend must be finite");
    }

    /// <summary>True while the main voice or a one-shot plays (muted counts as playing, paused does not).</summary>
    public bool isPlaying
    {
        get
        {
            if (Output is not { } output || IsPaused)
            {
                return false;
            }
            if (output.IsPlaying(_main))
            {
                return true;
            }
            foreach (var (voice, _) in _oneShots)
            {
                if (output.IsPlaying(voice))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Seconds into the main voice's clip (0 when it is not playing).</summary>
    public float time => Output is { } o && o.IsPlaying(_main) ? (float)_time : 0f;

    private IAudioOutput? Output => _system?.Output;
    private bool IsPaused => _pausedByCall || _pausedByInactive || (_system?.IsPausedAll ?? false);

    /// <summary>Starts <see cref="clip"/> from its beginning on the main voice, replacing what it played.
    /// Without a clip, or while the object is inactive, nothing happens.</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }
        var output = Output!;
        output.Stop(_main);
        _main = VoiceHandle.None;
        if (clip is null)
        {
            return;
        }
        _pausedByCall = false;
        _main = Begin(output, clip, _volume * _gain, loop);
        _mainClip = clip;
        _mainLoops = loop;
        _time = 0;
        SyncPause();
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source is playing; sounds may overlap.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!(volumeScale >= 0f) || !float.IsFinite(volumeScale))
        {
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, $"'{name}' one-shot volume scale must be 0 or more");
        }
        if (oneShotClip is null || !CanPlay())
        {
            return;
        }
        var output = Output!;
        PruneOneShots(output);
        if (_oneShots.Count >= MaxOneShots)
        {
            output.Stop(_oneShots[0].voice);
            _oneShots.RemoveAt(0);
        }
        _pausedByCall = false;
        _oneShots.Add((Begin(output, oneShotClip, _volume * volumeScale * _gain, false), volumeScale));
        SyncPause();
    }

    /// <summary>Stops every voice of the source, one-shots included.</summary>
    public void Stop()
    {
        if (Output is { } output)
        {
            output.Stop(_main);
            foreach (var (voice, _) in _oneShots)
            {
                output.Stop(voice);
            }
        }
        _main = VoiceHandle.None;
        _oneShots.Clear();
        _pausedByCall = false;
        _time = 0;
    }

    /// <summary>Holds every voice where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        _pausedByCall = true;
        SyncPause();
    }

    public void UnPause()
    {
        _pausedByCall = false;
        SyncPause();
    }

    protected override void Awake()
    {
        _system = AudioSystem.Of(Engine);
        _system.Register(this);
    }

    protected override void OnEnable()
    {
        _pausedByInactive = false;
        if (Output is { } output && HasVoices(output))
        {
            SyncPause();
        }
        else if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _pausedByInactive = true;
        SyncPause();
    }

    protected override void OnDestroy()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Per frame, from the audio system: drops ended voices, runs the clock, follows the listener.</summary>
    internal void Tick(float dt, float gain)
    {
        var output = Output!;
        if (_oneShots.Count > 0)
        {
            PruneOneShots(output);
        }
        if (_main.IsValid)
        {
            if (!output.IsPlaying(_main))
            {
                _main = VoiceHandle.None;
                _time = 0;
            }
            else if (!IsPaused && _mainClip is not null)
            {
                _time += dt * _pitch;
                if (_mainLoops)
                {
                    _time %= _mainClip.Length;
                }
                else
                {
                    _time = Math.Min(_time, _mainClip.Length);
                }
            }
        }
        if (MathF.Abs(gain - _gain) > 1e-4f)
        {
            _gain = gain;
            PushVolume();
        }
    }

    /// <summary>Applies the pause-all flag of the system.</summary>
    internal void SyncPause()
    {
        if (Output is not { } output)
        {
            return;
        }
        bool paused = IsPaused;
        if (paused == _voicesPaused && !paused)
        {
            return;
        }
        _voicesPaused = paused;
        output.SetPaused(_main, paused);
        foreach (var (voice, _) in _oneShots)
        {
            output.SetPaused(voice, paused);
        }
    }

    private bool CanPlay()
    {
        if (_system is null)
        {
            return false;
        }
        if (!isActiveAndEnabled)
        {
            if (!_reportedInactive)
            {
                _reportedInactive = true;
                Log.Warning($"'{gameObject.Name}' audio source is inactive; play ignored");
            }
            return false;
        }
        return true;
    }

    private VoiceHandle Begin(IAudioOutput output, AudioClip c, float vol, bool loops)
    {
        var v = output.Start(c, vol, _pitch, loops);
        if (_mute)
        {
            output.SetMuted(v, true);
        }
        return v;
    }

    private bool HasVoices(IAudioOutput output)
    {
        PruneOneShots(output);
        return output.IsPlaying(_main) || _oneShots.Count > 0;
    }

    private void PruneOneShots(IAudioOutput output)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!output.IsPlaying(_oneShots[i].voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void PushVolume()
    {
        if (Output is not { } output)
        {
            return;
        }
        output.SetVolume(_main, _volume * _gain);
        foreach (var (voice, scale) in _oneShots)
        {
            output.SetVolume(voice, _volume * scale * _gain);
        }
    }
}
