namespace Ironshift.Desktop.Rendering;

/// <summary>
/// The wholly transparent middle of a sprite, band by band of rows: a frame drawn over the whole screen (the red
/// warning round the edges when the player is hit) is mostly clear texels, and a software rasterizer blends every
/// pixel of a quad, clear or not. Drawing only each band's two ends leaves the picture as it was: a clear texel
/// blends to exactly what is under it, and each hole stays a texel clear of anything the filter could reach.
/// </summary>
internal sealed class SpriteHoles
{
    /// <summary>Rows of texels in a band: fine enough to follow a rounded inner edge, coarse enough to stay a few quads.</summary>
    public const int BandRows = 8;

    /// <summary>A hole narrower than this share of the sprite's width is not worth the extra quads.</summary>
    private const float MinHoleShare = 0.25f;

    /// <summary>Per band, the first clear column and the end of the clear run (equal when the band has no hole).</summary>
    private readonly (int from, int to)[] _bands;

    private SpriteHoles((int, int)[] bands, int width, int height)
    {
        _bands = bands;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>True when some band has a hole worth leaving out.</summary>
    public bool Any => Array.Exists(_bands, b => b.to > b.from);

    public int BandCount => _bands.Length;

    /// <summary>Band <paramref name="band"/>'s rows and its hole's columns (an empty hole when it has none).</summary>
    public void Band(int band, out int top, out int bottom, out int holeFrom, out int holeTo)
    {
        top = band * BandRows;
        bottom = Math.Min(Height, top + BandRows);
        (holeFrom, holeTo) = _bands[band];
    }

    /// <summary>Finds the holes of an RGBA picture of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static SpriteHoles Find(byte[] rgba, int width, int height)
    {
        int bands = (height + BandRows - 1) / BandRows;
        var result = new (int, int)[bands];
        var clear = new bool[width];
        for (int b = 0; b < bands; b++)
        {
            // The band's rows and one more on each side, which the filter reaches from the band's edge.
            int top = Math.Max(0, b * BandRows - 1), bottom = Math.Min(height, (b + 1) * BandRows + 1);
            for (int x = 0; x < width; x++)
            {
                bool allClear = true;
                for (int y = top; y < bottom && allClear; y++)
                {
                    allClear = rgba[(y * width + x) * 4 + 3] == 0;
                }
                clear[x] = allClear;
            }
            int bestFrom = 0, bestTo = 0;
            for (int x = 0; x < width;)
            {
                if (!clear[x])
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < width && clear[x])
                {
                    x++;
                }
                if (x - start > bestTo - bestFrom)
                {
                    (bestFrom, bestTo) = (start, x);
                }
            }
            // A texel in from each end of the run, for the same reach of the filter.
            bestFrom++;
            bestTo--;
            result[b] = bestTo - bestFrom >= width * MinHoleShare ? (bestFrom, bestTo) : (0, 0);
        }
        return new SpriteHoles(result, width, height);
    }

    /// <summary>
    /// The texels of an RGBA picture that can show, as a rectangle (<paramref name="x0"/>, <paramref name="y0"/>) to
    /// (<paramref name="x1"/>, <paramref name="y1"/>), ends excluded: the box round every texel that is not wholly
    /// clear, one more texel each way for the filter's reach. False when every texel is clear. An icon drawn only over
    /// this box is the same picture with its clear margins left out, which a software rasterizer would blend too.
    /// </summary>
    public static bool FindInk(byte[] rgba, int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = width;
        y0 = height;
        x1 = -1;
        y1 = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                if (rgba[row + x * 4 + 3] == 0)
                {
                    continue;
                }
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }
        if (x1 < 0)
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = Math.Max(0, x0 - 1);
        y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(width, x1 + 2);
        y1 = Math.Min(height, y1 + 2);
        return true;
    }
}
