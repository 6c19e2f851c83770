/*
 * Paints the UI sprites and checks their pixels directly, without showing them on a screen. Paint
 * looks up an entry of Sprites.All by name and runs its paint function, so a test case works on a
 * sprite of its own. The theories cover size, see-through corners and soft edges, the borders of
 * stretched sprites, and the contrast of the power buttons. One fact covers the list itself, on
 * whose unique names Paint depends.
 */
using Ironshift.Game.Content;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Content;

public class SpriteTests
{
    // (name, width, height, a point inside the drawing as fractions, whether the corners are see-through)
    [Theory]
    [InlineData("Whack", 160, 160, 0.5f, 0.5f, true)]
    [InlineData("Kick", 160, 160, 0.5f, 0.5f, true)]
    [InlineData("Stomp", 160, 160, 0.5f, 0.3f, true)]
    [InlineData("Crouching", 160, 160, 0.5f, 0.5f, true)]
    [InlineData("Fire", 160, 160, 0.5f, 0.5f, true)]
    [InlineData("FireMissile", 160, 160, 0.5f, 0.5f, true)]
    [InlineData("CooldownOverlay", 160, 160, 0.5f, 0.5f, true)]
    [InlineData("Lock", 96, 96, 0.5f, 0.75f, true)]
    [InlineData("JoystickBase", 256, 256, 0.5f, 0.5f, true)]
    [InlineData("JoystickHandle", 128, 128, 0.5f, 0.5f, true)]
    [InlineData("Pause", 96, 96, 0.4f, 0.5f, true)]
    [InlineData("LeftArrow", 96, 96, 0.5f, 0.5f, true)]
    [InlineData("RightArrow", 96, 96, 0.5f, 0.5f, true)]
    [InlineData("BarBackground", 256, 40, 0.5f, 0.5f, true)]
    [InlineData("BarFill", 256, 40, 0.5f, 0.5f, true)]
    [InlineData("Panel", 256, 256, 0.5f, 0.5f, true)]
    [InlineData("ButtonFrame", 256, 96, 0.5f, 0.5f, true)]
    [InlineData("FormRobot", 128, 128, 0.5f, 0.4f, true)]
    [InlineData("FormBeast", 128, 128, 0.5f, 0.6f, true)]
    [InlineData("FormCar", 128, 128, 0.5f, 0.6f, true)]
    [InlineData("Star", 96, 96, 0.5f, 0.5f, true)]
    [InlineData("HitWarning", 256, 144, 0.01f, 0.5f, false)]
    public void Sprite_HasItsSize_PaintsItsIcon_AndAntiAliasesItsEdges(string name, int width, int height, float x, float y, bool clearCorners)
    {
        var sprite = Paint(name);
        Assert.Equal(name, sprite.Name);
        Assert.Equal(width, sprite.Width);
        Assert.Equal(height, sprite.Height);
        // The fractions are scaled and cut to whole pixels: Stomp's 0.5 and 0.3 on 160 x 160 read
        // pixel (80, 48). A fraction of 1 would land one past the last column or row.
        Assert.True(sprite.GetPixel((int)(x * width), (int)(y * height)).A > 0.3f, $"{name} is empty where its icon is");
        if (clearCorners)
        {
            // The alpha must be exactly zero, so even a faint edge that reaches a corner fails.
            // Two opposite corners stand in for the four.
            Assert.Equal(0f, sprite.GetPixel(0, 0).A);
            Assert.Equal(0f, sprite.GetPixel(width - 1, height - 1).A);
        }
        // Edges blend over a pixel instead of stepping from clear to solid.
        int partial = 0;
        // A pixel takes four values with alpha last, so starting at 3 and stepping by 4 reads
        // alpha alone.
        for (int i = 3; i < sprite.Pixels.Length; i += 4)
        {
            if (sprite.Pixels[i] is > 0 and < 255)
            {
                partial++;
            }
        }
        // The limit grows with the sprite's outline, not its area: a 160 x 160 sprite needs more
        // than 80 such pixels, the 256 x 144 warning more than 100.
        Assert.True(partial > (width + height) / 4, $"{name} has only {partial} partly covered pixels");
    }

    [Fact]
    public void Sprites_All_ListsEachNameOnce_AndEachPaintsAFreshSprite()
    {
        // A repeated name would also break Paint, as Single throws when two entries match.
        Assert.Equal(Sprites.All.Count, Sprites.All.Select(e => e.name).Distinct().Count());
        var (_, paint) = Sprites.All[0];
        var a = paint();
        var b = paint();
        // Two calls must give separate objects with separate Ids, yet the same pixels: painting
        // may neither cache its result nor vary from call to call.
        Assert.NotSame(a, b);
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(a.Pixels, b.Pixels);
    }

    [Theory]
    [InlineData("Panel", Sprites.PanelBorder, Sprites.PanelBorder)]
    [InlineData("ButtonFrame", Sprites.PanelBorder, Sprites.PanelBorder)]
    [InlineData("BarBackground", Sprites.BarBorder, 0)]
    [InlineData("BarFill", Sprites.BarBorder, 0)]
    public void StretchedSprites_HaveNineSliceBorders(string name, int side, int topBottom)
    {
        // The bars pass 0 for topBottom, so they keep only their two ends from stretching, while
        // the panel and the button frame keep all four sides.
        var border = Paint(name).Border;
        Assert.Equal(new SpriteBorder(side, topBottom, side, topBottom), border);
    }

    /// <summary>
    /// One near-white and one dark pixel anywhere on the sprite are enough to pass. The test does
    /// not check how many there are or where they lie.
    /// </summary>
    [Theory]
    [InlineData("Whack")]
    [InlineData("Kick")]
    [InlineData("Stomp")]
    [InlineData("Crouching")]
    public void PowerButton_HasALightIconOnADarkFace(string name)
    {
        var sprite = Paint(name);
        bool light = false;
        bool dark = false;
        for (int y = 0; y < sprite.Height; y++)
        {
            for (int x = 0; x < sprite.Width; x++)
            {
                var c = sprite.GetPixel(x, y);
                // Clear and half-covered pixels are left out, because a clear pixel that stores
                // black would otherwise count as dark.
                if (c.A < 0.85f)
                {
                    continue;
                }
                // A plain average of the channels: (0.2, 0.25, 0.15) gives 0.2 and counts as dark,
                // while pure yellow gives 0.67 and counts as neither.
                float l = (c.R + c.G + c.B) / 3f;
                light |= l > 0.9f;
                dark |= l < 0.25f;
            }
        }
        Assert.True(light && dark, $"{name}: light {light}, dark {dark}");
    }

    /// <summary>
    /// Single throws on a missing name as well as on a repeated one, so a sprite that is renamed in
    /// the list fails its cases here.
    /// </summary>
    private static Sprite Paint(string name) => Sprites.All.Single(e => e.name == name).paint();
}
