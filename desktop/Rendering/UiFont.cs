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
    {
        path ??= Locate();
        if (path is not null && File.Exists(path))
        {
            var codepoints = CodePoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Rlgl.GetTextureIdDefault())
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                Font = font;
                _owned = true;
                log?.Info($"UI font: {Path.GetFileName(path)} with {font.GlyphCount} glyphs");
            }
            else
            {
                log?.Warning($"UI font '{path}' could not be read; using raylib's built-in font");
                Font = Raylib.GetFontDefault();
            }
        }
        else
        {
            log?.Warning($"UI font not found{(path is null ? "" : $" at '{path}'")}; using raylib's built-in font");
            Font = Raylib.GetFontDefault();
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
