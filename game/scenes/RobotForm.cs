using Ironshift.Game.Content;
using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>Arms the robot form: its animations, its guns and their flashes, its wreck, its foot steps, the fire button
/// and the cooldown overlays of the stomp and crouch buttons. (Its walk is set up with the form itself.)</summary>
public static class RobotForm
{
    /// <summary>Gives <paramref name="robot"/> its animator and shooting controls and binds <paramref name="fire"/> to
    /// them; the two power buttons get their cooldown overlay as child 1.</summary>
    public static PlayerShootingControls Arm(GameObject robot, Button fire, GameObject stompButton, GameObject crouchButton)
    {
        ArgumentNullException.ThrowIfNull(robot);
        ArgumentNullException.ThrowIfNull(fire);
        // The robot's clips: its walk (whose foot steps call the controls below), the death and the moves.
        var animator = Animations.Attach(robot);
        var muzzles = new Transform?[Models.RobotMuzzlePaths.Length];
        for (int i = 0; i < muzzles.Length; i++)
        {
            muzzles[i] = robot.Transform.Find(Models.RobotMuzzlePaths[i])
                ?? throw new InvalidOperationException($"'{robot.Name}' has no muzzle '{Models.RobotMuzzlePaths[i]}'");
        }
        var overlay = Sprites.CooldownOverlay();
        AddOverlay(stompButton, overlay);
        AddOverlay(crouchButton, overlay);
        var controls = robot.AddComponent<PlayerShootingControls>(p =>
        {
            p.anim = animator;
            p.deadPlayer = ProjectileTemplates.RobotWreck();
            p.player_Bullet = ProjectileTemplates.RobotBullet();
            p.bulletEffect = ProjectileTemplates.MuzzleFlash();
            p.bullets_spawnPoints = muzzles;
            p.myAudio = robot.GetComponent<AudioSource>();
            p.footAudio = [Sounds.FootstepRight, Sounds.FootstepLeft];
            p.stompButton = stompButton;
            p.crouchButton = crouchButton;
        });
        var trigger = robot.AddComponent<AutoFire>(a => a.controls = controls);
        fire.AddHoldCall(trigger, nameof(AutoFire.Hold));
        return controls;
    }

    /// <summary>The dark disc that sweeps round a power button while it recharges: hidden and empty until a move
    /// starts the cooldown.</summary>
    private static void AddOverlay(GameObject button, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Transform.ChildCount != PlayerShootingControls.OverlayChild)
        {
            throw new InvalidOperationException(
                $"'{button.Name}' has {button.Transform.ChildCount} children; its cooldown overlay must be child {PlayerShootingControls.OverlayChild}");
        }
        var go = button.Scene.CreateObject("Cooldown", button.Transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.raycastTarget = false;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = Image.RadialOriginTop;
            i.fillAmount = 0f;
        });
        go.SetActive(false);
    }
}
