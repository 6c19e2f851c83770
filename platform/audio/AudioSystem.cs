using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Audio;

/// <summary>The player's volume groups: music, and everything else.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// The engine's sound: the output backend, the master mute (the <c>--mute</c> flag), a pause of every source
/// (full-screen ads) and an optional listener for 3D sources. It lives across scenes: add it with
/// <see cref="Engine.AddGlobalSystem"/> before the first scene is built, or let <see cref="Of"/> make a silent one.
/// Sources register themselves when they wake. Stepped once per frame after the components' updates.
/// </summary>
public sealed class AudioSystem : ISceneSystem
{
    // Room for a level's sources, its forms' and the enemies' waiting in pools: the list grew as the fight woke them.
    private readonly List<AudioSource> _sources = new(256);
    private float _masterVolume = 1f;
    private bool _masterMute;
    private bool _backgroundMute;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public AudioSystem(IAudioOutput output)
    {
        Output = output ?? throw new ArgumentNullException(nameof(output));
    }

    /// <summary>The engine's audio system; a <see cref="SilentAudioOutput"/> one is added when there is none.</summary>
    public static AudioSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<AudioSystem>() ?? engine.AddGlobalSystem(new AudioSystem(new SilentAudioOutput()));
    }

    public IAudioOutput Output { get; }

    /// <summary>The sources that are awake, in the order they woke.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Where 3D sources are heard from (usually the main camera); null plays every source flat.</summary>
    public Transform? listener { get; set; }

    /// <summary>Silences everything while sources go on playing; unmuting brings them back as they are now.</summary>
    public bool masterMute
    {
        get => _masterMute;
        set
        {
            _masterMute = value;
            PushMaster();
        }
    }

    /// <summary>0..1, multiplies every voice.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "master volume must be finite");
            }
            _masterVolume = Math.Clamp(value, 0f, 1f);
            PushMaster();
        }
    }

    /// <summary>Silences everything while the window is in the background; kept apart from <see cref="masterMute"/> so
    /// coming back never unmutes what the game muted.</summary>
    public bool backgroundMute
    {
        get => _backgroundMute;
        set
        {
            _backgroundMute = value;
            PushMaster();
        }
    }

    /// <summary>0..1, multiplies the sources on the music channel; heard from the next frame.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Unit(value, nameof(musicVolume));
    }

    /// <summary>0..1, multiplies the sources on the effects channel; heard from the next frame.</summary>
    public float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Unit(value, nameof(effectsVolume));
    }

    private static float Unit(float value, string name) =>
        float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite");

    /// <summary>True between <see cref="PauseAll"/> and <see cref="ResumeAll"/>.</summary>
    public bool IsPausedAll { get; private set; }

    /// <summary>Holds every source where it is (a full-screen ad covers the game); sounds started meanwhile start held.</summary>
    public void PauseAll()
    {
        IsPausedAll = true;
        SyncAll();
    }

    public void ResumeAll()
    {
        IsPausedAll = false;
        SyncAll();
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Runs the output by the frame's game time, then lets each source drop ended voices and follow the listener.</summary>
    public void Update(float dt)
    {
        Output.Advance(dt);
        var ear = listener is { } l && l.GameObject.IsAlive ? l : null;
        var earPos = ear?.Position ?? Vector3.Zero;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsAlive)
            {
                continue;
            }
            float gain = s.channel == AudioChannel.Music ? _musicVolume : _effectsVolume;
            if (ear is not null && s.spatialBlend > 0f)
            {
                gain *= MathUtil.Lerp(1f, Attenuation(Vector3.Distance(s.transform.Position, earPos), s.minDistance, s.maxDistance), s.spatialBlend);
            }
            s.Tick(dt, gain);
        }
    }

    /// <summary>Inverse-distance fall-off: full inside <paramref name="min"/>, held beyond <paramref name="max"/>.</summary>
    internal static float Attenuation(float distance, float min, float max)
    {
        min = MathF.Max(min, 0.01f);
        max = MathF.Max(max, min);
        float d = Math.Clamp(distance, min, max);
        return min / d;
    }

    private void SyncAll()
    {
        foreach (var s in _sources)
        {
            s.SyncPause();
        }
    }

    private void PushMaster() => Output.SetMasterVolume(_masterMute || _backgroundMute ? 0f : _masterVolume);
}
