using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using static Ironshift.Game.Content.SpriteCanvas;

namespace Ironshift.Game.Content;

/// <summary>
/// The UI's sprites, painted in code with anti-aliased edges at the sizes they are shown on the 1280x720
/// canvas. Icons are light on a dark face, so that the UI's tint (a locked button turns red) reads on both;
/// bars and panels are white or grey where the UI tints them, with nine-slice borders so they stretch cleanly.
/// Each call paints a fresh sprite; build them once per scene, or keep the ones from <see cref="All"/>.
/// </summary>
public static partial class Sprites
{
    /// <summary>Side of a power or fire button.</summary>
    public const int ButtonSize = 160;

    /// <summary>Side of the small icons: lock, pause, arrows, star.</summary>
    public const int SmallIconSize = 96;

    /// <summary>Side of a form icon (robot, beast, car).</summary>
    public const int FormIconSize = 128;

    public const int JoystickBaseSize = 256;
    public const int JoystickHandleSize = 128;
    public const int BarWidth = 256;
    public const int BarHeight = 40;
    public const int PanelSize = 256;

    /// <summary>Nine-slice border of <see cref="Panel"/> and <see cref="ButtonFrame"/>: the rounded corner and frame.</summary>
    public const int PanelBorder = 40;

    /// <summary>Nine-slice border of the bars: the rounded ends.</summary>
    public const int BarBorder = 20;

    /// <summary>Every sprite by name, for the gallery, the tests and UI builders that want them all.</summary>
    public static IReadOnlyList<(string name, Func<Sprite> paint)> All { get; } =
    [
        ("Whack", () => PowerWhack()),
        ("Kick", () => PowerKick()),
        ("Stomp", () => PowerStomp()),
        ("Crouching", () => PowerCrouch()),
        ("Fire", () => FireButton()),
        ("FireMissile", () => MissileButton()),
        ("CooldownOverlay", () => CooldownOverlay()),
        ("Lock", () => Lock()),
        ("JoystickBase", () => JoystickBase()),
        ("JoystickHandle", () => JoystickHandle()),
        ("Pause", () => Pause()),
        ("LeftArrow", () => LeftArrow()),
        ("RightArrow", () => RightArrow()),
        ("BarBackground", () => BarBackground()),
        ("BarFill", () => BarFill()),
        ("Panel", () => Panel()),
        ("ButtonFrame", () => ButtonFrame()),
        ("FormRobot", () => FormRobot()),
        ("FormBeast", () => FormBeast()),
        ("FormCar", () => FormCar()),
        ("Star", () => Star()),
        ("HitWarning", () => HitWarning()),
    ];

    // ---- Buttons ----------------------------------------------------------------------------------------

    /// <summary>The round face every power and fire button shares: a dark disc with a light rim.</summary>
    private static SpriteCanvas ButtonFace(int size)
    {
        var c = new SpriteCanvas(size, size);
        var centre = new Vector2(size / 2f);
        float r = size / 2f - 2f;
        c.Fill(Circle(centre, r), p => Color.Lerp(Palette.Lighten(Palette.UiButton, 0.12f), Palette.UiButton, p.Y / size));
        c.Fill(Ring(centre, r - size * 0.025f, size * 0.05f), Palette.UiButtonBorder);
        return c;
    }

    /// <summary>The whack: a hammer striking, with impact lines.</summary>
    public static Sprite PowerWhack()
    {
        int s = ButtonSize;
        var c = ButtonFace(s);
        var icon = Palette.UiIcon;
        c.Fill(Line(P(s, 0.36f, 0.72f), P(s, 0.6f, 0.42f), s * 0.09f), icon);
        c.Fill(Polygon(P(s, 0.42f, 0.30f), P(s, 0.62f, 0.18f), P(s, 0.80f, 0.44f), P(s, 0.60f, 0.56f)), icon);
        c.Fill(Line(P(s, 0.22f, 0.40f), P(s, 0.30f, 0.46f), s * 0.04f), Palette.UiAccent);
        c.Fill(Line(P(s, 0.24f, 0.28f), P(s, 0.34f, 0.38f), s * 0.04f), Palette.UiAccent);
        c.Fill(Line(P(s, 0.36f, 0.20f), P(s, 0.40f, 0.30f), s * 0.04f), Palette.UiAccent);
        return c.ToSprite("Whack");
    }

