using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using static Ironshift.Game.Content.SpriteCanvas;

namespace Ironshift.Game.Content;

public static partial class Sprites
{
    // ---- Bars and frames ------------------------------------------------------------------------------

    /// <summary>A bar's dark track with a light edge; nine-slice so it stretches to any length.</summary>
    public static Sprite BarBackground()
    {
        var c = new SpriteCanvas(BarWidth, BarHeight);
        var box = RoundedRect(new Vector2(1f), new Vector2(BarWidth - 1f, BarHeight - 1f), BarHeight / 2f - 1f);
        c.Fill(box, Palette.UiBarBack);
        c.Fill(Outline(Grow(box, -1.5f), 3f), Palette.UiButtonBorder.WithAlpha(0.7f));
        var sprite = c.ToSprite("BarBackground");
        sprite.Border = new SpriteBorder(BarBorder, 0, BarBorder, 0);
        return sprite;
    }

    /// <summary>A bar's fill: white with a soft top highlight, for the UI to tint (health green, time yellow...).</summary>
    public static Sprite BarFill()
    {
        var c = new SpriteCanvas(BarWidth, BarHeight);
        var box = RoundedRect(new Vector2(5f), new Vector2(BarWidth - 5f, BarHeight - 5f), BarHeight / 2f - 5f);
        c.Fill(box, p => Color.Lerp(Color.White, new Color(0.78f, 0.78f, 0.78f), (p.Y - 5f) / (BarHeight - 10f)));
        c.Fill(RoundedRect(new Vector2(12f, 8f), new Vector2(BarWidth - 12f, 14f), 3f), Color.White.WithAlpha(0.6f));
        var sprite = c.ToSprite("BarFill");
        sprite.Border = new SpriteBorder(BarBorder, 0, BarBorder, 0);
        return sprite;
    }

    /// <summary>A dialog panel: a dark translucent rounded rectangle with a bright frame; nine-slice.</summary>
    public static Sprite Panel() => Frame("Panel", PanelSize, PanelSize, Palette.UiPanel, Palette.UiPanelBorder, 28f, 5f);

    /// <summary>A menu button's frame: a rounded rectangle with a lighter rim; nine-slice.</summary>
    public static Sprite ButtonFrame() => Frame("ButtonFrame", PanelSize, 96, Palette.UiButton, Palette.UiButtonBorder, 24f, 4f);

    private static Sprite Frame(string name, int width, int height, Color fill, Color border, float radius, float line)
    {
        var c = new SpriteCanvas(width, height);
        var box = RoundedRect(new Vector2(2f), new Vector2(width - 2f, height - 2f), radius);
        c.Fill(box, p => Color.Lerp(Palette.Lighten(fill, 0.08f), fill, p.Y / height));
        c.Fill(Outline(Grow(box, -line / 2f), line), border);
        c.Fill(Outline(Grow(box, -line - 4f), 1.5f), border.WithAlpha(0.3f));
        var sprite = c.ToSprite(name);
        sprite.Border = new SpriteBorder(PanelBorder, PanelBorder, PanelBorder, PanelBorder);
        return sprite;
    }

    /// <summary>A red glow round the screen's edges, shown over the game when the player is hit. Its pixels are the
    /// frame gradient it carries, so the window draws it as shaded geometry round the screen's edges.</summary>
    public static Sprite HitWarning()
    {
        const int W = 256;
        const int H = 144;
        var glow = new FrameGradient(Palette.BloodRed.WithAlpha(0.75f), inset: 26f, cornerRadius: 30f);
        var c = new SpriteCanvas(W, H);
        c.Fill(p => -1f, p => glow.Colour.WithAlpha(glow.Colour.A * glow.StrengthAt(p, W, H)));
        return c.ToSprite("HitWarning").PaintedFrom(glow);
    }

    // ---- Form icons and points ----------------------------------------------------------------------

