namespace Ironshift.Platform.Audio;

/// <summary>
/// A sound: mono float samples in -1..1 at a sample rate. Content code makes clips (synthesised, never loaded
/// from files) once, usually while a scene is built; a backend turns a clip into its own sound the first time it plays it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate clips are made at unless told otherwise.</summary>
    public const int DefaultSampleRate = 22050;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Seconds from start to end at pitch 1.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The samples; a clip never changes once made.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip over a copy of <paramref name="samples"/> (values are clamped to -1..1; NaN becomes 0).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckRate(sampleRate);
        if (samples.IsEmpty)
        {
            throw new ArgumentException($"clip '{name}' needs at least one sample", nameof(samples));
        }
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, sampleRate);
    }

    /// <summary>A clip of <paramref name="seconds"/> made by <paramref name="generate"/>, called with each sample's time in seconds.</summary>
    public static AudioClip FromFunction(string name, float seconds, Func<float, float> generate, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        var samples = new float[SamplesFor(name, seconds, sampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = generate((float)i / sampleRate);
        }
        return FromSamples(name, samples, sampleRate);
    }

    /// <summary>A quiet clip of <paramref name="seconds"/> (tests, placeholders).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate) =>
        new(CheckName(name), new float[SamplesFor(name, seconds, sampleRate)], sampleRate);

    /// <summary>A sine tone with short fades at both ends so it does not click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        if (!(frequency > 0f) || !float.IsFinite(frequency))
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"tone '{name}' needs a frequency above 0");
        }
        const float fade = 0.005f;
        return FromFunction(name, seconds, t =>
        {
            float edge = MathF.Min(1f, MathF.Min(t, seconds - t) / fade);
            return amplitude * MathF.Max(0f, edge) * MathF.Sin(2f * MathF.PI * frequency * t);
        }, sampleRate);
    }

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must lie in 1000..192000");
        }
    }

    private static int SamplesFor(string name, float seconds, int sampleRate)
    {
        CheckRate(sampleRate);
        if (!(seconds > 0f) || !float.IsFinite(seconds) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"clip '{name}' needs a length in (0, 600] seconds");
        }
        return Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###}s)";
}
