using System.Numerics;
using Ironshift.Platform.Core;
using Raylib_cs;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>A saved frame read back as RGBA pixels, with helpers to ask what colour stands where.</summary>
internal sealed class Shot
{
    /// <summary>Where every screenshot is copied for people to look at.</summary>
    public const string ReviewFolder = "/tmp/ironshift-shots";

    private readonly byte[] _rgba;

    private Shot(string path, int width, int height, byte[] rgba)
    {
        Path = path;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="engine"/> in the window and saves the last one as <paramref name="name"/>.png.</summary>
    public static Shot Take(DesktopWindow window, Engine engine, string name, int frames = 20)
    {
        // A folder of this test run's own: two suites running at once on one machine (a shared CI box, several
        // checkouts) would otherwise write and read each other's shots of the same name between saving and loading.
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironshift-desktop-tests", $"shots-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, name + ".png");
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        for (int i = 0; i < frames; i++)
        {
            window.RunFrame(engine, screenshotPath: i == frames - 1 ? path : null);
        }
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        try
        {
            Directory.CreateDirectory(ReviewFolder);
            File.Copy(path, System.IO.Path.Combine(ReviewFolder, name + ".png"), overwrite: true);
        }
        catch (IOException)
        {
            // The review copy is a convenience; a busy folder must not fail the test.
        }
        var shot = Load(path);
        // Read into memory: the run's own copy can go, so the runs' folders do not pile up pictures.
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        return shot;
    }

    public static unsafe Shot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"could not read {path}");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        var shot = new Shot(path, image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return shot;
    }

    public Color At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public Color At(Vector2 p) => At((int)p.X, (int)p.Y);

    /// <summary>The average colour of a square of side 2r+1 around a point (smooths edges and noise).</summary>
    public Color Average(Vector2 centre, int r = 3)
    {
        float red = 0, green = 0, blue = 0;
        int n = 0;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                var c = At((int)centre.X + dx, (int)centre.Y + dy);
                red += c.R;
                green += c.G;
                blue += c.B;
                n++;
            }
        }
        return new Color(red / n, green / n, blue / n);
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture holds: a blank frame has one or two.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4 * 7)
        {
            seen.Add((_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | (_rgba[i + 2] >> 3));
        }
        return seen.Count;
    }

    /// <summary>Of every <paramref name="step"/>-th pixel each way, how many differ from <paramref name="other"/>'s by more
    /// than a little (the channels' differences summed).</summary>
    public int Differing(Shot other, int step)
    {
        int n = 0;
        for (int y = 0; y < Math.Min(Height, other.Height); y += step)
        {
            for (int x = 0; x < Math.Min(Width, other.Width); x += step)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.05f)
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Against <paramref name="other"/>, every pixel: the largest difference of any channel (of 255), where it
    /// was, and how many pixels differ by more than <paramref name="tolerance"/>.</summary>
    public (int Worst, (int X, int Y) At, int Over) Stray(Shot other, int tolerance)
    {
        int worst = 0, over = 0;
        (int, int) at = (0, 0);
        for (int y = 0; y < Math.Min(Height, other.Height); y++)
        {
            for (int x = 0; x < Math.Min(Width, other.Width); x++)
            {
                int i = (y * Width + x) * 4, j = (y * other.Width + x) * 4;
                int d = Math.Max(Math.Abs(_rgba[i] - other._rgba[j]), Math.Max(Math.Abs(_rgba[i + 1] - other._rgba[j + 1]), Math.Abs(_rgba[i + 2] - other._rgba[j + 2])));
                if (d > worst)
                {
                    worst = d;
                    at = (x, y);
                }
                if (d > tolerance)
                {
                    over++;
                }
            }
        }
        return (worst, at, over);
    }

    /// <summary>How many pixels in a rectangle satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}

/// <summary>Colour tests that read like what a person sees.</summary>
internal static class Hue
{
    public static bool IsReddish(Color c) => c.R > c.G * 1.4f && c.R > c.B * 1.4f && c.R > 0.25f;
    public static bool IsBluish(Color c) => c.B > c.R * 1.4f && c.B > c.G * 1.1f && c.B > 0.25f;
    public static bool IsGreenish(Color c) => c.G > c.R * 1.3f && c.G > c.B * 1.3f && c.G > 0.25f;
    public static bool IsOrange(Color c) => c.R > 0.35f && c.G > c.B * 1.5f && c.R > c.G * 1.2f;
    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
    public static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    public static string Describe(Color c) => $"({c.R:0.00}, {c.G:0.00}, {c.B:0.00})";
}
