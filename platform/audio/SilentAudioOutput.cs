namespace Ironshift.Platform.Audio;

/// <summary>One request to play, as <see cref="SilentAudioOutput"/> recorded it.</summary>
public readonly record struct PlayRecord(VoiceHandle Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, double StartedAt);

/// <summary>
/// An output that plays nothing: for headless runs and tests. It keeps a record of what was played, knows which
/// voices are muted, paused or stopped, and runs voices on the game time it is given so a non-looping clip ends
/// after its length divided by its pitch.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    // The record is for tests and reports; a long headless run keeps only the most recent plays. It is made whole
    // with the output (64 KB, under the large-object size), so a long fight never grows it.
    private const int MaxKeptRecords = 2048;

    // Room for the voices a busy fight plays at once, and voices made ahead for them, so that a crowd of sounds
    // grows nothing in play.
    private const int VoicesReady = 128;

    private readonly Dictionary<int, Voice> _voices = new(VoicesReady);
    private readonly List<int> _ended = new(VoicesReady);
    private readonly PlayRing _played = new(MaxKeptRecords);
    private readonly Stack<Voice> _pool = ReadyVoices();
    private int _nextId = 1;
    private double _clock;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Muted;
        public bool Paused;
        public double Position;
    }

    private static Stack<Voice> ReadyVoices()
    {
        var pool = new Stack<Voice>(VoicesReady);
        for (int i = 0; i < VoicesReady; i++)
        {
            pool.Push(new Voice());
        }
        return pool;
    }

    /// <summary>Every play request kept, oldest first.</summary>
    public IReadOnlyList<PlayRecord> Played => _played;

    /// <summary>Voices that have not ended.</summary>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>Voices ended by <see cref="Stop"/> (not those that ran out).</summary>
    public int StoppedCount { get; private set; }

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>How many times <paramref name="clip"/> was asked to play.</summary>
    public int PlayCount(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _played.Count; i++)
        {
            if (_played[i].Clip == clip)
            {
                n++;
            }
        }
        return n;
    }

    public bool IsMuted(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) && v.Muted;
    public bool IsPaused(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) && v.Paused;
    public float GetVolume(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) ? v.Volume : 0f;
    public float GetPitch(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) ? v.Pitch : 0f;

    /// <summary>Seconds into the clip of a voice (0 once it has ended).</summary>
    public float GetPosition(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) ? (float)v.Position : 0f;

    /// <summary>The loudest volume of a voice of <paramref name="clip"/> now (0 when none plays), before the master volume.</summary>
    public float VolumeOf(AudioClip clip)
    {
        float loudest = 0f;
        foreach (var v in _voices.Values)
        {
            if (v.Clip == clip)
            {
                loudest = MathF.Max(loudest, v.Volume);
            }
        }
        return loudest;
    }

    /// <summary>True when a voice of <paramref name="clip"/> exists and is heard: not muted, not paused, master volume above 0.</summary>
    public bool IsAudible(AudioClip clip)
    {
        if (MasterVolume <= 0f)
        {
            return false;
        }
        foreach (var v in _voices.Values)
        {
            if (v.Clip == clip && !v.Muted && !v.Paused && v.Volume > 0f)
            {
                return true;
            }
        }
        return false;
    }

    public VoiceHandle Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Muted = false;
        v.Paused = false;
        v.Position = 0;
        var handle = new VoiceHandle(_nextId++);
        _voices[handle.Id] = v;
        _played.Add(new PlayRecord(handle, clip, volume, pitch, loop, _clock));
        return handle;
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Pitch = pitch;
        }
    }

    public void SetMuted(VoiceHandle voice, bool muted)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Muted = muted;
        }
    }

    public void SetPaused(VoiceHandle voice, bool paused)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Paused = paused;
        }
    }

    public void Stop(VoiceHandle voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            StoppedCount++;
            Recycle(v);
        }
    }

    public bool IsPlaying(VoiceHandle voice) => _voices.ContainsKey(voice.Id);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Advance(float dt)
    {
        _clock += dt;
        if (!(dt > 0f))
        {
            return;
        }
        foreach (var (id, v) in _voices)
        {
            if (v.Paused)
            {
                continue;
            }
            v.Position += dt * v.Pitch;
            double length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (v.Loop)
                {
                    v.Position %= length;
                }
                else
                {
                    _ended.Add(id);
                }
            }
        }
        foreach (int id in _ended)
        {
            if (_voices.Remove(id, out var v))
            {
                Recycle(v);
            }
        }
        _ended.Clear();
    }

    private void Recycle(Voice v)
    {
        v.Clip = null!;
        _pool.Push(v);
    }
}

/// <summary>The most recent plays, oldest first, in storage made once: when it is full the oldest gives way.</summary>
internal sealed class PlayRing(int capacity) : IReadOnlyList<PlayRecord>
{
    private readonly PlayRecord[] _items = new PlayRecord[capacity];
    private int _first;

    public int Count { get; private set; }

    public PlayRecord this[int index] =>
        (uint)index < (uint)Count ? _items[(_first + index) % _items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(PlayRecord record)
    {
        if (Count < _items.Length)
        {
            _items[(_first + Count++) % _items.Length] = record;
            return;
        }
        _items[_first] = record;
        _first = (_first + 1) % _items.Length;
    }

    public IEnumerator<PlayRecord> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
