/*
 * Maps each sound name to a recipe and turns the recipe into a clip the first time the name is
 * asked for. Definitions is the single table behind it: the static constructor wraps each row in a
 * lazy entry in s_clips, and Names lists the same rows in the same order. The clip properties and
 * lists go through Get, which looks up the entry and runs its recipe if it has not run yet.
 * Loading the class therefore synthesises nothing; the cost falls on the first caller of each
 * clip.
 */
using Ironshift.Platform.Audio;

namespace Ironshift.Game.Content;

/// <summary>
/// The game's sounds, synthesised in code: short, rounded and never harsh (filtered noise, soft waves, no bare
/// squares at high pitch), levelled below full scale. Each clip is made once, on first use, and shared: clips
/// never change. Loops (<see cref="CityAmbience"/>, <see cref="MusicLoop"/>, <see cref="CarEngine"/>) join
/// end to start without a seam.
/// </summary>
public static partial class Sounds
{
    /// <summary>
    /// Keys compare by exact characters, so case matters: "Explosion" is found, "explosion" is not.
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs after the static field initialisers of the class, so s_clips already exists here. Names
    /// has called Definitions by then too, which is harmless because building the table only
    /// creates delegates.
    /// </summary>
    static Sounds()
    {
        foreach (var (name, make) in Definitions())
        {
            // The indexer lets a later row with the same name replace an earlier one without an
            // error, while Names would still list both, so names must stay unique. With this mode
            // one thread runs the recipe while others asking for the same clip wait for its
            // result. If a recipe throws, the exception is kept and thrown again on each later
            // request, with no retry.
            s_clips[name] = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Every clip name, in the order the game meets them.</summary>
    public static IReadOnlyList<string> Names { get; } = Definitions().Select(d => d.name).ToArray();

    /// <summary>The clip named <paramref name="name"/>; an unknown name throws, naming it.</summary>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The first request synthesises on the calling thread: Get("Explosion") runs Blast with
        // 1.6, 1 and 31, and the next call returns the same clip object. Ask for a clip beforehand
        // where a pause would be noticed.
        return s_clips.TryGetValue(name, out var clip)
            ? clip.Value
            : throw new ArgumentException($"there is no sound '{name}'", nameof(name));
    }

    /// <summary>
    /// In these properties nameof supplies the table key, so a property and its row must share a
    /// name. Removing only the row still compiles where nothing else breaks, but reading the
    /// property then throws from Get.
    /// </summary>
    public static AudioClip RobotShot => Get(nameof(RobotShot));
    public static AudioClip BeastShot => Get(nameof(BeastShot));
    public static AudioClip CarShot => Get(nameof(CarShot));
    public static AudioClip EnemyShot => Get(nameof(EnemyShot));
    public static AudioClip MissileLaunch => Get(nameof(MissileLaunch));
    public static AudioClip TankRocket => Get(nameof(TankRocket));
    public static AudioClip Explosion => Get(nameof(Explosion));
    public static AudioClip Impact => Get(nameof(Impact));
    public static AudioClip FootstepRight => Get(nameof(FootstepRight));
    public static AudioClip FootstepLeft => Get(nameof(FootstepLeft));

    /// <summary>The beast's four feet (front right, front left, back right, back left), pitched low because the beast plays them at pitch 2.</summary>
    public static IReadOnlyList<AudioClip> BeastFeet => [Get("BeastStepFR"), Get("BeastStepFL"), Get("BeastStepBR"), Get("BeastStepBL")];

    public static AudioClip BeastNeck => Get(nameof(BeastNeck));
    public static AudioClip BeastLunge => Get(nameof(BeastLunge));
    public static AudioClip Stomp => Get(nameof(Stomp));
    public static AudioClip Crouch => Get(nameof(Crouch));
    public static AudioClip Whack => Get(nameof(Whack));
    public static AudioClip Kick => Get(nameof(Kick));
    public static AudioClip PlayerHit => Get(nameof(PlayerHit));
    /// <summary>
    /// The clank's partials each last five times the 0.09 s decay passed in, which is 0.45 s, the
    /// length of the whole buffer. Lengthening the decay alone would cut the ring off at the
    /// buffer's end.
    /// </summary>
    public static AudioClip MetalHit => Get(nameof(MetalHit));
    public static AudioClip ZombieGroan => Get(nameof(ZombieGroan));
    public static AudioClip ZombieAttack => Get(nameof(ZombieAttack));
    public static AudioClip CivilianScream => Get(nameof(CivilianScream));
    public static AudioClip ButtonClick => Get(nameof(ButtonClick));
    /// <summary>
    /// Levelled to a peak of 0.35, against 0.5 for ButtonClick. The layer amplitudes in either
    /// recipe set only the balance between layers, because ToClip rescales the finished mix.
    /// </summary>
    public static AudioClip Typing => Get(nameof(Typing));
    public static AudioClip Reward => Get(nameof(Reward));
    public static AudioClip Unlock => Get(nameof(Unlock));

    /// <summary>One clip per transformation number: 0 robot to beast, 1 beast to robot, 2 robot to car, 3 car to robot.</summary>
    public static IReadOnlyList<AudioClip> Transformations =>
        [Get("TransformToBeast"), Get("TransformBeastToRobot"), Get("TransformToCar"), Get("TransformCarToRobot")];

    public static AudioClip Win => Get(nameof(Win));
    public static AudioClip Lose => Get(nameof(Lose));
    public static AudioClip CityAmbience => Get(nameof(CityAmbience));
    public static AudioClip MusicLoop => Get(nameof(MusicLoop));
    public static AudioClip CarEngine => Get(nameof(CarEngine));

    /// <summary>
    /// Row order is the order of Names. Rows keyed by a string literal have no property of their
    /// own and must match the strings in BeastFeet and Transformations exactly. In the recipes
    /// written out here, ToClip comes last because it levels and fades whatever has been mixed so
    /// far.
    /// </summary>
    private static (string name, Func<AudioClip> make)[] Definitions() =>
    [
        (nameof(RobotShot), () => Gunshot(nameof(RobotShot), 0.22f, 150f, 2600f, 11)),
        (nameof(BeastShot), () => Gunshot(nameof(BeastShot), 0.2f, 190f, 3200f, 12)),
        (nameof(CarShot), () => Gunshot(nameof(CarShot), 0.16f, 230f, 3600f, 13)),
        (nameof(EnemyShot), MakeEnemyShot),
        (nameof(MissileLaunch), () => Launch(nameof(MissileLaunch), 0.75f, 21)),
        (nameof(TankRocket), () => Launch(nameof(TankRocket), 0.9f, 22)),
        (nameof(Explosion), () => Blast(nameof(Explosion), 1.6f, 1f, 31)),
        (nameof(Impact), () => Blast(nameof(Impact), 0.6f, 1.8f, 32)),
        (nameof(FootstepRight), () => Step(nameof(FootstepRight), 78f, 41)),
        (nameof(FootstepLeft), () => Step(nameof(FootstepLeft), 70f, 42)),
        ("BeastStepFR", () => Step("BeastStepFR", 46f, 43, 0.22f)),
        ("BeastStepFL", () => Step("BeastStepFL", 42f, 44, 0.22f)),
        ("BeastStepBR", () => Step("BeastStepBR", 38f, 45, 0.24f)),
        ("BeastStepBL", () => Step("BeastStepBL", 36f, 46, 0.24f)),
        (nameof(BeastNeck), MakeBeastNeck),
        (nameof(BeastLunge), MakeBeastLunge),
        (nameof(Stomp), MakeStomp),
        (nameof(Crouch), MakeCrouch),
        (nameof(Whack), MakeWhack),
        (nameof(Kick), MakeKick),
        (nameof(PlayerHit), MakePlayerHit),
        (nameof(MetalHit), () => new Synth(0.45f).Clank(0f, 620f, 0.6f, 0.09f).Noise(0f, 0.05f, 0.3f, Env.Hit(0.015f), new Filter(FilterKind.HighPass, 2500f, 2500f), 51).ToClip(nameof(MetalHit), 0.6f)),
        (nameof(ZombieGroan), MakeZombieGroan),
        (nameof(ZombieAttack), MakeZombieAttack),
        (nameof(CivilianScream), MakeCivilianScream),
        (nameof(ButtonClick), () => new Synth(0.07f).Tone(Wave.Sine, 1500f, 1100f, 0f, 0.07f, 0.6f, Env.Hit(0.018f)).Noise(0f, 0.02f, 0.2f, Env.Hit(0.004f), new Filter(FilterKind.HighPass, 3000f, 3000f), 61).ToClip(nameof(ButtonClick), 0.5f)),
        (nameof(Typing), () => new Synth(0.04f).Noise(0f, 0.04f, 0.6f, Env.Hit(0.006f), new Filter(FilterKind.BandPass, 3200f, 2400f, 1.5f), 62).Tone(Wave.Sine, 2100f, 1900f, 0f, 0.03f, 0.25f, Env.Hit(0.008f)).ToClip(nameof(Typing), 0.35f)),
        (nameof(Reward), MakeReward),
        (nameof(Unlock), MakeUnlock),
        ("TransformToBeast", () => Transform("TransformToBeast", 2.5f, rising: true, 71)),
        ("TransformBeastToRobot", () => Transform("TransformBeastToRobot", 2.5f, rising: false, 72)),
        ("TransformToCar", () => Transform("TransformToCar", 3f, rising: true, 73)),
        ("TransformCarToRobot", () => Transform("TransformCarToRobot", 2.5f, rising: false, 74)),
        (nameof(Win), MakeWin),
        (nameof(Lose), MakeLose),
        (nameof(CityAmbience), MakeCityAmbience),
        (nameof(MusicLoop), MakeMusicLoop),
        (nameof(CarEngine), MakeCarEngine),
    ];
}
