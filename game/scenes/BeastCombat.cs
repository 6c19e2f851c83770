using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Arms the beast form: its walking capsule, its animator, its guns and their shots, the damage zone at its jaws,
/// its sounds, and the bindings of its control set (the punches and the lunge, each also locking the attack
/// buttons with its number; the three fire buttons held).
/// </summary>
public static class BeastCombat
{
    /// <summary>What every hit of the jaws' zone takes off.</summary>
    public const float ZoneDamage = 50f;

    /// <summary>Radius of the zone round the jaws, wide enough to take in what the paws swipe at.</summary>
    public const float ZoneRadius = 1.8f;

    /// <summary>Seconds the zone stays on after an attack switched it on: the whole of a lunge.</summary>
    public const float ZoneWindow = TigerController.LungeTime;

    /// <summary>How far ahead of each gun tip the shots are made.</summary>
    public const float ShotClearance = 0.8f;

    // The walking capsule stands inside the body's own lying collider, which enemy fire hits.
    private const float WalkRadius = 1f;
    private const float WalkHeight = 2.6f;

    /// <summary>The attack buttons of the beast's set, by their number in <see cref="TigerController.LockControls"/>.</summary>
    public static readonly string[] AttackButtons = ["LeftPunch", "RightPunch", "Attack"];

    /// <summary>The attack each of <see cref="AttackButtons"/> starts.</summary>
    private static readonly string[] AttackOperations = [nameof(TigerController.LeftPunch), nameof(TigerController.RightPunch), nameof(TigerController.Attack)];

    /// <summary>The fire buttons of the beast's set and the firing operation each holds.</summary>
    public static readonly (string button, string operation)[] FireButtons =
    [
        ("Fire", nameof(TigerController.FireBullet)),
        ("FireBullet1", nameof(TigerController.FireBullet1)),
        ("FireMissile", nameof(TigerController.FireMissile)),
    ];

    /// <summary>
    /// Gives <paramref name="beast"/> (a <see cref="Models.Beast"/> root) its controller and binds the buttons found by
    /// name among the direct children of <paramref name="controls"/>. Build time; throws naming what is missing.
    /// </summary>
    public static TigerController Arm(GameObject beast, GameObject controls)
    {
        ArgumentNullException.ThrowIfNull(beast);
        ArgumentNullException.ThrowIfNull(controls);
        var muzzles = new Transform?[Models.BeastMuzzlePaths.Length];
        for (int i = 0; i < muzzles.Length; i++)
        {
            var muzzle = beast.Transform.Find(Models.BeastMuzzlePaths[i])
                ?? throw new InvalidOperationException($"'{beast.Name}' has no muzzle '{Models.BeastMuzzlePaths[i]}'");
            // Shots start clear of the beast's own body collider: a missile's tail made at the gun tip would touch
            // it, burst at once and hurt the player.
            var shotPoint = beast.Scene.CreateObject("ShotPoint", muzzle);
            shotPoint.Transform.LocalPosition = new Vector3(0f, 0f, ShotClearance);
            muzzles[i] = shotPoint.Transform;
        }
        var walker = beast.GetComponent<CharacterController>() ?? beast.AddComponent<CharacterController>(c =>
        {
            c.radius = WalkRadius;
            c.height = WalkHeight;
            c.center = new Vector3(0f, WalkHeight * 0.5f, 0f);
        });
        var animator = Animations.Attach(beast);
        var audio = beast.GetComponent<AudioSource>() ?? beast.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var zone = BuildZone(beast);
        var buttons = new Button[AttackButtons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = ButtonIn(controls, AttackButtons[i]);
        }

        var tiger = beast.AddComponent<TigerController>(t =>
        {
            t.controller = walker;
            t.anim = animator;
            t.player_Bullet = ProjectileTemplates.RobotBullet();
            t.player_Bullet1 = ProjectileTemplates.SmallBullet();
            t.bulletEffect = ProjectileTemplates.MuzzleFlash();
            t.Missile = ProjectileTemplates.Missile();
            t.bullets_spawnPoints = muzzles;
            t.headCombatDamage = zone;
            t.myAudio = audio;
            t.jumpAud = Sounds.BeastLunge;
            t.footAudio = [.. Sounds.BeastFeet];
            t.neckClip = Sounds.BeastNeck;
            t.left = buttons[TigerController.LeftButton];
            t.right = buttons[TigerController.RightButton];
            t.jumpSprite = buttons[TigerController.JumpButton];
        });

        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].AddClickCall(tiger, AttackOperations[i]);
            buttons[i].AddClickCall(tiger, nameof(TigerController.LockControls), i);
        }
        // The left punch is the beast's late power: shut until the key that marks it in use reads 1.
        buttons[TigerController.LeftButton].gameObject.AddComponent<UnlockGate>(g =>
        {
            g.button = buttons[TigerController.LeftButton];
            g.key = ProgressKeys.UnlockAnim(TigerController.LeftPunchPower);
        });
        buttons[TigerController.LeftButton].interactable = false;
        foreach (var (name, operation) in FireButtons)
        {
            ButtonIn(controls, name).AddHoldCall(tiger, operation);
        }
        return tiger;
    }

    /// <summary>The jaws' damage zone: a trigger sphere under the beast's effects anchor, off until an attack.</summary>
    private static GameObject BuildZone(GameObject beast)
    {
        var anchor = beast.Transform.GetChild(Models.BeastChildren.Effects);
        var zone = beast.Scene.CreateObject("HeadCombatDamage", anchor);
        zone.AddComponent<SphereCollider>(c =>
        {
            c.radius = ZoneRadius;
            c.IsTrigger = true;
        });
        zone.AddComponent<CombatDamage>(d => d.damage = ZoneDamage);
        zone.AddComponent<ActiveWindow>(w => w.seconds = ZoneWindow);
        zone.SetActive(false);
        return zone;
    }

    private static Button ButtonIn(GameObject controls, string name) =>
        controls.Transform.Find(name)?.GameObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"'{controls.Name}' has no button '{name}'");
}
