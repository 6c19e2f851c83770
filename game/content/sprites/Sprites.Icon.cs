using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using static Ironshift.Game.Content.SpriteCanvas;

namespace Ironshift.Game.Content;

public static partial class Sprites
{
    /// <summary>Side of the application icon, the size desktops ask for most.</summary>
    public const int IconSize = 256;

    /// <summary>
    /// The game's icon for the desktop (the release's ironshift.png): the robot's head in the hero's orange on a dark
    /// rounded square, with the cyan eyes it has in the game, and two arcs for the shift between forms.
    /// </summary>
    public static Sprite GameIcon()
    {
        int s = IconSize;
        var c = new SpriteCanvas(s, s);
        c.Fill(RoundedRect(P(s, 0.03f, 0.03f), P(s, 0.97f, 0.97f), s * 0.2f),
            p => Color.Lerp(Palette.Lighten(Palette.UiButton, 0.18f), Palette.UiButton, p.Y / s));
        c.Fill(Arc(P(s, 0.5f, 0.52f), s * 0.4f, s * 0.05f, 200f, 340f), Palette.UiButtonBorder);
        c.Fill(Arc(P(s, 0.5f, 0.52f), s * 0.4f, s * 0.05f, 20f, 160f), Palette.UiButtonBorder);
        c.Fill(RoundedRect(P(s, 0.27f, 0.26f), P(s, 0.73f, 0.74f), s * 0.08f), Palette.HeroOrange);
        c.Fill(RoundedRect(P(s, 0.33f, 0.4f), P(s, 0.67f, 0.54f), s * 0.04f), Palette.UiButton);
        c.Fill(Circle(P(s, 0.42f, 0.47f), s * 0.035f), Palette.UiExperience);
        c.Fill(Circle(P(s, 0.58f, 0.47f), s * 0.035f), Palette.UiExperience);
        c.Fill(RoundedRect(P(s, 0.4f, 0.62f), P(s, 0.6f, 0.66f), s * 0.015f), Palette.UiButton);
        c.Fill(RoundedRect(P(s, 0.47f, 0.16f), P(s, 0.53f, 0.26f), s * 0.02f), Palette.HeroOrange);
        return c.ToSprite("GameIcon");
    }
}
