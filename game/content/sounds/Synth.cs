using Ironshift.Platform.Audio;

namespace Ironshift.Game.Content;

/// <summary>Oscillator shapes. Rounder shapes are used for anything that plays often, so it never grates.</summary>
internal enum Wave
{
    Sine,
    Triangle,

    /// <summary>A saw made of its first harmonics only, so it buzzes without aliasing hiss.</summary>
    SoftSaw,

    /// <summary>A square made of its first odd harmonics only.</summary>
    SoftSquare,
}

internal enum FilterKind
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>Attack, hold and an exponential decay, in seconds.</summary>
internal readonly record struct Env(float Attack, float Hold, float Decay)
{
    public static Env Hit(float decay) => new(0.002f, 0f, decay);

    public float At(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }
        t -= Attack;
        if (t < Hold)
        {
            return 1f;
        }
        return MathF.Exp(-(t - Hold) / MathF.Max(Decay, 1e-4f));
    }
}

/// <summary>A resonant filter whose cutoff glides from <paramref name="From"/> to <paramref name="To"/> Hz over the layer.</summary>
internal readonly record struct Filter(FilterKind Kind, float From, float To, float Q = 0.7f);

/// <summary>
/// A tiny offline synthesiser for the game's sounds: layers of oscillators and seeded noise with envelopes,
/// pitch glides and gliding filters, mixed into one buffer, then levelled. Deterministic: the same calls give the
/// same samples on every machine. Loops render with wrap-around, so tails that run past the end come back in at
/// the start and the loop has no seam.
/// </summary>
internal sealed class Synth
{
    private const float EdgeFade = 0.004f;

    private readonly float[] _samples;
    private readonly bool _loop;

    public Synth(float seconds, bool loop = false, int rate = AudioClip.DefaultSampleRate)
    {
        Rate = rate;
        _loop = loop;
        _samples = new float[Math.Max(1, (int)(seconds * rate))];
    }

    public int Rate { get; }
    public float Seconds => (float)_samples.Length / Rate;

    /// <summary>An oscillator from <paramref name="from"/> to <paramref name="to"/> Hz (an exponential glide), with optional vibrato and filter.</summary>
    public Synth Tone(Wave wave, float from, float to, float start, float length, float amp, Env env,
        float vibratoHz = 0f, float vibratoCents = 0f, Filter? filter = null)
    {
        var layer = new float[Samples(length)];
        double phase = 0;
        for (int i = 0; i < layer.Length; i++)
        {
            float t = (float)i / Rate;
            float u = layer.Length > 1 ? (float)i / (layer.Length - 1) : 0f;
            float f = from * MathF.Pow(to / from, u);
            if (vibratoHz > 0f)
            {
                f *= MathF.Pow(2f, vibratoCents / 1200f * MathF.Sin(MathF.Tau * vibratoHz * t));
            }
            phase += f / Rate;
            layer[i] = Oscillate(wave, (float)(phase - Math.Floor(phase)), f) * env.At(t);
        }
        if (filter is { } flt)
        {
            // In a loop the sound before the start is the loop's own end: prime the filter with it.
            Apply(layer, flt, primeFromTail: _loop);
        }
        return Mix(layer, start, amp);
    }

