using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>The few plain shapes the in-level HUD draws with: round buttons, the joystick ring, the padlock over a
/// locked power and the red edge of the hit warning. Made once, shared by every copy of the scene.</summary>
internal static class HudSprites
{
    private const int Size = 64;

    public static Sprite Circle { get; } = Sprite.Create("Circle", Size, Size, (x, y) => Disc(x, y, 0f, 1f, Color.White));

    public static Sprite Ring { get; } = Sprite.Create("Ring", Size, Size, (x, y) => Disc(x, y, 0.78f, 1f, Color.White));

    public static Sprite Lock { get; } = Sprite.Create("Lock", Size, Size, PaintLock);

    public static Sprite Vignette { get; } = Sprite.Create("Vignette", Size, Size, (x, y) =>
    {
        float dx = (x + 0.5f) / Size * 2f - 1f;
        float dy = (y + 0.5f) / Size * 2f - 1f;
        float edge = Math.Clamp((MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) - 0.55f) / 0.45f, 0f, 1f);
        return new Color(1f, 0.08f, 0.05f, edge * edge * 0.8f);
    });

    // Coverage of a ring between two radii (fractions of the half size), smoothed over a pixel at each edge.
    private static Color Disc(int x, int y, float inner, float outer, Color colour)
    {
        float r = Radius(x, y);
        float a = Math.Clamp((outer - r) * Size / 2f, 0f, 1f) * (inner <= 0f ? 1f : Math.Clamp((r - inner) * Size / 2f, 0f, 1f));
        return colour with { A = colour.A * a };
    }

    private static float Radius(int x, int y)
    {
        float dx = (x + 0.5f) / Size * 2f - 1f;
        float dy = (y + 0.5f) / Size * 2f - 1f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // A padlock on a dark disc: the shackle is a ring's upper half, the body a rounded block with a keyhole.
    private static Color PaintLock(int x, int y)
    {
        var back = Disc(x, y, 0f, 1f, Palette.UiPanel);
        float u = (x + 0.5f) / Size;
        float v = (y + 0.5f) / Size;
        bool body = u > 0.3f && u < 0.7f && v > 0.46f && v < 0.78f;
        float sx = (u - 0.5f) / 0.15f;
        float sy = (v - 0.46f) / 0.17f;
        float shackle = MathF.Sqrt(sx * sx + sy * sy);
        bool arch = v < 0.47f && shackle > 0.7f && shackle < 1.05f;
        bool keyhole = MathF.Abs(u - 0.5f) < 0.035f && v > 0.56f && v < 0.68f;
        if ((body && !keyhole) || arch)
        {
            return Palette.UiLock;
        }
        return back;
    }
}