    /// <summary>The kick ("Hurricane"): a boot swinging through a whirl.</summary>
    public static Sprite PowerKick()
    {
        int s = ButtonSize;
        var c = ButtonFace(s);
        c.Fill(Arc(P(s, 0.5f, 0.5f), s * 0.3f, s * 0.05f, 150f, 330f), Palette.UiAccent);
        c.Fill(Arc(P(s, 0.5f, 0.5f), s * 0.2f, s * 0.04f, 200f, 380f), Palette.UiAccent.WithAlpha(0.7f));
        // The boot: shin from top right down to a foot pointing left.
        c.Fill(Polygon(P(s, 0.56f, 0.22f), P(s, 0.72f, 0.26f), P(s, 0.64f, 0.62f), P(s, 0.62f, 0.74f),
                       P(s, 0.30f, 0.74f), P(s, 0.28f, 0.66f), P(s, 0.46f, 0.60f)), Palette.UiIcon);
        c.Fill(RoundedRect(P(s, 0.28f, 0.72f), P(s, 0.64f, 0.78f), s * 0.02f), Palette.Darken(Palette.UiIcon, 0.35f));
        return c.ToSprite("Kick");
    }

    /// <summary>The stomp: a boot coming down on a cracking ground with shock arcs.</summary>
    public static Sprite PowerStomp()
    {
        int s = ButtonSize;
        var c = ButtonFace(s);
        c.Fill(Polygon(P(s, 0.42f, 0.18f), P(s, 0.58f, 0.18f), P(s, 0.58f, 0.46f), P(s, 0.72f, 0.52f),
                       P(s, 0.72f, 0.62f), P(s, 0.36f, 0.62f), P(s, 0.36f, 0.48f)), Palette.UiIcon);
        c.Fill(Line(P(s, 0.22f, 0.7f), P(s, 0.78f, 0.7f), s * 0.035f), Palette.UiIcon);
        foreach (float r in new[] { 0.24f, 0.33f })
        {
            c.Fill(Arc(P(s, 0.54f, 0.7f), s * r, s * 0.035f, 200f, 235f), Palette.UiAccent);
            c.Fill(Arc(P(s, 0.54f, 0.7f), s * r, s * 0.035f, 305f, 340f), Palette.UiAccent);
        }
        return c.ToSprite("Stomp");
    }

    /// <summary>The crouch: a chevron driving down into a burst.</summary>
    public static Sprite PowerCrouch()
    {
        int s = ButtonSize;
        var c = ButtonFace(s);
        var centre = P(s, 0.5f, 0.6f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(Line(centre + d * s * 0.16f, centre + d * s * 0.28f, s * 0.035f), Palette.UiAccent);
        }
        c.Fill(Polygon(P(s, 0.30f, 0.22f), P(s, 0.50f, 0.40f), P(s, 0.70f, 0.22f), P(s, 0.70f, 0.36f),
                       P(s, 0.50f, 0.56f), P(s, 0.30f, 0.36f)), Palette.UiIcon);
        c.Fill(Circle(centre, s * 0.06f), Palette.UiIcon);
        return c.ToSprite("Crouching");
    }

    /// <summary>The fire button: a crosshair.</summary>
    public static Sprite FireButton()
    {
        int s = ButtonSize;
        var c = ButtonFace(s);
        var centre = P(s, 0.5f, 0.5f);
        c.Fill(Ring(centre, s * 0.22f, s * 0.05f), Palette.UiIcon);
        c.Fill(Line(P(s, 0.5f, 0.16f), P(s, 0.5f, 0.34f), s * 0.05f), Palette.UiIcon);
        c.Fill(Line(P(s, 0.5f, 0.66f), P(s, 0.5f, 0.84f), s * 0.05f), Palette.UiIcon);
        c.Fill(Line(P(s, 0.16f, 0.5f), P(s, 0.34f, 0.5f), s * 0.05f), Palette.UiIcon);
        c.Fill(Line(P(s, 0.66f, 0.5f), P(s, 0.84f, 0.5f), s * 0.05f), Palette.UiIcon);
        c.Fill(Circle(centre, s * 0.05f), Palette.UiAccent);
        return c.ToSprite("Fire");
    }

    /// <summary>The missile button: a rocket climbing to the upper right with its flame.</summary>
    public static Sprite MissileButton()
    {
        int s = ButtonSize;
        var c = ButtonFace(s);
        c.Fill(Polygon(P(s, 0.30f, 0.62f), P(s, 0.62f, 0.30f), P(s, 0.74f, 0.26f), P(s, 0.70f, 0.38f), P(s, 0.38f, 0.70f)), Palette.UiIcon);
        c.Fill(Polygon(P(s, 0.34f, 0.52f), P(s, 0.26f, 0.50f), P(s, 0.20f, 0.60f), P(s, 0.30f, 0.60f)), Palette.UiAccent);
        c.Fill(Polygon(P(s, 0.48f, 0.66f), P(s, 0.50f, 0.74f), P(s, 0.40f, 0.80f), P(s, 0.40f, 0.70f)), Palette.UiAccent);
        c.Fill(Polygon(P(s, 0.30f, 0.66f), P(s, 0.34f, 0.70f), P(s, 0.18f, 0.84f)), Palette.FlashYellow);
        return c.ToSprite("FireMissile");
    }

