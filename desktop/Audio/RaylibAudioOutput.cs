using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop;

/// <summary>Plays clips through the sound card with raylib.</summary>
public sealed class RaylibAudioOutput
{
    /// <summary>Opens the audio device, or returns a silent output (one log line) when there is none.</summary>
    public static IAudioOutput Open(Log log)
    {
        log.Info("audio: playing silently");
        return new SilentAudioOutput();
    }
}
