/*
 * Synthesises the game's sound effects, ambience and music as AudioClips, with no recorded
 * samples. A recipe opens a Synth of a given length in seconds, layers tones, noise and clanks at
 * chosen start times, may saturate the mix, and ends with ToClip. Synth calls change the instance
 * they are called on as well as returning it, so chained recipes and those that add layers in
 * loops work alike. Gunshot, Launch, Blast, Step and Transform are parameterised families that
 * take the clip name from their caller; the Make methods each build one fixed sound, named after a
 * member of this class. Recipes meant to repeat pass loop: true and need layers that join up at
 * the seam.
 */
using Ironshift.Platform.Audio;

namespace Ironshift.Game.Content;

public static partial class Sounds
{
    /// <summary>Frequency of MIDI note <paramref name="n"/> (69 is A4, 440 Hz).</summary>
    internal static float Note(int n) => 440f * MathF.Pow(2f, (n - 69) / 12f);

    /// <summary>A gun: a filtered crack over a short falling thump.</summary>
    private static AudioClip Gunshot(string name, float length, float thump, float brightness, int seed) =>
        new Synth(length)
            .Noise(0f, length, 0.9f, Env.Hit(length * 0.18f), new Filter(FilterKind.LowPass, brightness, 500f, 0.8f), seed)
            .Tone(Wave.Sine, thump, thump * 0.4f, 0f, length, 0.9f, Env.Hit(length * 0.25f))
            .Saturate(1.5f)
            .ToClip(name, 0.7f);

    /// <summary>
    /// Both tones drop over the whole clip, starting an octave apart at 1300 and 650 Hz but ending
    /// at 260 and 180, so the interval narrows as the shot falls.
    /// </summary>
    private static AudioClip MakeEnemyShot() =>
        new Synth(0.18f)
            .Tone(Wave.SoftSquare, 1300f, 260f, 0f, 0.18f, 0.5f, Env.Hit(0.06f), filter: new Filter(FilterKind.LowPass, 2400f, 900f))
            .Tone(Wave.Sine, 650f, 180f, 0f, 0.18f, 0.4f, Env.Hit(0.05f))
            .ToClip(nameof(EnemyShot), 0.55f);

    /// <summary>A rocket leaving its tube: a whoosh whose band climbs, over a short rumble.</summary>
    private static AudioClip Launch(string name, float length, int seed) =>
        new Synth(length)
            .Noise(0f, length, 1f, new Env(0.03f, 0.1f, length * 0.35f), new Filter(FilterKind.BandPass, 400f, 2600f, 1.2f), seed)
            .Noise(0f, length * 0.5f, 0.6f, Env.Hit(0.12f), new Filter(FilterKind.LowPass, 300f, 150f), seed + 100)
            .Tone(Wave.Sine, 110f, 60f, 0f, 0.3f, 0.5f, Env.Hit(0.08f))
            .ToClip(name, 0.7f);

    /// <summary>An explosion: a low boom, a rumbling tail and some crackle; <paramref name="pitch"/> above 1 makes a smaller one.</summary>
    private static AudioClip Blast(string name, float length, float pitch, int seed)
    {
        // The boom's pitch and the rumble's filter scale with pitch, while the crackle bands stay
        // fixed. Each noise layer gets its own offset from seed, so that they do not repeat one
        // noise pattern.
        var s = new Synth(length)
            .Tone(Wave.Sine, 75f * pitch, 28f * pitch, 0f, length * 0.6f, 1f, Env.Hit(0.18f))
            .Noise(0f, length, 1f, new Env(0.004f, 0.03f, length * 0.28f), new Filter(FilterKind.LowPass, 1600f * pitch, 160f * pitch, 0.9f), seed)
            .Noise(0.02f, length * 0.7f, 0.35f, Env.Hit(length * 0.12f), new Filter(FilterKind.BandPass, 2200f, 900f, 2f), seed + 1);
        for (int i = 0; i < 6; i++)
        {
            // Crackles are spaced by 7% of the length and nudged by a hash of the seed, which
            // keeps them from sounding like a steady beat. For a length of 1 the unshifted times
            // run from 0.08 to 0.43.
            float at = 0.08f + i * length * 0.07f + Effects.Hash01(seed * 10 + i) * 0.05f;
            // Strength falls from 0.25 for the first crackle to about 0.07 for the sixth; dividing
            // by 7 keeps the last one above zero.
            s.Noise(at, 0.03f, 0.25f * (1f - i / 7f), Env.Hit(0.006f), new Filter(FilterKind.HighPass, 1800f, 1800f), seed + 10 + i);
        }
        return s.Saturate(1.8f).ToClip(name, 0.8f);
    }

