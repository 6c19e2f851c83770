/*
 * Checks the game's generated sounds by reading their samples, without playing them. Names feeds
 * the entries of Sounds.Names to two theories, one on loudness, sample rate and length, the other
 * on clicks at the ends. Loops picks the names that get the longer length limit and the seam test
 * instead of the silent-ends test. The remaining tests cover the sharing of clips, the lengths of
 * the transformation sounds, and Synth, whose output is read through ToClip.
 */
using Ironshift.Game.Content;
using Ironshift.Platform.Audio;

namespace Ironshift.Game.Tests.Content;

public class SoundTests
{
    /// <summary>
    /// A sound whose name is not in this set is held to the one-shot rules: at most 3.1 s long and
    /// close to zero at both ends.
    /// </summary>
    private static readonly HashSet<string> Loops = ["CityAmbience", "MusicLoop", "CarEngine"];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in Sounds.Names)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_IsAudible_WithinRange_AndOfASensibleLength(string name)
    {
        var clip = Sounds.Get(name);
        var s = clip.Samples;
        double sum = 0;
        float peak = 0f;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v));
            sum += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // Root mean square, so a steady level of 0.1 gives 0.1 whatever its sign. An empty clip
        // gives 0 / 0, which is NaN, and NaN > 0.02 is false, so it fails on the next line.
        float rms = (float)Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02f, $"{name} is too quiet (rms {rms})");
        Assert.InRange(peak, 0.15f, 0.9f);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, Loops.Contains(name) ? 10f : 3.1f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_StartsAndEndsWithoutAClick(string name)
    {
        var s = Sounds.Get(name).Samples;
        if (Loops.Contains(name))
        {
            // A loop's seam must be no bigger a step than the sound makes anyway.
            var steps = new List<float>(s.Length);
            for (int i = 1; i < s.Length; i++)
            {
                steps.Add(MathF.Abs(s[i] - s[i - 1]));
            }
            steps.Sort();
            // The 99th percentile rather than the maximum, so a few rare jumps can't excuse a bad
            // seam: of 1,000 steps it reads index 990 and ignores the nine above it.
            float typical = steps[(int)(steps.Count * 0.99)];
            // Going from the last sample to the first is the step heard when the loop wraps. With
            // a typical step of 0.02, a seam of up to 0.03 passes.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 1.5f, $"{name} seam {MathF.Abs(s[0] - s[^1])} against {typical}");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void Sounds_AreMadeOnce_AndShared()
    {
        // Same compares references, so the property and the lookup by name must hand out one
        // object.
        Assert.Same(Sounds.RobotShot, Sounds.Get("RobotShot"));
        Assert.Equal(4, Sounds.Transformations.Count);
        Assert.Equal(4, Sounds.BeastFeet.Count);
        Assert.Equal(4, Sounds.Transformations.Distinct().Count());
        Assert.Equal(Sounds.Names.Count, Sounds.Names.Distinct().Count());
        var ex = Assert.Throws<ArgumentException>(() => Sounds.Get("NoSuchSound"));
        Assert.Contains("NoSuchSound", ex.Message);
    }

    [Fact]
    public void Transformations_LastAsLongAsTheirSwitch()
    {
        // Robot to car completes after 3 s, the other switches after 2.5 s.
        Assert.Equal(2.5f, Sounds.Transformations[0].Length, 2);
        // The last argument is a number of decimal places, not a tolerance in seconds.
        Assert.Equal(2.5f, Sounds.Transformations[1].Length, 2);
        Assert.Equal(3f, Sounds.Transformations[2].Length, 2);
        Assert.Equal(2.5f, Sounds.Transformations[3].Length, 2);
    }

    [Fact]
    public void Synth_IsDeterministic_AndSeedsDiffer()
    {
        // Only the seed varies between calls. ToArray gives Assert.Equal arrays, which it compares
        // element by element.
        static float[] Make(int seed) => new Synth(0.2f)
            .Noise(0f, 0.2f, 1f, Env.Hit(0.05f), new Filter(FilterKind.LowPass, 2000f, 400f), seed)
            .ToClip("t").Samples.ToArray();
        Assert.Equal(Make(3), Make(3));
        Assert.NotEqual(Make(3), Make(4));
    }

    [Fact]
    public void Synth_LowPass_TakesTheBiteOutOfNoise()
    {
        // The mean step between neighbouring samples serves as a measure of high frequencies,
        // since a slow wave moves little from one sample to the next. Both calls use seed 9, so
        // the filter alone makes the difference.
        static float HighBand(Filter? f)
        {
            var s = new Synth(0.5f).Noise(0f, 0.5f, 1f, new Env(0f, 1f, 1f), f, 9).ToClip("t", 0.8f).Samples;
            double diff = 0;
            for (int i = 1; i < s.Length; i++)
            {
                diff += Math.Abs(s[i] - s[i - 1]);
            }
            return (float)(diff / s.Length);
        }
        Assert.True(HighBand(new Filter(FilterKind.LowPass, 500f, 500f)) < HighBand(null) * 0.3f);
    }
}