    /// <summary>The cooldown overlay over a power button: a dark disc the UI fills round as the power recharges.</summary>
    public static Sprite CooldownOverlay()
    {
        int s = ButtonSize;
        var c = new SpriteCanvas(s, s);
        c.Fill(Circle(new Vector2(s / 2f), s / 2f - 2f), Color.Black.WithAlpha(0.6f));
        return c.ToSprite("CooldownOverlay");
    }

    /// <summary>A padlock drawn over locked powers.</summary>
    public static Sprite Lock()
    {
        int s = SmallIconSize;
        var c = new SpriteCanvas(s, s);
        var shackle = Arc(P(s, 0.5f, 0.42f), s * 0.2f, s * 0.09f, 180f, 360f);
        c.Fill(Grow(shackle, s * 0.03f), Color.Black.WithAlpha(0.5f));
        c.Fill(shackle, Palette.MetalDark);
        c.Fill(Line(P(s, 0.3f, 0.42f), P(s, 0.3f, 0.5f), s * 0.09f), Palette.MetalDark);
        c.Fill(Line(P(s, 0.7f, 0.42f), P(s, 0.7f, 0.5f), s * 0.09f), Palette.MetalDark);
        var body = RoundedRect(P(s, 0.18f, 0.46f), P(s, 0.82f, 0.9f), s * 0.08f);
        c.Fill(Grow(body, s * 0.03f), Color.Black.WithAlpha(0.5f));
        c.Fill(body, p => Color.Lerp(Palette.Lighten(Palette.UiLock, 0.3f), Palette.Darken(Palette.UiLock, 0.2f), p.Y / s));
        c.Fill(Circle(P(s, 0.5f, 0.62f), s * 0.07f), Palette.HeroJoint);
        c.Fill(Polygon(P(s, 0.46f, 0.64f), P(s, 0.54f, 0.64f), P(s, 0.56f, 0.8f), P(s, 0.44f, 0.8f)), Palette.HeroJoint);
        return c.ToSprite("Lock");
    }

    // ---- Controls -----------------------------------------------------------------------------------

    /// <summary>The joystick's base: a translucent disc with a rim and four direction notches.</summary>
    public static Sprite JoystickBase()
    {
        int s = JoystickBaseSize;
        var c = new SpriteCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Fill(Circle(centre, s / 2f - 3f), Palette.UiButton.WithAlpha(0.45f));
        c.Fill(Ring(centre, s / 2f - 8f, 6f), Palette.UiButtonBorder.WithAlpha(0.8f));
        c.Fill(Ring(centre, s * 0.3f, 2f), Palette.UiButtonBorder.WithAlpha(0.35f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            var tip = centre + d * (s / 2f - 18f);
            c.Fill(Polygon(tip, tip - d * 16f + n * 12f, tip - d * 16f - n * 12f), Palette.UiButtonBorder.WithAlpha(0.8f));
        }
        return c.ToSprite("JoystickBase");
    }

    /// <summary>The joystick's handle: a solid knob with a highlight.</summary>
    public static Sprite JoystickHandle()
    {
        int s = JoystickHandleSize;
        var c = new SpriteCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Fill(Circle(centre + new Vector2(0, 3f), s / 2f - 4f), Color.Black.WithAlpha(0.35f));
        c.Fill(Circle(centre, s / 2f - 6f), p => Color.Lerp(Palette.Lighten(Palette.HeroBlue, 0.35f), Palette.HeroBlueDark, p.Y / s));
        c.Fill(Ring(centre, s / 2f - 8f, 4f), Palette.UiButtonBorder);
        c.Fill(Circle(centre - new Vector2(s * 0.12f, s * 0.14f), s * 0.12f), Color.White.WithAlpha(0.35f));
        return c.ToSprite("JoystickHandle");
    }

    /// <summary>The pause button: two bars on a round face.</summary>
    public static Sprite Pause()
    {
        int s = SmallIconSize;
        var c = ButtonFace(s);
        c.Fill(RoundedRect(P(s, 0.33f, 0.28f), P(s, 0.45f, 0.72f), s * 0.03f), Palette.UiIcon);
        c.Fill(RoundedRect(P(s, 0.55f, 0.28f), P(s, 0.67f, 0.72f), s * 0.03f), Palette.UiIcon);
        return c.ToSprite("Pause");
    }

    public static Sprite LeftArrow() => Arrow("LeftArrow", -1f);

    public static Sprite RightArrow() => Arrow("RightArrow", 1f);

    private static Sprite Arrow(string name, float direction)
    {
        int s = SmallIconSize;
        var c = ButtonFace(s);
        float x0 = 0.5f - 0.12f * direction;
        float x1 = 0.5f + 0.14f * direction;
        var chevron = Union(Line(P(s, x0, 0.28f), P(s, x1, 0.5f), s * 0.1f), Line(P(s, x1, 0.5f), P(s, x0, 0.72f), s * 0.1f));
        c.Fill(chevron, Palette.UiIcon);
        return c.ToSprite(name);
    }

    private static Vector2 P(int size, float x, float y) => new(x * size, y * size);
}