    /// <summary>A heavy metal foot landing: a low thud and a little grit.</summary>
    private static AudioClip Step(string name, float thud, int seed, float length = 0.2f) =>
        new Synth(length)
            .Tone(Wave.Sine, thud * 1.6f, thud, 0f, length, 1f, Env.Hit(length * 0.25f))
            .Noise(0f, length * 0.6f, 0.4f, Env.Hit(0.025f), new Filter(FilterKind.LowPass, 700f, 250f), seed)
            .Clank(0.005f, thud * 9f, 0.08f, 0.03f)
            .ToClip(name, 0.55f);

    /// <summary>
    /// The call rises and then falls in two joined tones. The second starts at 0.2, just before the
    /// first ends at 0.22, and takes over at the same 260 Hz pitch and 1400 Hz cutoff; change those
    /// values in pairs or the join becomes audible.
    /// </summary>
    private static AudioClip MakeBeastNeck() =>
        new Synth(0.45f)
            .Tone(Wave.SoftSaw, 170f, 260f, 0f, 0.22f, 0.5f, new Env(0.03f, 0.12f, 0.06f), filter: new Filter(FilterKind.LowPass, 900f, 1400f))
            .Tone(Wave.SoftSaw, 260f, 190f, 0.2f, 0.25f, 0.5f, new Env(0.02f, 0.1f, 0.08f), filter: new Filter(FilterKind.LowPass, 1400f, 800f))
            .Clank(0.4f, 400f, 0.15f, 0.03f)
            .ToClip(nameof(BeastNeck), 0.5f);

    /// <summary>
    /// A 22 Hz vibrato is too quick to hear as a wobble and roughens the low tone into a growl. The
    /// noise band climbs while the tone's filter closes, which adds the rush of movement.
    /// </summary>
    private static AudioClip MakeBeastLunge() =>
        new Synth(0.8f)
            .Tone(Wave.SoftSaw, 95f, 70f, 0f, 0.8f, 0.7f, new Env(0.04f, 0.3f, 0.2f), vibratoHz: 22f, vibratoCents: 60f, filter: new Filter(FilterKind.LowPass, 1200f, 500f, 1.4f))
            .Noise(0f, 0.8f, 0.6f, new Env(0.05f, 0.2f, 0.25f), new Filter(FilterKind.BandPass, 600f, 1500f, 1.1f), 81)
            .Saturate(1.4f)
            .ToClip(nameof(BeastLunge), 0.7f);

    /// <summary>
    /// The layers all start at 0 so they fuse into one impact: the 0.08 second noise burst marks
    /// the contact, and the sine and low noise carry the weight afterwards.
    /// </summary>
    private static AudioClip MakeStomp() =>
        new Synth(1.1f)
            .Tone(Wave.Sine, 95f, 32f, 0f, 1.1f, 1f, Env.Hit(0.22f))
            .Noise(0f, 1.1f, 0.8f, new Env(0.003f, 0.04f, 0.3f), new Filter(FilterKind.LowPass, 900f, 120f, 0.9f), 91)
            .Noise(0f, 0.08f, 0.4f, Env.Hit(0.02f), new Filter(FilterKind.BandPass, 2000f, 1200f, 1.5f), 92)
            .Clank(0.0f, 180f, 0.2f, 0.12f)
            .Saturate(2f)
            .ToClip(nameof(Stomp), 0.85f);

