using Ironshift.Game.Content;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>The HUD's sprites, painted once and shared by every copy of the scene, so a restart does not paint them again.</summary>
internal static class HudSprites
{
    public static Sprite Whack { get; } = Sprites.PowerWhack();
    public static Sprite Kick { get; } = Sprites.PowerKick();
    public static Sprite Stomp { get; } = Sprites.PowerStomp();
    public static Sprite Crouch { get; } = Sprites.PowerCrouch();
    public static Sprite Fire { get; } = Sprites.FireButton();
    public static Sprite Missile { get; } = Sprites.MissileButton();
    public static Sprite Lock { get; } = Sprites.Lock();
    public static Sprite JoystickBase { get; } = Sprites.JoystickBase();
    public static Sprite JoystickHandle { get; } = Sprites.JoystickHandle();
    public static Sprite Pause { get; } = Sprites.Pause();
    public static Sprite BarBackground { get; } = Sprites.BarBackground();
    public static Sprite BarFill { get; } = Sprites.BarFill();
    public static Sprite Panel { get; } = Sprites.Panel();
    public static Sprite ButtonFrame { get; } = Sprites.ButtonFrame();
    public static Sprite FormRobot { get; } = Sprites.FormRobot();
    public static Sprite FormBeast { get; } = Sprites.FormBeast();
    public static Sprite FormCar { get; } = Sprites.FormCar();
    public static Sprite Star { get; } = Sprites.Star();
    public static Sprite HitWarning { get; } = Sprites.HitWarning();

    /// <summary>The power buttons' faces by power number (the order of <see cref="GamePlayScene.PowerButtonNames"/>).</summary>
    public static Sprite[] Powers { get; } = [Whack, Crouch, Kick, Stomp];
}
