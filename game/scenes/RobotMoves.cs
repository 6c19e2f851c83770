using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Content;
using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Arms the robot's four special moves: the stomp's ring and the crouch's burst, the kick's whirlwind and zone round
/// its legs, the whack's impact and zone in front of it, the moves' sounds, and the power buttons bound to the moves
/// they start. The lock of a move also holds the two transformation controls of the robot's set.
/// </summary>
public static class RobotMoves
{
    /// <summary>What every hit of the kick's zone and of the whack's zone takes off.</summary>
    public const float KickDamage = 50f;
    public const float WhackDamage = 80f;

    /// <summary>Reach of the spinning leg round the robot's middle.</summary>
    public const float KickZoneRadius = 3.2f;
    private static readonly Vector3 KickZoneCentre = new(0f, 1f, 0f);

    /// <summary>The whack's fists land on the ground in front of the chest anchor.</summary>
    public const float WhackZoneRadius = 2.2f;
    private static readonly Vector3 WhackZoneOffset = new(0f, -1f, 0.6f);
    private static readonly Vector3 WhackImpactOffset = new(0f, -1.2f, 0.6f);

    /// <summary>The kicking foot's sparks hang at the end of the right shin.</summary>
    private static readonly Vector3 KickSparksOffset = new(0f, -0.6f, 0f);

    /// <summary>The power buttons by name and the move each starts.</summary>
    public static readonly (string button, string operation)[] PowerOperations =
    [
        (PlayerShootingControls.WhackName, nameof(PlayerShootingControls.WhackAnim)),
        (PlayerShootingControls.KickName, nameof(PlayerShootingControls.KickAnim)),
        (PlayerShootingControls.StompName, nameof(PlayerShootingControls.StompAnim)),
        (PlayerShootingControls.CrouchingName, nameof(PlayerShootingControls.Crouching)),
    ];

    /// <summary>
    /// Gives <paramref name="controls"/> (armed by <see cref="RobotForm.Arm"/>) its moves' effects, zones and sounds,
    /// and binds each of <paramref name="powerButtons"/> (found by name) to its move. Build time; throws naming a
    /// missing button.
    /// </summary>
    public static void Arm(PlayerShootingControls controls, IReadOnlyList<GameObject> powerButtons, Button toBeast, Button toCar)
    {
        ArgumentNullException.ThrowIfNull(controls);
        ArgumentNullException.ThrowIfNull(powerButtons);
        ArgumentNullException.ThrowIfNull(toBeast);
        ArgumentNullException.ThrowIfNull(toCar);
        var robot = controls.gameObject;
        var scene = robot.Scene;
        // The moves' own pieces hang under one holder after the model's fixed children, which keep their indices.
        var moves = scene.CreateObject("Moves", robot.Transform);
        var kickSwirl = Effects.KickSwirl(scene, moves.Transform);
        var knee = robot.Transform.Find(BipedPaths.KneeR)
            ?? throw new InvalidOperationException($"'{robot.Name}' has no '{BipedPaths.KneeR}' for the kick's sparks");
        var kickSparks = Effects.Sparks(scene, knee, looping: true);
        kickSparks.Transform.LocalPosition = KickSparksOffset;
        var kickZone = Zone(scene, "KickCollider", moves.Transform, KickZoneCentre, KickZoneRadius, KickDamage);

        var anchor = robot.Transform.GetChild(Models.RobotChildren.Effects);
        var whackImpact = Effects.WhackImpact(scene, anchor);
        whackImpact.Transform.LocalPosition = WhackImpactOffset;
        var whackZone = Zone(scene, "WhackCollider", anchor, WhackZoneOffset, WhackZoneRadius, WhackDamage);
        foreach (var piece in new[] { kickSwirl, kickSparks, kickZone, whackImpact, whackZone })
        {
            piece.SetActive(false);
        }
        // Added to the effects once they are off, so the sounds first play when their moves show them.
        AddSound(kickSwirl, Sounds.Kick);
        AddSound(whackImpact, Sounds.Whack);

        var stompSound = Sound(scene, "StompAudio", moves.Transform, Sounds.Stomp);
        var crouchSound = Sound(scene, "CrouchAudio", moves.Transform, Sounds.Crouch);
        var buttons = new GameObject[PowerOperations.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            string name = PowerOperations[i].button;
            buttons[i] = powerButtons.FirstOrDefault(b => b.Name == name)
                ?? throw new InvalidOperationException($"no power button '{name}' for the robot's moves");
        }
        // One of each plays at a time (the moves lock each other out for longer than either lasts).
        controls.stomp_effect = new Template("StompRing", s => Effects.StompRing(s)) { Reusable = true };
        controls.crouchingEffect = new Template("CrouchBurst", s => Effects.CrouchBurst(s)) { Reusable = true };
        controls.kickEffect = kickSwirl;
        controls.kickEffect2 = kickSparks;
        controls.kickCollider = kickZone;
        controls.whackEffect = whackImpact;
        controls.whackCollider = whackZone;
        controls.stompNewAudio = stompSound;
        controls.crouchingClip = crouchSound;
        controls.whackIMG = ImageOf(buttons[0]);
        controls.kickIMG = ImageOf(buttons[1]);
        controls.stompIMG = ImageOf(buttons[2]);
        controls.crouchinhIMG = ImageOf(buttons[3]);
        controls.transformationIMG = ImageOf(toBeast.gameObject);
        controls.carIMG = ImageOf(toCar.gameObject);

        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].GetComponent<Button>()!.AddClickCall(controls, PowerOperations[i].operation);
        }
    }

    /// <summary>A damage zone: a trigger sphere with the melee hit rules, off until its move opens it.</summary>
    private static GameObject Zone(Scene scene, string name, Transform parent, Vector3 at, float radius, float damage)
    {
        var zone = scene.CreateObject(name, parent);
        zone.Transform.LocalPosition = at;
        zone.AddComponent<SphereCollider>(c =>
        {
            c.radius = radius;
            c.IsTrigger = true;
        });
        zone.AddComponent<CombatDamage>(d => d.damage = damage);
        return zone;
    }

    /// <summary>A sound that plays each time its effect is switched on.</summary>
    private static void AddSound(GameObject effect, AudioClip clip) => effect.AddComponent<AudioSource>(a => a.clip = clip);

    private static AudioSource Sound(Scene scene, string name, Transform parent, AudioClip clip) =>
        scene.CreateObject(name, parent).AddComponent<AudioSource>(a =>
        {
            a.clip = clip;
            a.playOnAwake = false;
        });

    private static Image ImageOf(GameObject button) =>
        button.GetComponent<Image>() ?? throw new InvalidOperationException($"'{button.Name}' has no image for the moves' lock");
}
