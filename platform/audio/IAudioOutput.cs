namespace Ironshift.Platform.Audio;

/// <summary>Names one playing sound of an <see cref="IAudioOutput"/>. The default value names nothing.</summary>
public readonly record struct VoiceHandle(int Id)
{
    public static readonly VoiceHandle None;
    public bool IsValid => Id != 0;
}

/// <summary>
/// What a sound backend does: play clips as voices and change them while they play. The desktop backend plays
/// through the sound card; <see cref="SilentAudioOutput"/> plays nothing and records what was asked. Every call
/// comes from the game thread. A handle of a voice that has ended (or never was) is ignored, never an error,
/// because sources cannot know the exact moment a backend finishes a sound.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at once. Volume 0..1, pitch above 0 (1 is the clip's own; 2 an octave up, twice as fast).</summary>
    VoiceHandle Start(AudioClip clip, float volume, float pitch, bool loop);

    void SetVolume(VoiceHandle voice, float volume);

    void SetPitch(VoiceHandle voice, float pitch);

    /// <summary>A muted voice goes on playing (its time runs) without being heard.</summary>
    void SetMuted(VoiceHandle voice, bool muted);

    /// <summary>A paused voice holds its place until it is unpaused.</summary>
    void SetPaused(VoiceHandle voice, bool paused);

    /// <summary>Ends the voice; its handle names nothing afterwards.</summary>
    void Stop(VoiceHandle voice);

    /// <summary>True while the voice exists: playing, muted or paused, and not yet at the end of a non-looping clip.</summary>
    bool IsPlaying(VoiceHandle voice);

    /// <summary>Multiplies every voice's volume (0 for the master mute).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame with the frame's game time; a backend that plays in real time may ignore it.</summary>
    void Advance(float dt);
}
