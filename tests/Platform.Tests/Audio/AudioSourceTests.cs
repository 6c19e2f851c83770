/*
 * Drives audio sources through a real engine and checks what reaches a silent output that records
 * every start and tracks live voices. Most tests build a Rig, start sounds, advance the engine in
 * fixed steps, then compare the source's own view (isPlaying, time) with the output's counts,
 * volumes and flags. Time passes only when the engine is stepped, so a value read straight after a
 * call shows that call's immediate effect. One helper builds its own engine with many sources to
 * measure allocations.
 */
using System.Numerics;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The timings in the tests rest on these lengths: Step lasts half a second and Music one
    /// second at pitch 1.
    /// </summary>
    private static readonly AudioClip Step = AudioClip.Silence("Step", 0.5f);
    private static readonly AudioClip Music = AudioClip.Tone("Music", 440f, 1f);

    /// <summary>
    /// Bundles an engine, a recording output and one source. Object and Source are filled inside
    /// the scene callback, which has run by the time the constructor returns, so tests can use them
    /// at once.
    /// </summary>
    private sealed class Rig
    {
        public Engine Engine { get; } = new();
        public SilentAudioOutput Output { get; } = new();
        public AudioSystem System { get; }
        public AudioSource Source { get; private set; } = null!;
        public GameObject Object { get; private set; } = null!;

        public Rig(Action<AudioSource>? configure = null)
        {
            System = Engine.AddGlobalSystem(new AudioSystem(Output));
            Engine.CreateScene("T", s =>
            {
                Object = s.CreateObject("Robot");
                Source = Object.AddComponent<AudioSource>(a =>
                {
                    // Set before configure runs, so a test can still switch it back on; otherwise
                    // a source stays quiet until the test plays it.
                    a.playOnAwake = false;
                    configure?.Invoke(a);
                });
            });
        }

        /// <summary>
        /// Rounds to whole frames, because a float quotient can land just under the integer and a
        /// plain cast would lose a frame. For example, 0.25 s gives 15 steps.
        /// </summary>
        public void Seconds(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / Dt), Dt);
    }

    /// <summary>Sources on parts switched off until the fight needs them, prepared with their level; then they wake and
    /// each plays three one-shots over each other. Returns the bytes the shots allocated.</summary>
    private static long SwitchedOffSourcesPlaying()
    {
        var engine = new Engine();
        var output = new SilentAudioOutput();
        engine.AddGlobalSystem(new AudioSystem(output));
        var parts = new List<GameObject>();
        var scene = engine.CreateScene("Level", s =>
        {
            for (int i = 0; i < 40; i++)
            {
                var part = s.CreateObject($"Part{i}");
                part.AddComponent<AudioSource>(a => a.playOnAwake = false);
                part.SetActive(false);
                parts.Add(part);
            }
        });
        engine.Step(Dt);
        // Preparation has to happen while the parts are still switched off, since the test is
        // about sources that get ready before they first wake.
        engine.PrepareForPlay(scene);

        foreach (var part in parts)
        {
            part.SetActive(true);
        }
        // Waking and the first step after it stay outside the measured span; only the shots and
        // their steps are counted.
        engine.Step(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The three rounds start one frame apart, far less than the half second Step lasts, so
        // each source ends up with three voices at once.
        for (int shot = 0; shot < 3; shot++)
        {
            foreach (var part in parts)
            {
                part.GetComponent<AudioSource>()!.PlayOneShot(Step);
            }
            engine.Step(Dt);
        }
        // Read before the assertion below, so that nothing the assertion allocates is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 40 parts times 3 shots. Without this check, a run in which nothing played would also
        // report zero bytes.
        Assert.Equal(120, output.Played.Count);
        return allocated;
    }

    [Fact]
    public void SourcesPreparedWithTheirLevel_WakeAndPlayOverEachOther_WithoutAllocating()
    {
        // The same steps first: the code they run is compiled before anything is measured.
        SwitchedOffSourcesPlaying();
        Assert.Equal(0, SwitchedOffSourcesPlaying());
    }

    [Fact]
    public void Play_StartsClipOnce_WithSourceVolumeAndPitch()
    {
        var rig = new Rig(a => { a.clip = Music; a.volume = 0.5f; a.pitch = 1.5f; });
        rig.Source.Play();
        rig.Engine.Step(Dt);

        Assert.True(rig.Source.isPlaying);
        var play = Assert.Single(rig.Output.Played);
        Assert.Same(Music, play.Clip);
        Assert.Equal(0.5f, play.Volume);
        Assert.Equal(1.5f, play.Pitch);
        // One step moves the clip position by pitch times Dt, here 1.5 / 60 = 0.025 s.
        Assert.Equal(1.5f * Dt, rig.Source.time, 4);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenTheSourceWakes()
    {
        var rig = new Rig(a => { a.clip = Music; a.playOnAwake = true; });
        // No step has been taken yet: the sound starts while the scene is being created.
        Assert.Equal(1, rig.Output.PlayCount(Music));
        Assert.True(rig.Source.isPlaying);
    }

    [Fact]
    public void Play_Again_RestartsTheMainVoiceInsteadOfStacking()
    {
        var rig = new Rig(a => a.clip = Music);
        rig.Source.Play();
        rig.Seconds(0.3f);
        rig.Source.Play();
        // PlayCount counts starts, while ActiveVoiceCount counts voices still alive, so two starts
        // with one voice means the first was replaced.
        Assert.Equal(2, rig.Output.PlayCount(Music));
        Assert.Equal(1, rig.Output.ActiveVoiceCount);
        Assert.Equal(0f, rig.Source.time);
    }

    [Fact]
    public void PlayOneShot_Overlaps_AndEachEndsAfterItsLength()
    {
        var rig = new Rig();
        rig.Source.PlayOneShot(Step);
        rig.Seconds(0.25f);
        rig.Source.PlayOneShot(Step, 0.5f);
        Assert.Equal(2, rig.Output.ActiveVoiceCount);
        // Played lists voices in the order they started, so index 1 is the second shot.
        Assert.Equal(0.5f, rig.Output.Played[1].Volume);

        // The first shot is now 0.55 s old and past its 0.5 s, while the second is at 0.3 s. The
        // next 0.3 s takes the second to 0.6 s.
        rig.Seconds(0.3f); // the first has run out
        Assert.Equal(1, rig.Output.ActiveVoiceCount);
        Assert.True(rig.Source.isPlaying);
        rig.Seconds(0.3f);
        Assert.Equal(0, rig.Output.ActiveVoiceCount);
        Assert.False(rig.Source.isPlaying);
    }

    [Fact]
    public void NonLoopingVoice_EndsAfterLengthOverPitch_LoopingOneGoesOn()
    {
        var once = new Rig(a => { a.clip = Step; a.pitch = 2f; });
        once.Source.Play();
        // 0.2 s at pitch 2 covers 0.4 s of the 0.5 s clip, so it must still be running.
        once.Seconds(0.2f);
        Assert.True(once.Source.isPlaying);
        once.Seconds(0.1f); // 0.3 s at pitch 2 is 0.6 s of a 0.5 s clip
        Assert.False(once.Source.isPlaying);
        Assert.Equal(0f, once.Source.time);

        var looping = new Rig(a => { a.clip = Step; a.loop = true; });
        looping.Source.Play();
        looping.Seconds(1.75f);
        Assert.True(looping.Source.isPlaying);
        // 1.75 s is three full rounds of 0.5 s plus 0.25 s, so time reports the position within
        // the current round, not the total played.
        Assert.Equal(0.25f, looping.Source.time, 2);
    }

    [Fact]
    public void Mute_KeepsPlayingSilently_AndUnmuteRestores()
    {
        var rig = new Rig(a => { a.clip = Music; a.loop = true; });
        rig.Source.Play();
        rig.Source.PlayOneShot(Step);
        rig.Source.mute = true;
        rig.Seconds(0.25f);

        Assert.True(rig.Source.isPlaying);
        Assert.False(rig.Output.IsAudible(Music));
        Assert.False(rig.Output.IsAudible(Step));
        // Muting leaves the clock running, unlike Pause, which holds it.
        Assert.Equal(0.25f, rig.Source.time, 2);

        rig.Source.PlayOneShot(Step); // a sound started while muted is muted too
        Assert.True(rig.Output.IsMuted(rig.Output.Played[^1].Voice));

        rig.Source.mute = false;
        Assert.True(rig.Output.IsAudible(Music));
        // Step is a clip of silence, so IsAudible must judge the voice's state and not its
        // samples.
        Assert.True(rig.Output.IsAudible(Step));
    }

    [Fact]
    public void Stop_EndsMainVoiceAndOneShots()
    {
        var rig = new Rig(a => { a.clip = Music; a.loop = true; });
        rig.Source.Play();
        rig.Source.PlayOneShot(Step);
        rig.Source.Stop();

        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0, rig.Output.ActiveVoiceCount);
        // Both voices end through one Stop call, and neither was near its end: no step has been
        // taken.
        Assert.Equal(2, rig.Output.StoppedCount);
    }

    [Fact]
    public void PauseAndUnPause_HoldTheTime()
    {
        var rig = new Rig(a => a.clip = Music);
        rig.Source.Play();
        rig.Seconds(0.2f);
        rig.Source.Pause();
        // Twice the clip's length, so a voice that kept running would have ended and lost its
        // position.
        rig.Seconds(2f);
        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0.2f, rig.Source.time, 2);

        rig.Source.UnPause();
        rig.Seconds(0.2f);
        Assert.True(rig.Source.isPlaying);
        Assert.Equal(0.4f, rig.Source.time, 2);
    }

    [Fact]
    public void InactiveObject_PausesItsSource_AndResumesWhereItWas()
    {
        var rig = new Rig(a => a.clip = Music);
        rig.Source.Play();
        rig.Seconds(0.2f);
        rig.Object.SetActive(false);
        rig.Seconds(3f); // longer than the clip: a running voice would have ended
        Assert.False(rig.Source.isPlaying);
        // The held voice still counts as active; it is paused, not released.
        Assert.Equal(1, rig.Output.ActiveVoiceCount);

        rig.Object.SetActive(true);
        rig.Seconds(0.2f);
        Assert.True(rig.Source.isPlaying);
        Assert.Equal(0.4f, rig.Source.time, 2);
        // Still one start, which shows that waking resumed the old voice rather than playing the
        // clip again.
        Assert.Equal(1, rig.Output.PlayCount(Music));
    }

    [Fact]
    public void Play_OnInactiveObject_IsIgnoredWithOneLogLine()
    {
        var rig = new Rig(a => a.clip = Music);
        rig.Object.SetActive(false);
        rig.Source.Play();
        // A second refused call, so the single log line expected below proves the notice is not
        // repeated for each call.
        rig.Source.PlayOneShot(Step);
        Assert.Empty(rig.Output.Played);
        Assert.Single(rig.Engine.Log.Lines, l => l.Text.Contains("audio source is inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void RemovedSource_StopsItsVoices()
    {
        var rig = new Rig(a => { a.clip = Music; a.loop = true; });
        rig.Source.Play();
        rig.Engine.Destroy(rig.Object);
        // The voices and the source list are checked only after a step, so the test does not
        // demand that Destroy finish its work at once.
        rig.Engine.Step(Dt);
        Assert.Equal(0, rig.Output.ActiveVoiceCount);
        Assert.DoesNotContain(rig.Source, rig.System.Sources);
    }

    [Fact]
    public void MasterMute_SilencesOutput_VoicesRunOn()
    {
        var rig = new Rig(a => { a.clip = Music; a.loop = true; });
        rig.Source.Play();
        rig.System.masterMute = true;
        rig.Seconds(0.5f);

        // The master mute works through the output's master volume, leaving the source's own state
        // alone.
        Assert.Equal(0f, rig.Output.MasterVolume);
        Assert.False(rig.Output.IsAudible(Music));
        Assert.True(rig.Source.isPlaying);
        Assert.Equal(0.5f, rig.Source.time, 2);

        rig.System.masterMute = false;
        Assert.Equal(1f, rig.Output.MasterVolume);
        Assert.True(rig.Output.IsAudible(Music));
    }

    [Fact]
    public void PauseAll_HoldsEverySource_AndSoundsStartedMeanwhileStartHeld()
    {
        var rig = new Rig(a => a.clip = Music);
        rig.Source.Play();
        rig.System.PauseAll();
        // Started after PauseAll, this shot must be held as well; were it running, its half second
        // would be over before the checks.
        rig.Source.PlayOneShot(Step);
        rig.Seconds(2f);

        Assert.False(rig.Source.isPlaying);
        Assert.Equal(2, rig.Output.ActiveVoiceCount);
        Assert.True(rig.Output.IsPaused(rig.Output.Played[1].Voice));

        rig.System.ResumeAll();
        rig.Seconds(0.1f);
        Assert.True(rig.Source.isPlaying);
        Assert.False(rig.Output.IsPaused(rig.Output.Played[1].Voice));
    }

    [Fact]
    public void VolumeAndPitch_ChangeLiveVoices()
    {
        var rig = new Rig(a => a.clip = Music);
        rig.Source.Play();
        rig.Source.PlayOneShot(Step, 0.5f);
        // Set with no step afterwards, so the new values must reach voices that are already
        // playing straight away.
        rig.Source.volume = 0.4f;
        rig.Source.pitch = 2f;

        var main = rig.Output.Played[0].Voice;
        var shot = rig.Output.Played[1].Voice;
        Assert.Equal(0.4f, rig.Output.GetVolume(main));
        // A shot keeps its own scale on top of the source volume: 0.4 times 0.5 gives 0.2.
        Assert.Equal(0.2f, rig.Output.GetVolume(shot));
        Assert.Equal(2f, rig.Output.GetPitch(main));
        Assert.Equal(2f, rig.Output.GetPitch(shot));
    }

    [Fact]
    public void SpatialSource_FadesWithDistanceFromListener()
    {
        var rig = new Rig(a => { a.clip = Music; a.spatialBlend = 1f; a.minDistance = 2f; });
        var ear = rig.Engine.ActiveScene.CreateObject("Camera");
        // The source was never moved from the origin, so the listener is 8 units away. Volume
        // falls as minDistance over distance: 2 / 8 = 0.25.
        ear.Transform.Position = new Vector3(0, 0, 8);
        rig.System.listener = ear.Transform;
        rig.Source.Play();
        rig.Engine.Step(Dt);
        Assert.Equal(0.25f, rig.Output.GetVolume(rig.Output.Played[0].Voice), 3);
    }

    /// <summary>
    /// NaN needs its own case because comparisons such as "pitch &lt;= 0" are false for it, so a
    /// plain range test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Pitch_NotAboveZero_Throws(float pitch)
    {
        var rig = new Rig();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Source.pitch = pitch);
    }

    [Fact]
    public void AudioSystemOf_AddsSilentSystemOnce()
    {
        var engine = new Engine();
        // The engine starts without an audio system, so this first call has to create one; the
        // second must find and return that same instance.
        var system = AudioSystem.Of(engine);
        Assert.IsType<SilentAudioOutput>(system.Output);
        Assert.Same(system, AudioSystem.Of(engine));
    }
}
