using System.Numerics;
using System.Text;
using Ironshift.Platform.Core;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// The game's TTF loaded once at a large size with the code points its texts use (raylib's default loads
/// ASCII only), with mipmaps so small sizes stay smooth; plus glyph lookup and line measuring that allocate
/// nothing. Falls back to raylib's built-in font, with one log line, when the file cannot be found or read.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Glyph size in the atlas; texts draw scaled from it.</summary>
    private const int AtlasSize = 64;

    public const string PreferredFile = "Play-Bold.ttf";
    private const string FontFolder = "fonts";

    private readonly bool _owned;
    private readonly Dictionary<int, int> _glyphIndex = [];

    public UiFont(Log? log, string? path)
        : this(log, Prepare(path))
    {
    }

    /// <summary>Takes over a font made by <see cref="Prepare"/> (on any thread): only its atlas goes to the GPU here.</summary>
    public unsafe UiFont(Log? log, PreparedFont prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Path is null || !prepared.Found)
        {
            log?.Warning($"UI font not found{(prepared.Path is null ? "" : $" at '{prepared.Path}'")}; using raylib's built-in font");
            Font = Raylib.GetFontDefault();
        }
        else if (!prepared.Rasterized)
        {
            log?.Warning($"UI font '{prepared.Path}' could not be read; using raylib's built-in font");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            // The atlas comes with its mipmaps, made on the CPU beside the window: the upload takes every level at once.
            var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = prepared.GlyphCount,
                GlyphPadding = PreparedFont.Padding,
                Texture = texture,
                Recs = prepared.TakeRecs(),
                Glyphs = prepared.TakeGlyphs(),
            };
            prepared.Dispose();
            _owned = true;
            log?.Info($"UI font: {System.IO.Path.GetFileName(prepared.Path)} with {Font.GlyphCount} glyphs");
        }
        unsafe
        {
            for (int i = 0; i < Font.GlyphCount; i++)
            {
                _glyphIndex[Font.Glyphs[i].Value] = i;
            }
        }
        _fallbackGlyph = _glyphIndex.TryGetValue('?', out int q) ? q : 0;
    }

    private readonly int _fallbackGlyph;

    public Font Font { get; }

    /// <summary>Pixels a line takes at <paramref name="size"/> pixels.</summary>
    public static float LineHeight(float size) => size * 1.12f;

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public unsafe float Advance(int codepoint, float size)
    {
        int i = GlyphIndex(codepoint);
        float scale = size / Font.BaseSize;
        int advance = Font.Glyphs[i].AdvanceX;
        return (advance > 0 ? advance : Font.Recs[i].Width) * scale + Spacing(size);
    }

    /// <summary>The space between letters at a size; a little air keeps the bold face from crowding.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int i) ? i : _fallbackGlyph;

    /// <summary>Width of <paramref name="text"/>[start, end) at <paramref name="size"/>.</summary>
    public float Measure(string text, int start, int end, float size)
    {
        float width = 0f;
        int i = start;
        while (i < end)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            width += Advance(rune.Value, size);
            i += used;
        }
        return width > 0f ? width - Spacing(size) : 0f;
    }

    /// <summary>Draws <paramref name="text"/>[start, end) with its top-left at <paramref name="origin"/>.</summary>
    public void DrawRun(string text, int start, int end, Vector2 origin, float size, Raylib_cs.Color color)
    {
        float x = origin.X;
        int i = start;
        while (i < end)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            int cp = rune.Value;
            if (cp != ' ' && cp != '\t')
            {
                int glyph = GlyphIndex(cp);
                unsafe
                {
                    Raylib.DrawTextCodepoint(Font, Font.Glyphs[glyph].Value, new Vector2(x, origin.Y), size, color);
                }
            }
            x += Advance(cp, size);
            i += used;
        }
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A and the punctuation texts use (dashes, quotes, ellipsis, bullets).</summary>
    /// <summary>
    /// Reads the TTF and draws its glyphs into an atlas picture: the slow part of loading the font, and all of it on
    /// the CPU, so the window starts it on another thread while it opens. <paramref name="path"/> null: the game's own.
    /// </summary>
    public static unsafe PreparedFont Prepare(string? path)
    {
        path ??= Locate();
        if (path is null || !File.Exists(path))
        {
            return new PreparedFont(path, found: false);
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new PreparedFont(path, found: true);
        }
        var codepoints = CodePoints();
        var prepared = new PreparedFont(path, found: true);
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return prepared;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, PreparedFont.Padding, 0);
            // Small texts sample the smaller levels; a software GL driver makes them slowly, so they are made here.
            Raylib.ImageMipmaps(&atlas);
            prepared.Take(glyphs, recs, codepoints.Length, atlas);
        }
        return prepared;
    }

    private static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 383; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0xFFFD]);
        return [.. list];
    }

    /// <summary>The shipped font: next to the executable, else in the source tree above it or the working folder.</summary>
    private static string? Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, FontFolder, PreferredFile);
        if (File.Exists(beside))
        {
            return beside;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "game", "content", FontFolder, PreferredFile);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}

/// <summary>A font's glyphs and atlas picture made on the CPU, waiting to be handed to the GPU by <see cref="UiFont"/>;
/// freed by <see cref="Dispose"/> if it never is.</summary>
internal sealed unsafe class PreparedFont(string? path, bool found) : IDisposable
{
    /// <summary>Pixels of space around each glyph in the atlas, as raylib's own loader leaves.</summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    public string? Path { get; } = path;
    public bool Found { get; } = found;
    public bool Rasterized => _glyphs != null && _atlas.Width > 0;
    public int GlyphCount { get; private set; }
    public Image Atlas => _atlas;

    internal void Take(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = count;
        _atlas = atlas;
    }

    internal GlyphInfo* TakeGlyphs()
    {
        var g = _glyphs;
        _glyphs = null;
        return g;
    }

    internal Rectangle* TakeRecs()
    {
        var r = _recs;
        _recs = null;
        return r;
    }

    public void Dispose()
    {
        if (_glyphs != null)
        {
            Raylib.UnloadFontData(_glyphs, GlyphCount);
            _glyphs = null;
        }
        if (_recs != null)
        {
            Raylib.MemFree(_recs);
            _recs = null;
        }
        if (_atlas.Data != null)
        {
            Raylib.UnloadImage(_atlas);
            _atlas = default;
        }
    }
}