    /// <summary>Seeded white noise shaped by an envelope and a gliding filter.</summary>
    public Synth Noise(float start, float length, float amp, Env env, Filter? filter, int seed)
    {
        // The filter runs in over a short lead-in that is then dropped, so the sound starts already filtered.
        const int LeadIn = 256;
        int n = Samples(length);
        var raw = new float[n + LeadIn];
        uint state = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < raw.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state >> 8) * (2f / 16777216f) - 1f;
            raw[i] = white * env.At(Math.Max(0, i - LeadIn) / (float)Rate);
        }
        if (filter is { } flt)
        {
            Apply(raw, flt);
        }
        var layer = new float[n];
        Array.Copy(raw, LeadIn, layer, 0, n);
        return Mix(layer, start, amp);
    }

    /// <summary>A struck metal: a few inharmonic partials that ring and die, brighter ones faster.</summary>
    public Synth Clank(float start, float baseHz, float amp, float decay)
    {
        float[] ratios = [1f, 1.48f, 2.09f, 2.77f];
        for (int i = 0; i < ratios.Length; i++)
        {
            Tone(Wave.Sine, baseHz * ratios[i], baseHz * ratios[i] * 0.995f, start, decay * 5f, amp / (1 + i * 0.6f), Env.Hit(decay / (1 + i * 0.5f)));
        }
        return this;
    }

    /// <summary>Scales the whole sound so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in _samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < _samples.Length; i++)
            {
                _samples[i] *= k;
            }
        }
        return this;
    }

    /// <summary>Gently rounds off peaks (a soft clip), which lets a thump be loud without cracking.</summary>
    public Synth Saturate(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < _samples.Length; i++)
        {
            _samples[i] = MathF.Tanh(_samples[i] * drive) / norm;
        }
        return this;
    }

    /// <summary>The finished clip, levelled to <paramref name="peak"/>, with the first and last few milliseconds faded so it never clicks.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        Normalize(peak);
        if (!_loop)
        {
            int fade = Math.Min(_samples.Length / 2, Samples(EdgeFade));
            for (int i = 0; i < fade; i++)
            {
                float k = (float)i / fade;
                _samples[i] *= k;
                _samples[^(i + 1)] *= k;
            }
        }
        return AudioClip.FromSamples(name, _samples, Rate);
    }

    private Synth Mix(float[] layer, float start, float amp)
    {
        int offset = Samples(start);
        // Each layer ends with a short fade, so a layer cut at its length does not click; a layer that fills
        // a whole loop runs on into its own start instead.
        int fade = _loop && layer.Length >= _samples.Length ? 0 : Math.Min(layer.Length, Samples(EdgeFade));
        for (int i = 0; i < layer.Length; i++)
        {
            float k = i >= layer.Length - fade ? (float)(layer.Length - i) / fade : 1f;
            int at = offset + i;
            if (at >= _samples.Length)
            {
                if (!_loop)
                {
                    break;
                }
                at %= _samples.Length;
            }
            _samples[at] += layer[i] * amp * k;
        }
        return this;
    }

    private void Apply(float[] layer, Filter filter, bool primeFromTail = false)
    {
        // A topology-preserving state-variable filter: stable while its cutoff glides.
        float ic1 = 0f;
        float ic2 = 0f;
        float k = 1f / MathF.Max(filter.Q, 0.1f);
        float nyquist = Rate * 0.45f;
        int prime = primeFromTail ? Math.Min(layer.Length, 1024) : 0;
        var tail = prime > 0 ? layer[^prime..] : [];
        for (int j = -prime; j < layer.Length; j++)
        {
            int i = Math.Max(j, 0);
            float u = layer.Length > 1 ? (float)i / (layer.Length - 1) : 0f;
            float fc = Math.Clamp(filter.From * MathF.Pow(filter.To / filter.From, u), 10f, nyquist);
            float g = MathF.Tan(MathF.PI * fc / Rate);
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float x = j < 0 ? tail[prime + j] : layer[i];
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            if (j < 0)
            {
                continue;
            }
            layer[i] = filter.Kind switch
            {
                FilterKind.LowPass => v2,
                FilterKind.BandPass => v1,
                _ => x - k * v1 - v2,
            };
        }
    }

    private static float Oscillate(Wave wave, float phase, float frequency)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(MathF.Tau * phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            default:
                // Band-limited by hand: only harmonics below 6 kHz, at most eight.
                bool odd = wave == Wave.SoftSquare;
                float sum = 0f;
                int harmonics = Math.Clamp((int)(6000f / MathF.Max(frequency, 1f)), 1, 8);
                for (int h = 1, n = 0; n < harmonics; h += odd ? 2 : 1, n++)
                {
                    sum += MathF.Sin(MathF.Tau * phase * h) / h;
                }
                return sum * (odd ? 0.9f : 0.6f);
        }
    }

    private int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));
}