    /// <summary>
    /// Two stages: a rising whine and hiss up to 0.35, then a falling boom with noise from 0.33.
    /// The small overlap avoids a gap before the slam, whose layers end at 1.08, inside the 1.1
    /// second clip.
    /// </summary>
    private static AudioClip MakeCrouch() =>
        new Synth(1.1f)
            .Tone(Wave.Triangle, 220f, 880f, 0f, 0.35f, 0.35f, new Env(0.2f, 0.1f, 0.05f), filter: new Filter(FilterKind.LowPass, 2000f, 3000f))
            .Noise(0f, 0.35f, 0.25f, new Env(0.25f, 0.05f, 0.05f), new Filter(FilterKind.HighPass, 3000f, 5000f), 101)
            .Tone(Wave.Sine, 120f, 40f, 0.33f, 0.75f, 1f, Env.Hit(0.2f))
            .Noise(0.33f, 0.75f, 0.7f, Env.Hit(0.18f), new Filter(FilterKind.LowPass, 1400f, 200f), 102)
            .Saturate(1.6f)
            .ToClip(nameof(Crouch), 0.8f);

    /// <summary>
    /// The noise is the swing and the clank and sine are the hit. Both hit layers start at 0.16,
    /// before the swing ends at 0.2, and must be moved together.
    /// </summary>
    private static AudioClip MakeWhack() =>
        new Synth(0.55f)
            .Noise(0f, 0.2f, 0.6f, new Env(0.08f, 0f, 0.05f), new Filter(FilterKind.BandPass, 500f, 2000f, 1.5f), 111)
            .Clank(0.16f, 520f, 0.6f, 0.08f)
            .Tone(Wave.Sine, 160f, 60f, 0.16f, 0.3f, 0.8f, Env.Hit(0.07f))
            .ToClip(nameof(Whack), 0.75f);

    /// <summary>
    /// Two noise bands sweep in opposite directions and cross, which gives the swish its turning
    /// motion; the thump follows at 0.55.
    /// </summary>
    private static AudioClip MakeKick() =>
        new Synth(0.9f)
            .Noise(0f, 0.9f, 1f, new Env(0.15f, 0.2f, 0.2f), new Filter(FilterKind.BandPass, 300f, 1800f, 2f), 121)
            .Noise(0.1f, 0.7f, 0.6f, new Env(0.12f, 0.15f, 0.2f), new Filter(FilterKind.BandPass, 1500f, 500f, 2f), 122)
            .Tone(Wave.Sine, 140f, 55f, 0.55f, 0.3f, 0.6f, Env.Hit(0.08f))
            .ToClip(nameof(Kick), 0.7f);

    private static AudioClip MakePlayerHit() =>
        new Synth(0.3f)
            .Clank(0f, 360f, 0.5f, 0.06f)
            .Noise(0f, 0.12f, 0.6f, Env.Hit(0.03f), new Filter(FilterKind.LowPass, 2500f, 600f), 131)
            .Tone(Wave.Sine, 200f, 90f, 0f, 0.2f, 0.6f, Env.Hit(0.05f))
            .ToClip(nameof(PlayerHit), 0.65f);

    /// <summary>
    /// One voice heard through two filters: the saws share pitch, envelope and vibrato and differ
    /// in strength and band, much like the formants of a vowel. Altering the pitch or vibrato of
    /// only one would split the groan into two voices.
    /// </summary>
    private static AudioClip MakeZombieGroan() =>
        new Synth(1.0f)
            .Tone(Wave.SoftSaw, 92f, 78f, 0f, 1f, 0.8f, new Env(0.15f, 0.45f, 0.2f), vibratoHz: 5.5f, vibratoCents: 40f, filter: new Filter(FilterKind.BandPass, 450f, 700f, 2.5f))
            .Tone(Wave.SoftSaw, 92f, 78f, 0f, 1f, 0.5f, new Env(0.15f, 0.45f, 0.2f), vibratoHz: 5.5f, vibratoCents: 40f, filter: new Filter(FilterKind.BandPass, 1100f, 900f, 3f))
            .Noise(0f, 1f, 0.2f, new Env(0.2f, 0.4f, 0.2f), new Filter(FilterKind.BandPass, 800f, 600f, 1f), 141)
            .ToClip(nameof(ZombieGroan), 0.6f);

