using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// Plays clips through the sound card with raylib. A clip becomes a raylib sound the first time it plays;
/// overlapping plays of one clip use aliases of that sound (which share its samples). Looping voices are
/// streams fed from the clip, so the loop point has no gap. Calls come from the game thread; raylib mixes
/// on its own audio thread.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per half of a looping voice's stream buffer.</summary>
    private const int StreamFrames = 4096;

    /// <summary>Plays of one clip at once; the oldest is cut when more are asked for.</summary>
    private const int MaxVoicesPerClip = 8;

    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = [];
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public AudioStream Stream;
        public bool Looping;
        public float Volume;
        public bool Muted;
        public bool Paused;
        public int StreamPosition;
        public long Started;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly Stack<Voice> _pool = new();
    private readonly float[] _streamChunk = new float[StreamFrames];
    private int _nextId = 1;
    private long _startCounter;
    private bool _disposed;

    private RaylibAudioOutput()
    {
    }

    /// <summary>
    /// Opens the default audio device. Without one (no sound card, no server) this logs one line and returns
    /// an output that plays silently; it never throws for a missing device.
    /// </summary>
    public static IAudioOutput Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            AlsaMessages.Silence();
            // Raylib's own warning of a missing device would only repeat the notice below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("audio: no sound device could be opened; playing silently");
                return new SilentAudioOutput();
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            log.Info("audio: sound device open");
            return new RaylibAudioOutput();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"audio: raylib could not load ({ex.GetType().Name}); playing silently");
            return new SilentAudioOutput();
        }
    }

    /// <summary>Voices that have not ended.</summary>
    public int ActiveVoiceCount => _voices.Count;

    public VoiceHandle Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            // The window has closed and the device with it; a late sound plays nowhere rather than failing.
            return VoiceHandle.None;
        }
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Clip = clip;
        v.Looping = loop;
        v.Volume = volume;
        v.Muted = false;
        v.Paused = false;
        v.StreamPosition = 0;
        v.Started = ++_startCounter;
        pitch = SafePitch(pitch);
        if (loop)
        {
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            // Prime both halves of the buffer before it starts, so the first moments are not silence.
            FeedStream(v);
            FeedStream(v);
            Raylib.SetAudioStreamVolume(v.Stream, Clamp01(volume));
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Sound = TakeSound(clip);
            Raylib.SetSoundVolume(v.Sound, Clamp01(volume));
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.PlaySound(v.Sound);
        }
        var handle = new VoiceHandle(_nextId++);
        _voices[handle.Id] = v;
        return handle;
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Volume = volume;
            ApplyVolume(v);
        }
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out var v))
        {
            return;
        }
        if (v.Looping)
        {
            Raylib.SetAudioStreamPitch(v.Stream, SafePitch(pitch));
        }
        else
        {
            Raylib.SetSoundPitch(v.Sound, SafePitch(pitch));
        }
    }

    public void SetMuted(VoiceHandle voice, bool muted)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Muted = muted;
            ApplyVolume(v);
        }
    }

    public void SetPaused(VoiceHandle voice, bool paused)
    {
        if (!_voices.TryGetValue(voice.Id, out var v) || v.Paused == paused)
        {
            return;
        }
        v.Paused = paused;
        if (v.Looping)
        {
            if (paused)
            {
                Raylib.PauseAudioStream(v.Stream);
            }
            else
            {
                Raylib.ResumeAudioStream(v.Stream);
            }
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    public void Stop(VoiceHandle voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            End(v);
        }
    }

    public bool IsPlaying(VoiceHandle voice) => _voices.ContainsKey(voice.Id);

    public void SetMasterVolume(float volume)
    {
        if (!_disposed)
        {
            Raylib.SetMasterVolume(Clamp01(volume));
        }
    }

    /// <summary>Feeds looping streams and lets go of one-shots that have finished. Real time: the game's dt is not needed.</summary>
    public void Advance(float dt)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Paused)
            {
                continue;
            }
            if (v.Looping)
            {
                while (Raylib.IsAudioStreamProcessed(v.Stream))
                {
                    FeedStream(v);
                }
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                _ended.Add(id);
            }
        }
        foreach (int id in _ended)
        {
            if (_voices.Remove(id, out var v))
            {
                End(v);
            }
        }
        _ended.Clear();
    }

    private unsafe void FeedStream(Voice v)
    {
        var samples = v.Clip.Samples;
        int n = samples.Length;
        for (int i = 0; i < StreamFrames; i++)
        {
            _streamChunk[i] = samples[v.StreamPosition];
            if (++v.StreamPosition >= n)
            {
                v.StreamPosition = 0;
            }
        }
        fixed (float* p = _streamChunk)
        {
            Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    private unsafe Sound TakeSound(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds();
            fixed (float* p = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = p,
                };
                // The sound keeps its own converted copy, so the clip's array need not stay pinned.
                sounds.Source = Raylib.LoadSoundFromWave(wave);
            }
            sounds.Aliases.Add(sounds.Source);
            _clips[clip] = sounds;
        }
        foreach (var s in sounds.Aliases)
        {
            if (!IsHeld(s))
            {
                return s;
            }
        }
        if (sounds.Aliases.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(sounds.Source);
            sounds.Aliases.Add(alias);
            return alias;
        }
        return StealOldest(clip);
    }

    /// <summary>True while a live voice owns the sound, even one that has just finished and not yet been let go.</summary>
    private bool IsHeld(Sound s)
    {
        foreach (var v in _voices.Values)
        {
            if (!v.Looping && SameSound(v.Sound, s))
            {
                return true;
            }
        }
        return false;
    }

    private Sound StealOldest(AudioClip clip)
    {
        int oldestId = 0;
        Voice? oldest = null;
        foreach (var (id, v) in _voices)
        {
            if (!v.Looping && v.Clip == clip && (oldest is null || v.Started < oldest.Started))
            {
                oldest = v;
                oldestId = id;
            }
        }
        if (oldest is null)
        {
            return _clips[clip].Source;
        }
        var sound = oldest.Sound;
        _voices.Remove(oldestId);
        End(oldest);
        return sound;
    }

    private static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private void ApplyVolume(Voice v)
    {
        float volume = v.Muted ? 0f : Clamp01(v.Volume);
        if (v.Looping)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    private void End(Voice v)
    {
        if (v.Looping)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            v.Stream = default;
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Sound = default;
        }
        v.Clip = null!;
        _pool.Push(v);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float SafePitch(float pitch) => float.IsFinite(pitch) && pitch > 0.01f ? MathF.Min(pitch, 8f) : 1f;

    /// <summary>Stops every voice, frees every sound and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            End(v);
        }
        _voices.Clear();
        foreach (var sounds in _clips.Values)
        {
            for (int i = 1; i < sounds.Aliases.Count; i++)
            {
                Raylib.UnloadSoundAlias(sounds.Aliases[i]);
            }
            Raylib.UnloadSound(sounds.Source);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
