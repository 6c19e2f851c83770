/*
 * Pins down the numbers behind Image fills, Slider values and Sprite pixels. Most tests place one
 * widget on a fresh UIRig, write a property and read back the clamped value or the resulting
 * geometry; the slider drag goes through the UI system's pointer calls instead. Rectangles are
 * measured from the top-left with y growing downwards, which decides what the top and bottom fill
 * origins mean.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// NaN has its own case because comparisons with it are false, so an ordinary clamp would let
    /// it through; here it must read as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Image_FillAmount_IsClampedToZeroOne(float written, float read)
    {
        var rig = new UIRig();
        var image = rig.Widget("Overlay", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;

        image.fillAmount = written;

        Assert.Equal(read, image.fillAmount);
    }

    [Fact]
    public void Image_CooldownFill_ReadsExactlyOneAfterTwoSeconds()
    {
        // A cooldown overlay adds frame time x 0.5 each frame and frees its button on exactly 1.
        var rig = new UIRig();
        var overlay = rig.Widget("Overlay", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        overlay.fillMethod = FillMethod.Radial360;
        overlay.fillAmount = 0f;
        int frames = 0;
        // The exact comparison can end the loop only because fillAmount clamps at 1. Each frame
        // adds 1/120, so 120 frames should fill it, but float rounding may leave the sum just
        // short and need a 121st. The 1000-frame cap stops a broken clamp from hanging the test.
        while (overlay.fillAmount != 1f && frames < 1000)
        {
            overlay.fillAmount += (1f / 60f) * 0.5f;
            frames++;
        }

        Assert.InRange(frames, 120, 121);
    }

    /// <summary>
    /// A quarter of the 100 by 50 bar is 25 wide or 12.5 high. Filling from the right starts at x =
    /// 100 - 25 = 75, and from the bottom at y = 50 - 12.5 = 37.5.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, Image.FillOriginLeft, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, Image.FillOriginRight, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, Image.FillOriginBottom, 0f, 37.5f, 100f, 12.5f)]
    [InlineData(FillMethod.Vertical, Image.FillOriginTop, 0f, 0f, 100f, 12.5f)]
    public void Image_LinearFill_CoversThePartFromItsOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var rig = new UIRig();
        var image = rig.Widget("Bar", Vector2.Zero, Vector2.Zero, new Vector2(100, 50)).GetComponent<Image>()!;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;

        image.GetLinearFill(image.Rect, out var drawn, out var uv);

        Assert.Equal(new Rect(x, y, w, h), drawn);
        // The texture area shrinks by the same fraction along the fill axis, so the sprite is cut
        // off rather than squeezed.
        Assert.Equal(0.25f, method == FillMethod.Horizontal ? uv.Width : uv.Height);
    }

    [Fact]
    public void Image_RadialFill_QuarterFromTopClockwise_IsTheTopRightWedge()
    {
        var rig = new UIRig();
        var image = rig.Widget("Cooldown", Vector2.Zero, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = Image.RadialOriginTop;
        image.fillAmount = 0.25f;
        Span<Vector2> points = stackalloc Vector2[Image.RadialFillMaxPoints];

        // The result is the number of points written to the span: the centre first, then the
        // outline clockwise. A quarter turn from the top middle passes the top-right corner, which
        // needs its own point, and ends at the right middle, making four.
        int n = image.GetRadialFill(image.Rect, points);

        Assert.Equal(4, n);
        Assert.Equal(new Vector2(50, 50), points[0]);
        AssertNear(new Vector2(50, 0), points[1]);
        AssertNear(new Vector2(100, 0), points[2]);
        AssertNear(new Vector2(100, 50), points[3]);

        image.fillAmount = 1f;
        Assert.Equal(Image.RadialFillMaxPoints, image.GetRadialFill(image.Rect, points));
        image.fillAmount = 0f;
        Assert.Equal(0, image.GetRadialFill(image.Rect, points));
    }

    [Fact]
    public void Image_PreserveAspect_FitsTheSpriteCentred()
    {
        var rig = new UIRig();
        var image = rig.Widget("Icon", Vector2.Zero, Vector2.Zero, new Vector2(200, 100)).GetComponent<Image>()!;
        image.sprite = new Sprite("square", 8, 8);
        image.preserveAspect = true;

        // The square sprite grows to the smaller side, 100 by 100, and the spare width is split
        // evenly: (200 - 100) / 2 = 50 on the left.
        Assert.Equal(new Rect(50, 0, 100, 100), image.GetDrawRect(image.Rect));
    }

    [Fact]
    public void Image_OverrideSprite_IsDrawnInsteadOfTheSprite()
    {
        var rig = new UIRig();
        var image = rig.Widget("Kick", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        var icon = new Sprite("kick", 4, 4);
        var lockMark = new Sprite("lock", 4, 4);
        image.sprite = icon;

        image.overrideSprite = lockMark;
        Assert.Same(lockMark, image.activeSprite);
        image.overrideSprite = null;
        Assert.Same(icon, image.activeSprite);
    }

    [Theory]
    [InlineData(90f, -3f, 0f, 0f)]    // time ran out: the bar shows empty, never negative
    [InlineData(90f, 45f, 45f, 0.5f)]
    [InlineData(90f, 200f, 90f, 1f)]
    [InlineData(0f, 5f, 0f, 0f)]      // an empty range reads as its minimum
    public void Slider_Value_IsClampedAndDrivesTheFill(float max, float written, float read, float fill)
    {
        var rig = new UIRig();
        var bar = rig.Widget("Timer", Vector2.Zero, Vector2.Zero, new Vector2(400, 20));
        var fillObject = rig.Widget("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, bar.Transform);
        var fillRect = fillObject.GetComponent<RectTransform>()!.Stretch();
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fillRect;

        // The maximum goes first because a written value is clamped to the range in force at that
        // moment.
        slider.maxValue = max;
        slider.value = written;

        Assert.Equal(read, slider.value);
        Assert.Equal(fill, slider.normalizedValue, 0.0001f);
        // At 45 of 90 the fill is half of the 400-wide bar, 200. With a maximum of 0 the range is
        // empty, and the fill must be 0 rather than the result of a division by zero.
        Assert.Equal(400f * fill, fillRect.Rect.Width, 0.01f);
    }

    [Fact]
    public void Slider_LoweredMaximum_ReclampsTheValueAndNotifies()
    {
        var rig = new UIRig();
        var slider = rig.Widget("Power", Vector2.Zero, Vector2.Zero, new Vector2(100, 10)).AddComponent<Slider>();
        slider.wholeNumbers = true;
        slider.maxValue = 10f;
        var seen = new List<float>();
        // Listening starts after the range is set, so only the two writes below are recorded: 7.6
        // rounds to 8, then the lowered maximum pulls it to 4.
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = 7.6f;
        slider.maxValue = 4f;

        Assert.Equal([8f, 4f], seen);
    }

    [Fact]
    public void Slider_Interactable_DragSetsTheValue()
    {
        var rig = new UIRig();
        var slider = rig.Widget("Volume", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40)).AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.interactable = true;

        // The slider spans x 100 to 300, so pressing at 150 is a quarter along. Dragging to 250
        // gives (250 - 100) / 200 = 0.75, which is 7.5 on a range of 10.
        rig.UI.PointerDown(0, rig.Screen(new Vector2(150, 120)));
        rig.UI.PointerDrag(0, rig.Screen(new Vector2(250, 120)));

        Assert.Equal(7.5f, slider.value, 0.001f);
    }

    [Fact]
    public void Sprite_Create_PaintsEveryPixelTopRowFirst()
    {
        var sprite = Sprite.Create("split", 2, 2, (x, y) => y == 0 ? Color.Red : new Color(0, 0, 1, 0.5f));

        // Pixels holds four bytes each, red, green, blue, alpha, row after row. In a sprite two
        // pixels wide the second row therefore starts at byte 8, and an alpha of 0.5 is stored as
        // 128.
        Assert.Equal([255, 0, 0, 255], sprite.Pixels[..4]);
        Assert.Equal([0, 0, 255, 128], sprite.Pixels[8..12]);
        int version = sprite.Version;
        sprite.SetPixel(1, 1, Color.White);
        sprite.Apply();
        Assert.NotEqual(version, sprite.Version);
        Assert.NotEqual(new Sprite("other", 1, 1).Id, sprite.Id);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 5000)]
    public void Sprite_BadSize_IsRefused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", width, height));
    }

    /// <summary>
    /// Compares each coordinate within 0.01, for computed outline points that may carry float
    /// error.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
    }
}