    /// <summary>
    /// The breathy swipe ends at 0.3 and the growl outlasts it to 0.45.
    /// </summary>
    private static AudioClip MakeZombieAttack() =>
        new Synth(0.5f)
            .Noise(0f, 0.3f, 0.7f, new Env(0.06f, 0f, 0.08f), new Filter(FilterKind.BandPass, 900f, 2500f, 1.8f), 151)
            .Tone(Wave.SoftSaw, 130f, 100f, 0f, 0.45f, 0.5f, new Env(0.03f, 0.15f, 0.1f), filter: new Filter(FilterKind.BandPass, 600f, 800f, 2f))
            .ToClip(nameof(ZombieAttack), 0.6f);

    /// <summary>
    /// The band-pass at 1300 to 1600 Hz favours the saw's overtones over its 520 to 760 Hz
    /// fundamental, so an unfiltered sine on the same sweep and vibrato puts the body back.
    /// </summary>
    private static AudioClip MakeCivilianScream() =>
        new Synth(0.8f)
            .Tone(Wave.SoftSaw, 520f, 760f, 0f, 0.8f, 0.6f, new Env(0.05f, 0.35f, 0.18f), vibratoHz: 7f, vibratoCents: 50f, filter: new Filter(FilterKind.BandPass, 1300f, 1600f, 2.5f))
            .Tone(Wave.Sine, 520f, 760f, 0f, 0.8f, 0.3f, new Env(0.05f, 0.35f, 0.18f), vibratoHz: 7f, vibratoCents: 50f)
            .ToClip(nameof(CivilianScream), 0.45f);

    /// <summary>
    /// Two quick notes a fifth apart, C6 then G6. The second enters at 0.07 while the first still
    /// sounds and ends at 0.37, within the 0.4 second clip.
    /// </summary>
    private static AudioClip MakeReward()
    {
        var s = new Synth(0.4f);
        s.Tone(Wave.Triangle, Note(84), Note(84), 0f, 0.25f, 0.6f, Env.Hit(0.08f));
        s.Tone(Wave.Triangle, Note(91), Note(91), 0.07f, 0.3f, 0.6f, Env.Hit(0.1f));
        return s.ToClip(nameof(Reward), 0.5f);
    }

