/*
 * Checks the clear stretches SpriteHoles.Find lets a sprite leave out, one to a band of rows, on
 * small RGBA pictures made in memory. The assertions read alpha from the same array that was
 * searched, so the picture itself decides whether a hole is right. A band whose right end is not
 * past its left has no hole.
 */
using Ironshift.Desktop.Rendering;

namespace Ironshift.Desktop.Tests;

public class SpriteHolesTests
{
    /// <summary>A frame: opaque red <paramref name="border"/> texels wide round a clear middle, with one opaque dot in it.</summary>
    private static byte[] Frame(int w, int h, int border, (int x, int y)? dot = null)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // With no dot given, the comparison is false for every texel. Red is 200 in clear
                // texels too, so alpha alone tells clear from opaque.
                bool edge = x < border || y < border || x >= w - border || y >= h - border || (x, y) == dot;
                rgba[(y * w + x) * 4] = 200;
                rgba[(y * w + x) * 4 + 3] = (byte)(edge ? 255 : 0);
            }
        }
        return rgba;
    }

    [Theory]
    [InlineData(64, 48, 6, null, null)]
    [InlineData(64, 48, 6, 40, 20)]
    [InlineData(30, 20, 2, null, null)]
    public void Holes_CoverOnlyClearTexels_WithATexelToSpare_AndLeaveTheBorderBandsWhole(int w, int h, int border, int? dotX, int? dotY)
    {
        (int, int)? dot = dotX is int x0 ? (x0, dotY!.Value) : null;
        var rgba = Frame(w, h, border, dot);
        var holes = SpriteHoles.Find(rgba, w, h);
        Assert.True(holes.Any, "a frame round a clear middle should have holes");
        for (int b = 0; b < holes.BandCount; b++)
        {
            holes.Band(b, out int top, out int bottom, out int from, out int to);
            if (to <= from)
            {
                continue;
            }
            // Every texel the hole leaves out, and the filter's reach of one texel round it, is clear.
            for (int y = Math.Max(0, top - 1); y < Math.Min(h, bottom + 1); y++)
            {
                // The right end is exclusive, so column "to" is already the neighbour: for a hole
                // 7..40, columns 6 to 40 are checked.
                for (int x = from - 1; x <= to; x++)
                {
                    Assert.True(rgba[(y * w + x) * 4 + 3] == 0, $"band {b}: texel ({x}, {y}) is not clear but lies in or next to the hole {from}..{to}");
                }
            }
        }
        holes.Band(0, out _, out _, out int f0, out int t0);
        Assert.True(t0 <= f0, "the top band holds the border and must be drawn whole");
        int middle = holes.BandCount / 2;
        holes.Band(middle, out _, out _, out int fm, out int tm);
        Assert.True(tm - fm >= w / 4, "a middle band should leave most of its clear run out");
    }

    [Fact]
    public void AnOpaquePicture_HasNoHoles()
    {
        // A border of 20 leaves no middle in 40 texels: each x is either below 20 or at least 20.
        var holes = SpriteHoles.Find(Frame(40, 40, 20), 40, 40);
        Assert.False(holes.Any);
    }
}
