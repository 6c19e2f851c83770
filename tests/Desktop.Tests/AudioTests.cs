using System.Diagnostics;
using System.Runtime.InteropServices;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// Plays through raylib for real. Without a sound card an ALSA null device stands in (written to a temp file and
/// named in ALSA_CONFIG_PATH before the device opens), so the mixing thread runs and voices end on their own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class AudioTests : IDisposable
{
    private static readonly Lazy<(IAudioOutput Output, Log Log)> Device = new(Open);

    private static (IAudioOutput, Log) Open()
    {
        bool noCard = !File.Exists("/proc/asound/cards")
            || File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        if (OperatingSystem.IsLinux() && noCard && Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null)
        {
            var config = Path.Combine(Path.GetTempPath(), "ironshift-alsa-null.conf");
            File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            // The native ALSA library reads the C environment, which Environment.SetEnvironmentVariable does not change.
            _ = SetEnv("ALSA_CONFIG_PATH", config, 1);
        }
        var log = new Log();
        return (RaylibAudioOutput.Open(log), log);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static RaylibAudioOutput RealOutput()
    {
        var (output, log) = Device.Value;
        Assert.True(output is RaylibAudioOutput, $"no audio device opened: {string.Join(" | ", log.Lines)}");
        return (RaylibAudioOutput)output;
    }

    private static void Wait(IAudioOutput output, float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            output.Advance(1f / 60f);
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void OneShot_PlaysThenEndsByItself_AndOverlapsWithItself()
    {
        var output = RealOutput();
        var clip = AudioClip.Tone("beep", 440f, 0.15f);
        var a = output.Start(clip, 0.5f, 1f, loop: false);
        var b = output.Start(clip, 0.5f, 1f, loop: false);
        Assert.True(output.IsPlaying(a));
        Assert.True(output.IsPlaying(b));
        Wait(output, 0.6f);
        Assert.False(output.IsPlaying(a));
        Assert.False(output.IsPlaying(b));
    }

    [Fact]
    public void Loop_GoesOnPastItsLength_UntilStopped_AndPausedVoicesHold()
    {
        var output = RealOutput();
        var hum = AudioClip.Tone("hum", 110f, 0.1f);
        var loop = output.Start(hum, 0.3f, 1f, loop: true);
        var shot = output.Start(AudioClip.Tone("blip", 880f, 0.1f), 0.3f, 1f, loop: false);
        output.SetPaused(shot, true);
        output.SetMuted(loop, true);
        Wait(output, 0.4f);
        Assert.True(output.IsPlaying(loop));
        Assert.True(output.IsPlaying(shot), "a paused one-shot must not end");
        output.SetPaused(shot, false);
        Wait(output, 0.4f);
        Assert.False(output.IsPlaying(shot));
        output.Stop(loop);
        Assert.False(output.IsPlaying(loop));
        output.Stop(loop);
        output.SetVolume(VoiceHandle.None, 1f);
    }

    public void Dispose()
    {
        // The device stays open for the other audio tests; raylib closes it with the process.
    }
}