    /// <summary>The robot form: a helmeted head with a glowing visor over broad shoulders.</summary>
    public static Sprite FormRobot()
    {
        int s = FormIconSize;
        var c = new SpriteCanvas(s, s);
        var shoulders = RoundedRect(P(s, 0.14f, 0.64f), P(s, 0.86f, 0.92f), s * 0.08f);
        var head = RoundedRect(P(s, 0.3f, 0.2f), P(s, 0.7f, 0.62f), s * 0.08f);
        c.Fill(Grow(Union(shoulders, head), s * 0.03f), Color.Black.WithAlpha(0.45f));
        c.Fill(shoulders, Palette.HeroOrange);
        c.Fill(head, Palette.HeroBlue);
        c.Fill(RoundedRect(P(s, 0.36f, 0.36f), P(s, 0.64f, 0.46f), s * 0.03f), Palette.HeroGlow);
        c.Fill(Line(P(s, 0.62f, 0.2f), P(s, 0.68f, 0.06f), s * 0.04f), Palette.HeroSteel);
        c.Fill(RoundedRect(P(s, 0.44f, 0.7f), P(s, 0.56f, 0.86f), s * 0.03f), Palette.HeroGlow);
        return c.ToSprite("FormRobot");
    }

    /// <summary>The beast form: a cat's head with pointed ears and glowing eyes.</summary>
    public static Sprite FormBeast()
    {
        int s = FormIconSize;
        var c = new SpriteCanvas(s, s);
        var head = Union(RoundedRect(P(s, 0.18f, 0.3f), P(s, 0.82f, 0.82f), s * 0.2f),
            Union(Polygon(P(s, 0.2f, 0.44f), P(s, 0.24f, 0.1f), P(s, 0.46f, 0.32f)),
                  Polygon(P(s, 0.8f, 0.44f), P(s, 0.76f, 0.1f), P(s, 0.54f, 0.32f))));
        c.Fill(Grow(head, s * 0.03f), Color.Black.WithAlpha(0.45f));
        c.Fill(head, Palette.HeroBlue);
        c.Fill(Polygon(P(s, 0.26f, 0.36f), P(s, 0.27f, 0.18f), P(s, 0.4f, 0.32f)), Palette.HeroOrange);
        c.Fill(Polygon(P(s, 0.74f, 0.36f), P(s, 0.73f, 0.18f), P(s, 0.6f, 0.32f)), Palette.HeroOrange);
        c.Fill(Polygon(P(s, 0.28f, 0.5f), P(s, 0.44f, 0.54f), P(s, 0.3f, 0.58f)), Palette.HeroGlow);
        c.Fill(Polygon(P(s, 0.72f, 0.5f), P(s, 0.56f, 0.54f), P(s, 0.7f, 0.58f)), Palette.HeroGlow);
        c.Fill(RoundedRect(P(s, 0.36f, 0.66f), P(s, 0.64f, 0.76f), s * 0.04f), Palette.HeroJoint);
        return c.ToSprite("FormBeast");
    }

    /// <summary>The car form: a low sports car from the side with orange stripe and big wheels.</summary>
    public static Sprite FormCar()
    {
        int s = FormIconSize;
        var c = new SpriteCanvas(s, s);
        var body = Union(RoundedRect(P(s, 0.06f, 0.46f), P(s, 0.94f, 0.7f), s * 0.07f),
            Polygon(P(s, 0.26f, 0.48f), P(s, 0.38f, 0.3f), P(s, 0.66f, 0.3f), P(s, 0.8f, 0.48f)));
        c.Fill(Grow(body, s * 0.03f), Color.Black.WithAlpha(0.45f));
        c.Fill(body, Palette.HeroBlue);
        c.Fill(Polygon(P(s, 0.34f, 0.46f), P(s, 0.42f, 0.35f), P(s, 0.64f, 0.35f), P(s, 0.72f, 0.46f)), Palette.CarGlass);
        c.Fill(RoundedRect(P(s, 0.08f, 0.54f), P(s, 0.92f, 0.59f), s * 0.02f), Palette.HeroOrange);
        foreach (float x in new[] { 0.27f, 0.74f })
        {
            c.Fill(Circle(P(s, x, 0.72f), s * 0.12f), Palette.Tyre);
            c.Fill(Circle(P(s, x, 0.72f), s * 0.05f), Palette.HeroOrange);
        }
        return c.ToSprite("FormCar");
    }

    /// <summary>A gold star for points and rewards.</summary>
    public static Sprite Star()
    {
        int s = SmallIconSize;
        var c = new SpriteCanvas(s, s);
        var star = SpriteCanvas.Star(P(s, 0.5f, 0.53f), s * 0.44f, s * 0.19f);
        c.Fill(Grow(star, s * 0.03f), Palette.Darken(Palette.UiStar, 0.55f));
        c.Fill(star, p => Color.Lerp(Palette.Lighten(Palette.UiStar, 0.4f), Palette.Darken(Palette.UiStar, 0.15f), p.Y / s));
        return c.ToSprite("Star");
    }
}
