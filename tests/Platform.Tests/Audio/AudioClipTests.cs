/*
 * Checks how audio clips are made from raw samples or generated, and that bad arguments end in an
 * ArgumentException.
 */
using Ironshift.Platform.Audio;

namespace Ironshift.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void FromSamples_CopiesAndClamps_AndKnowsItsLength()
    {
        // One value in range and three that need repair: 2 is cut to 1, -3 to -1, and NaN becomes
        // 0.
        float[] raw = [0.5f, 2f, -3f, float.NaN];
        var clip = AudioClip.FromSamples("Beep", raw, 8000);
        // Changing the array afterwards shows that the clip holds its own copy, since its first
        // sample must still read 0.5.
        raw[0] = 0f;

        Assert.Equal([0.5f, 1f, -1f, 0f], clip.Samples.ToArray());
        Assert.Equal(4f / 8000f, clip.Length);
    }

    [Fact]
    public void Tone_HasRequestedLength_AndStaysWithinAmplitude()
    {
        var clip = AudioClip.Tone("A", 440f, 0.25f, amplitude: 0.3f);
        Assert.Equal(0.25f, clip.Length, 3);
        float peak = 0f;
        foreach (var s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound proves the tone is not silent or far too quiet; sampled points need not
        // hit the exact crest, so the peak may fall slightly short of 0.3.
        Assert.InRange(peak, 0.25f, 0.3f);
        Assert.Equal(0f, clip.Samples[0]);
    }

    public static TheoryData<string, Action> Misuses => new()
    {
        { "no samples", () => AudioClip.FromSamples("x", []) },
        { "empty name", () => AudioClip.FromSamples("", [0f]) },
        { "sample rate too low", () => AudioClip.FromSamples("x", [0f], 10) },
        { "zero length", () => AudioClip.Silence("x", 0f) },
        { "no frequency", () => AudioClip.Tone("x", 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Clip_RejectsBadInput(string what, Action misuse)
    {
        var ex = Record.Exception(misuse);
        Assert.True(ex is ArgumentException, $"{what}: got {ex?.GetType().Name ?? "no exception"}");
    }
}