    private static AudioClip MakeUnlock()
    {
        var s = new Synth(1.0f);
        int[] notes = [72, 76, 79, 84, 88];
        // A C major arpeggio with a note every 0.08 seconds. The fifth starts at 0.32 and ends at
        // 0.92; the 1 second clip has room for one more note at this spacing.
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(Wave.Triangle, Note(notes[i]), Note(notes[i]), i * 0.08f, 0.6f, 0.5f, Env.Hit(0.18f));
        }
        s.Noise(0f, 1f, 0.15f, new Env(0.3f, 0.1f, 0.3f), new Filter(FilterKind.HighPass, 5000f, 7000f), 161);
        return s.ToClip(nameof(Unlock), 0.55f);
    }

    /// <summary>A transformation: servos whirring up (or down), ratchet clicks, and a final clank into place.</summary>
    private static AudioClip Transform(string name, float length, bool rising, int seed)
    {
        var s = new Synth(length);
        float low = 90f;
        float high = 320f;
        // Direction swaps the ends of the sweep, and the filter opens when rising but closes when
        // falling, so brightness follows pitch. The next tone doubles the same sweep an octave
        // higher.
        s.Tone(Wave.SoftSaw, rising ? low : high, rising ? high : low, 0f, length * 0.85f, 0.45f, new Env(0.1f, length * 0.6f, 0.2f),
            vibratoHz: 9f, vibratoCents: 25f, filter: new Filter(FilterKind.LowPass, 700f, rising ? 1800f : 600f, 1.2f));
        s.Tone(Wave.Sine, (rising ? low : high) * 2f, (rising ? high : low) * 2f, 0.1f, length * 0.75f, 0.2f, new Env(0.2f, length * 0.4f, 0.2f));
        // About eight clicks per second, rounded down. A length of 1.5 gives 12 clicks 0.0975
        // apart, from 0.1 to about 1.17, ahead of the clank at 1.23. Below 0.125 seconds the count
        // is 0 and the loop is skipped.
        int clicks = (int)(length * 8f);
        for (int i = 0; i < clicks; i++)
        {
            float at = 0.1f + i * (length * 0.78f / clicks);
            s.Noise(at, 0.025f, 0.35f, Env.Hit(0.005f), new Filter(FilterKind.BandPass, 2400f, 2400f, 2f), seed * 100 + i);
        }
        s.Noise(0f, length * 0.8f, 0.12f, new Env(0.3f, length * 0.4f, 0.2f), new Filter(FilterKind.BandPass, 1200f, 3000f, 0.8f), seed);
        float end = length * 0.82f;
        s.Clank(end, rising ? 300f : 240f, 0.6f, 0.12f);
        // Fills exactly what is left after the clank, so the thump ends with the clip for any
        // length.
        s.Tone(Wave.Sine, 120f, 45f, end, length - end, 0.9f, Env.Hit(0.1f));
        return s.Saturate(1.3f).ToClip(name, 0.75f);
    }

    private static AudioClip MakeWin()
    {
        var s = new Synth(1.8f);
        // C major run up to a held chord.
        int[] run = [60, 64, 67, 72];
        for (int i = 0; i < run.Length; i++)
        {
            s.Tone(Wave.Triangle, Note(run[i]), Note(run[i]), i * 0.13f, 0.35f, 0.5f, new Env(0.01f, 0.08f, 0.12f));
            s.Tone(Wave.Sine, Note(run[i] + 12), Note(run[i] + 12), i * 0.13f, 0.3f, 0.15f, Env.Hit(0.1f));
        }
        // The chord enters at 0.55, a touch later than the run's 0.13 spacing would put a fifth
        // note. The low C below shares its start and length, so both end at 1.75, within the 1.8
        // second clip.
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            s.Tone(Wave.Triangle, Note(n), Note(n), 0.55f, 1.2f, 0.3f, new Env(0.02f, 0.5f, 0.35f), vibratoHz: 5f, vibratoCents: 8f);
        }
        s.Tone(Wave.Sine, Note(48), Note(48), 0.55f, 1.2f, 0.4f, new Env(0.02f, 0.5f, 0.35f));
        return s.ToClip(nameof(Win), 0.7f);
    }

    private static AudioClip MakeLose()
    {
        var s = new Synth(1.9f);
        // Falling minor line that settles low.
        int[] line = [67, 63, 60, 55];
        for (int i = 0; i < line.Length; i++)
        {
            // The first three notes last 0.4 at a spacing of 0.3, so they overlap. The last starts
            // at 0.9 and lasts 1.0, filling the clip to its end at 1.9, and sags by 3%, from 196
            // to about 190 Hz.
            float len = i == line.Length - 1 ? 1.0f : 0.4f;
            s.Tone(Wave.Triangle, Note(line[i]), Note(line[i]) * (i == line.Length - 1 ? 0.97f : 1f), i * 0.3f, len, 0.5f, new Env(0.02f, len * 0.4f, len * 0.3f), vibratoHz: 4f, vibratoCents: 10f);
        }
        // Enters with the last note and slides down a semitone beneath it.
        s.Tone(Wave.Sine, Note(43), Note(42), 0.9f, 1.0f, 0.5f, new Env(0.05f, 0.4f, 0.3f));
        return s.ToClip(nameof(Lose), 0.7f);
    }

    /// <summary>A distant city: a low wash of traffic noise and a faint mains hum, 4 seconds that loop.</summary>
    private static AudioClip MakeCityAmbience()
    {
        const float Length = 4f;
        var s = new Synth(Length, loop: true);
        s.Noise(0f, Length, 1f, new Env(0f, Length, 1f), new Filter(FilterKind.LowPass, 400f, 400f, 0.6f), 171);
        s.Noise(1.0f, Length, 0.4f, new Env(1.2f, 0.2f, 1.0f), new Filter(FilterKind.BandPass, 700f, 500f, 0.8f), 172);
        // In 4 seconds, 50 and 100 Hz complete 200 and 400 whole cycles, so the hum meets itself
        // at the loop's seam. A new Length or frequency must keep their product whole.
        s.Tone(Wave.Sine, 50f, 50f, 0f, Length, 0.12f, new Env(0f, Length, 1f));
        s.Tone(Wave.Sine, 100f, 100f, 0f, Length, 0.05f, new Env(0f, Length, 1f));
        return s.ToClip(nameof(CityAmbience), 0.3f);
    }

    /// <summary>A short driving loop: four bars at 120 beats a minute in A minor (bass, kick, hats and a soft arpeggio).</summary>
    private static AudioClip MakeMusicLoop()
    {
        const float Beat = 0.5f;
        var s = new Synth(16 * Beat, loop: true);
        // One root per bar, an octave below the first note of the same bar's chord in the next
        // table: A minor, F, G, E. Edit both tables together; the closing E major leads back to A
        // when the loop restarts.
        int[] roots = [45, 41, 43, 40];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * Beat;
            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * Beat;
                s.Tone(Wave.Sine, 110f, 45f, t, 0.25f, 0.9f, Env.Hit(0.07f));
                s.Noise(t + Beat / 2f, 0.05f, 0.18f, Env.Hit(0.015f), new Filter(FilterKind.HighPass, 6000f, 6000f), 180 + bar * 4 + b);
                s.Tone(Wave.SoftSaw, Note(roots[bar]), Note(roots[bar]), t, Beat * 0.9f, 0.35f, new Env(0.01f, 0.1f, 0.2f), filter: new Filter(FilterKind.LowPass, 600f, 300f));
                // The bass repeats on the half beat, shorter and quieter than on the beat, which
                // gives the loop its drive.
                s.Tone(Wave.SoftSaw, Note(roots[bar]), Note(roots[bar]), t + Beat / 2f, Beat * 0.45f, 0.25f, new Env(0.01f, 0.05f, 0.1f), filter: new Filter(FilterKind.LowPass, 600f, 300f));
            }
            // Only the second and fourth bars get this accent, on their third beat: at 3.0 and 7.0
            // seconds.
            if (bar % 2 == 1)
            {
                s.Noise(t0 + 2 * Beat, 0.2f, 0.3f, Env.Hit(0.06f), new Filter(FilterKind.BandPass, 1800f, 1200f, 0.9f), 190 + bar);
            }
            for (int n = 0; n < 8; n++)
            {
                // Eight half-beat notes cycle through the three chord tones, and the last two jump
                // up an octave. The first bar plays 57, 60, 64, 57, 60, 64, 69, 72.
                int note = chords[bar][n % 3] + (n >= 6 ? 12 : 0);
                s.Tone(Wave.Triangle, Note(note), Note(note), t0 + n * Beat / 2f, Beat * 0.6f, 0.18f, Env.Hit(0.12f));
            }
        }
        return s.Saturate(1.2f).ToClip(nameof(MusicLoop), 0.6f);
    }

    /// <summary>A one-second engine idle that loops; a source's pitch raises it with speed.</summary>
    private static AudioClip MakeCarEngine()
    {
        var s = new Synth(1f, loop: true);
        // 55 Hz, its octave at 110 Hz and the 6 Hz vibrato are whole numbers, so each completes
        // its cycles within the 1 second loop. The filters hold one cutoff for the same reason: a
        // sweep would jump at the seam.
        s.Tone(Wave.SoftSaw, 55f, 55f, 0f, 1f, 0.6f, new Env(0f, 1f, 1f), vibratoHz: 6f, vibratoCents: 15f, filter: new Filter(FilterKind.LowPass, 500f, 500f, 1.2f));
        s.Tone(Wave.Sine, 110f, 110f, 0f, 1f, 0.3f, new Env(0f, 1f, 1f));
        s.Noise(0f, 1f, 0.2f, new Env(0f, 1f, 1f), new Filter(FilterKind.LowPass, 300f, 300f), 201);
        return s.ToClip(nameof(CarEngine), 0.5f);
    }
}
