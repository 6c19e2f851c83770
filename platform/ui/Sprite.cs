using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>Widths of a sprite's nine-slice border in pixels: the corners keep their size, the edges and middle stretch.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public static readonly SpriteBorder None = new(0, 0, 0, 0);

    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// A named picture made by code: <see cref="Width"/> x <see cref="Height"/> RGBA pixels, row by row from the
/// top-left corner. The backend uploads it as a texture once per <see cref="Id"/> and again whenever
/// <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Sprite
{
    /// <summary>Sprites larger than this on a side are refused: they are drawn at UI sizes and uploaded as one texture.</summary>
    public const int MaxSide = 4096;

    private static int _nextId;
    private SpriteBorder _border;

    /// <summary>Makes a transparent sprite, or one over <paramref name="pixels"/> (RGBA, <c>width * height * 4</c> bytes, kept, not copied).</summary>
    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width < 1 || width > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"sprite '{name}' needs a width from 1 to {MaxSide}");
        }
        if (height < 1 || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"sprite '{name}' needs a height from 1 to {MaxSide}");
        }
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' is {width}x{height} and needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left. Edit them, then call <see cref="Apply"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Unique per sprite in the process: the backend's texture cache key.</summary>
    public int Id { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the backend uploads again when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The nine-slice border; <see cref="SpriteBorder.None"/> draws the sprite stretched whole.</summary>
    public SpriteBorder Border
    {
        get => _border;
        set
        {
            if (value.Left < 0 || value.Top < 0 || value.Right < 0 || value.Bottom < 0
                || value.Left + value.Right > Width || value.Top + value.Bottom > Height)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"border of sprite '{Name}' must fit inside {Width}x{Height}");
            }
            _border = value;
        }
    }

    private FrameGradient? _gradient;
    private int _gradientVersion;

    /// <summary>
    /// The frame gradient this sprite's pixels were painted from (see <see cref="PaintedFrom"/>), which a renderer may
    /// draw instead of the texels; null when there is none, or once the pixels have been changed since.
    /// </summary>
    public FrameGradient? Gradient => _gradient is not null && _gradientVersion == Version ? _gradient : null;

    /// <summary>Says the pixels, as they are now, are <paramref name="gradient"/> painted over the whole sprite.</summary>
    public Sprite PaintedFrom(FrameGradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        _gradient = gradient;
        _gradientVersion = Version;
        return this;
    }

    /// <summary>Width over height, for images that keep their sprite's aspect.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>
    /// Makes a sprite by asking <paramref name="paint"/> for the colour of each pixel (x right, y down from the top-left).
    /// Runs at build time; the callback must not keep the coordinates' order in mind, it is called row by row.
    /// </summary>
    public static Sprite Create(string name, int width, int height, Func<int, int, Color> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var sprite = new Sprite(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                sprite.Write(x, y, paint(x, y));
            }
        }
        return sprite;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes one pixel; call <see cref="Apply"/> once after a batch of writes.</summary>
    public void SetPixel(int x, int y, Color color) => Write(x, y, color);

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    private void Write(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside sprite '{Name}' ({Width}x{Height})");
        }
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);

    public override string ToString() => $"Sprite({Name}, {Width}x{Height})";
}
