using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using Raylib_cs;
using Color = Ironshift.Platform.Core.Color;
using Image = Ironshift.Platform.UI.Image;
using Rect = Ironshift.Platform.UI.Rect;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Draws the active scene's UI draw list over the 3D picture, bottom first: images (plain colour or sprite,
/// whole, nine-sliced, or filled horizontally, vertically or radially) and texts in the game's font with
/// alignment, wrapping, outline and shadow, each clipped to its mask. Also tells the UI the window size.
/// Runs after the 3D scene inside raylib's BeginDrawing/EndDrawing.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiFont _font;
    private readonly SpriteTextures _sprites = new();
    private readonly TextLayout _layout = new();
    private readonly Vector2[] _fan = new Vector2[Image.RadialFillMaxPoints];
    private uint _lastTexture;
    private bool _clipping;
    private Rect _clip;

    public UiRenderer(Log? log, string? fontPath)
    {
        _log = log;
        _font = new UiFont(log, fontPath);
    }

    /// <summary>With a font already drawn into its atlas (see <see cref="UiFont.Prepare"/>).</summary>
    public UiRenderer(Log? log, PreparedFont font)
    {
        _log = log;
        _font = new UiFont(log, font);
    }

    private readonly Log? _log;

    /// <summary>Batches raylib had to start for the last frame's UI (a new texture or a new clip).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Tells the active scene's UI the window size; the frame's layout and pointer events use it.</summary>
    public static void SetScreenSize(Engine engine, int width, int height)
    {
        if (width > 0 && height > 0)
        {
            UISystem.Of(engine.ActiveScene).SetScreenSize(width, height);
        }
    }

    /// <summary>Draws the UI; returns how many graphics were drawn.</summary>
    public int Draw(Engine engine, int width, int height)
    {
        SetScreenSize(engine, width, height);
        var items = UISystem.Of(engine.ActiveScene).BuildDrawList();
        LastDrawCalls = 0;
        GradientsDrawnAsShapes = 0;
        ClearPixelsLeftOut = 0f;
        _lastTexture = uint.MaxValue;
        _clipping = false;
        Rlgl.DisableDepthTest();
        // Radial fills and mirrored rectangles can wind either way on screen.
        Rlgl.DisableBackfaceCulling();
        int drawn = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f || item.Rect.Width <= 0f || item.Rect.Height <= 0f)
            {
                continue;
            }
            Clip(item);
            if (_clipping && (_clip.Width <= 0f || _clip.Height <= 0f))
            {
                continue;
            }
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    drawn++;
                    break;
                case Text text when !string.IsNullOrEmpty(text.text):
                    DrawText(text, item);
                    drawn++;
                    break;
            }
        }
        if (_clipping)
        {
            Raylib.EndScissorMode();
        }
        DrawFocusRing(engine);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _sprites.EndFrame();
        return drawn;
    }

    /// <summary>Bright yellow, thick enough to see at a glance on every panel colour.</summary>
    private static readonly Raylib_cs.Color FocusRingColour = new(255, 210, 63, 255);

    /// <summary>The keyboard and pad focus: a rounded ring just outside the focused widget, over everything.</summary>
    private void DrawFocusRing(Engine engine)
    {
        if (FocusNavigator.Of(engine) is not { ShowsRing: true } nav || !nav.TryGetFocusRect(out var r))
        {
            return;
        }
        float pad = MathF.Max(4f, r.Height * 0.08f);
        float thick = MathF.Max(4f, r.Height * 0.07f);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, thick, FocusRingColour);
        LastDrawCalls++;
    }

    private void Clip(in UIDrawItem item)
    {
        if (!item.IsClipped)
        {
            if (_clipping)
            {
                Raylib.EndScissorMode();
                _clipping = false;
                LastDrawCalls++;
            }
            return;
        }
        var clip = item.ScreenClip;
        if (_clipping && clip == _clip)
        {
            return;
        }
        _clip = clip;
        _clipping = true;
        LastDrawCalls++;
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    private void UseTexture(uint id)
    {
        if (id != _lastTexture)
        {
            _lastTexture = id;
            LastDrawCalls++;
        }
    }

    private void DrawImage(Image image, in UIDrawItem item)
    {
        var rect = image.GetDrawRect(item.ScreenRect);
        var color = Renderer.ToRaylib(item.Color);
        var sprite = image.activeSprite;
        if (sprite?.Gradient is { } gradient && image.fillMethod == FillMethod.None && !image.sliced && DrawsGradientsAsShapes)
        {
            UseTexture(Rlgl.GetTextureIdDefault());
            if (DrawGradient(gradient, sprite, rect, color))
            {
                GradientsDrawnAsShapes++;
                return;
            }
        }
        Texture2D? texture = sprite is null ? null : _sprites.Get(sprite);
        UseTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());

        if (image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, texture, color);
            return;
        }
        if (image.sliced && sprite is not null && !sprite.Border.IsNone && image.fillMethod == FillMethod.None)
        {
            DrawSliced(texture!.Value, sprite.Border, rect, item.Scale, color);
            return;
        }
        image.GetLinearFill(rect, out var drawn, out var uv);
        if (drawn.Width <= 0f || drawn.Height <= 0f)
        {
            return;
        }
        if (texture is { } tex)
        {
            bool whole = uv.X == 0f && uv.Y == 0f && uv.Width == 1f && uv.Height == 1f;
            if (whole && drawn.Width * drawn.Height >= HoleWorthArea && DrawAroundHoles(tex, _sprites.HolesOf(sprite!), drawn, color))
            {
                return;
            }
            if (whole && TrimsClearMargins && sprite!.Width == tex.Width && sprite.Height == tex.Height)
            {
                DrawInk(tex, sprite, drawn, color);
                return;
            }
            var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, ToRectangle(drawn), Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(drawn), color);
        }
    }

    /// <summary>Sprites that carry their frame gradient are drawn as its shape (on unless a test compares with the texels).</summary>
    internal bool DrawsGradientsAsShapes { get; set; } = true;

    /// <summary>Frame gradients drawn as shapes in the last frame.</summary>
    internal int GradientsDrawnAsShapes { get; private set; }

    /// <summary>Segments of each rounded corner: at a 1080p screen's corner radius a chord strays under a pixel from the arc.</summary>
    private const int CornerSegments = 16;

    /// <summary>Vertices <see cref="DrawGradient"/> sends: four sides and four corners of a shaded ring and a fan each.</summary>
    private const int GradientVertices = 4 * 6 + 4 * CornerSegments * 9;

    /// <summary>
    /// Draws <paramref name="gradient"/>, the picture of <paramref name="sprite"/>, stretched over <paramref name="rect"/>:
    /// each side a quad shaded from full colour at the edge to clear at the inset, each corner a ring of quads shaded
    /// the same way round the corner's arc, and a fan in full colour out to the corner. The clear middle is not drawn,
    /// and no texel is read: the colour is interpolated between the vertices, which is what the texels' filter gave
    /// of a glow that grows in a straight line. False (nothing drawn) when the sprite has no clear middle.
    /// </summary>
    private bool DrawGradient(FrameGradient gradient, Sprite sprite, Rect rect, Raylib_cs.Color tint)
    {
        float w = sprite.Width, h = sprite.Height;
        if (!gradient.FitsIn(w, h))
        {
            return false;
        }
        var c = gradient.Colour;
        var full = Renderer.ToRaylib(new Color(c.R * tint.R / 255f, c.G * tint.G / 255f, c.B * tint.B / 255f, c.A * tint.A / 255f));
        var clear = new Raylib_cs.Color(full.R, full.G, full.B, (byte)0);
        if (full.A == 0)
        {
            return true;
        }
        _gradientScale = new Vector2(rect.Width / w, rect.Height / h);
        _gradientOrigin = new Vector2(rect.X, rect.Y);
        float inset = gradient.Inset, r = gradient.RadiusIn(w, h);
        // The corners' centres: the clear middle's rounding, inset and radius in from each edge.
        float left = inset + r, right = w - inset - r, top = inset + r, bottom = h - inset - r;

        bool shaded = UseShadedProgram();
        Rlgl.CheckRenderBatchLimit(GradientVertices);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        // Sides: full at the edge, clear at the inset.
        GradientQuad(new(left, 0f), full, new(right, 0f), full, new(right, inset), clear, new(left, inset), clear);
        GradientQuad(new(left, h - inset), clear, new(right, h - inset), clear, new(right, h), full, new(left, h), full);
        GradientQuad(new(0f, top), full, new(inset, top), clear, new(inset, bottom), clear, new(0f, bottom), full);
        GradientQuad(new(w - inset, top), clear, new(w, top), full, new(w, bottom), full, new(w - inset, bottom), clear);
        // Corners: the arcs from the side bands round, each with the picture's corner beyond it.
        GradientCorner(new(left, top), new(0f, 0f), MathF.PI, r, r + inset, full, clear);
        GradientCorner(new(right, top), new(w, 0f), 1.5f * MathF.PI, r, r + inset, full, clear);
        GradientCorner(new(right, bottom), new(w, h), 0f, r, r + inset, full, clear);
        GradientCorner(new(left, bottom), new(0f, h), 0.5f * MathF.PI, r, r + inset, full, clear);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // raylib's textured quads set their texture before they begin, so leave rlgl in quad mode for them.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        if (shaded)
        {
            Raylib.EndShaderMode();
            LastDrawCalls++;
        }
        return true;
    }

    /// <summary>The vertex colour and nothing else: raylib's own program reads its white texel for every pixel too,
    /// which on a software rasterizer is a fair part of shading a screen-sized glow.</summary>
    private const string ShadedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader _shaded;
    private bool _shadedTried;

    /// <summary>Switches to the vertex-colour program (made the first time); false, and raylib's program stays, if the driver refused it.</summary>
    private bool UseShadedProgram()
    {
        if (!_shadedTried)
        {
            _shadedTried = true;
            var shader = Raylib.LoadShaderFromMemory(null, ShadedFragment);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
            {
                _shaded = shader;
            }
            else
            {
                _log?.Warning("the UI's vertex-colour shader did not compile; glows are drawn with raylib's own");
            }
        }
        if (_shaded.Id == 0)
        {
            return false;
        }
        Raylib.BeginShaderMode(_shaded);
        LastDrawCalls++;
        return true;
    }

    private Vector2 _gradientScale, _gradientOrigin;

    /// <summary>A quarter ring round <paramref name="centre"/> from <paramref name="from"/> radians (y down), shaded from
    /// clear at <paramref name="inner"/> to full at <paramref name="outer"/>, and the fan from its outer arc to <paramref name="corner"/>.</summary>
    private void GradientCorner(Vector2 centre, Vector2 corner, float from, float inner, float outer, Raylib_cs.Color full, Raylib_cs.Color clear)
    {
        var direction = new Vector2(MathF.Cos(from), MathF.Sin(from));
        for (int i = 1; i <= CornerSegments; i++)
        {
            float a = from + 0.5f * MathF.PI * i / CornerSegments;
            var next = i == CornerSegments
                ? new Vector2(MathF.Round(MathF.Cos(a)), MathF.Round(MathF.Sin(a)))
                : new Vector2(MathF.Cos(a), MathF.Sin(a));
            GradientQuad(centre + direction * inner, clear, centre + next * inner, clear, centre + next * outer, full, centre + direction * outer, full);
            GradientVertex(corner, full);
            GradientVertex(centre + next * outer, full);
            GradientVertex(centre + direction * outer, full);
            direction = next;
        }
    }

    /// <summary>Two triangles over four corners given in order round the quad.</summary>
    private void GradientQuad(Vector2 a, Raylib_cs.Color ca, Vector2 b, Raylib_cs.Color cb, Vector2 c, Raylib_cs.Color cc, Vector2 d, Raylib_cs.Color cd)
    {
        GradientVertex(a, ca);
        GradientVertex(b, cb);
        GradientVertex(c, cc);
        GradientVertex(a, ca);
        GradientVertex(c, cc);
        GradientVertex(d, cd);
    }

    /// <summary>One vertex, from the sprite's pixels to the screen.</summary>
    private void GradientVertex(Vector2 p, Raylib_cs.Color colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(0f, 0f);
        var s = _gradientOrigin + p * _gradientScale;
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>Whole sprites are drawn over the part of them that can show (on unless a test compares with the whole quads).</summary>
    internal bool TrimsClearMargins { get; set; } = true;

    /// <summary>Screen pixels of whole sprites' clear margins the last frame did not draw.</summary>
    internal float ClearPixelsLeftOut { get; private set; }

    /// <summary>Draws a whole sprite over <paramref name="rect"/> but only over the box of its texels that can show: an
    /// icon's clear margins (a padlock, a form's head in its square) are left out, the picture unchanged.</summary>
    private void DrawInk(Texture2D texture, Sprite sprite, Rect rect, Raylib_cs.Color color)
    {
        if (!_sprites.InkOf(sprite, out int x0, out int y0, out int x1, out int y1))
        {
            ClearPixelsLeftOut += rect.Width * rect.Height;
            return;
        }
        float sx = rect.Width / texture.Width, sy = rect.Height / texture.Height;
        var source = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        var target = new Rectangle(rect.X + x0 * sx, rect.Y + y0 * sy, (x1 - x0) * sx, (y1 - y0) * sy);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
        ClearPixelsLeftOut += rect.Width * rect.Height - target.Width * target.Height;
    }

    /// <summary>Images drawn at least this many pixels large are drawn round their clear middle (see <see cref="SpriteHoles"/>).</summary>
    private const float HoleWorthArea = 256f * 256f;

    /// <summary>Draws a whole sprite over <paramref name="rect"/> band by band, leaving out each band's clear middle;
    /// false (nothing drawn) when the sprite has none.</summary>
    private static bool DrawAroundHoles(Texture2D texture, SpriteHoles holes, Rect rect, Raylib_cs.Color color)
    {
        if (!holes.Any || holes.Width != texture.Width || holes.Height != texture.Height)
        {
            return false;
        }
        float sx = rect.Width / holes.Width, sy = rect.Height / holes.Height;
        for (int b = 0; b < holes.BandCount; b++)
        {
            holes.Band(b, out int top, out int bottom, out int from, out int to);
            float y = rect.Y + top * sy, h = rect.Y + bottom * sy - y;
            if (to <= from)
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0, top, holes.Width, bottom - top), new Rectangle(rect.X, y, rect.Width, h), Vector2.Zero, 0f, color);
                continue;
            }
            float holeLeft = rect.X + from * sx, holeRight = rect.X + to * sx;
            Raylib.DrawTexturePro(texture, new Rectangle(0, top, from, bottom - top), new Rectangle(rect.X, y, holeLeft - rect.X, h), Vector2.Zero, 0f, color);
            Raylib.DrawTexturePro(texture, new Rectangle(to, top, holes.Width - to, bottom - top), new Rectangle(holeRight, y, rect.xMax - holeRight, h), Vector2.Zero, 0f, color);
        }
        return true;
    }

    private void DrawRadial(Image image, Rect rect, Texture2D? texture, Raylib_cs.Color color)
    {
        int n = image.GetRadialFill(rect, _fan);
        if (n < 3)
        {
            return;
        }
        // rlgl resets the texture when the draw mode changes, so the texture goes after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(_fan[0], rect);
            FanVertex(_fan[i], rect);
            FanVertex(_fan[i + 1], rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // raylib's textured quads set their texture before they begin, so leave rlgl in quad mode for them.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
    }

    private static void FanVertex(Vector2 p, Rect rect)
    {
        // Sprite coordinates follow the point's place in the rectangle, so the picture does not stretch as it fills.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void DrawSliced(Texture2D texture, SpriteBorder border, Rect rect, float scale, Raylib_cs.Color color)
    {
        // Corners keep their size in canvas units; if the rectangle is smaller than both borders, they shrink to fit.
        float left = border.Left * scale, right = border.Right * scale, top = border.Top * scale, bottom = border.Bottom * scale;
        float fitX = left + right > rect.Width ? rect.Width / (left + right) : 1f;
        float fitY = top + bottom > rect.Height ? rect.Height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;
        Span<float> dx = [rect.X, rect.X + left, rect.xMax - right, rect.xMax];
        Span<float> dy = [rect.Y, rect.Y + top, rect.yMax - bottom, rect.yMax];
        Span<float> sx = [0, border.Left, texture.Width - border.Right, texture.Width];
        Span<float> sy = [0, border.Top, texture.Height - border.Bottom, texture.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col];
                float h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(texture, source, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, color);
            }
        }
    }

    private void DrawText(Text text, in UIDrawItem item)
    {
        UseTexture(_font.Font.Texture.Id);
        var rect = item.ScreenRect;
        float size = MathF.Max(1f, text.fontSize * item.Scale);
        _layout.Lay(_font, text.text, size, text.wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = UiFont.LineHeight(size);
        float blockHeight = _layout.LineCount * lineHeight;
        float y = text.VerticalAlign switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.yMax - blockHeight,
        };
        var color = Renderer.ToRaylib(item.Color);
        var effect = Renderer.ToRaylib(text.effectColor.WithAlpha(text.effectColor.A * item.Color.A));
        float offset = MathF.Max(1f, size / 18f);
        for (int line = 0; line < _layout.LineCount; line++)
        {
            var (start, end, width) = _layout.Line(line);
            float x = text.HorizontalAlign switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.xMax - width,
            };
            // Whole pixels keep the glyphs sharp.
            var origin = new Vector2(MathF.Round(x), MathF.Round(y + line * lineHeight + (lineHeight - size) * 0.5f));
            if (text.shadow)
            {
                _font.DrawRun(text.text, start, end, origin + new Vector2(offset, offset * 1.2f), size, effect);
            }
            if (text.outline)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    _font.DrawRun(text.text, start, end, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * offset, size, effect);
                }
            }
            _font.DrawRun(text.text, start, end, origin, size, color);
        }
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        if (_shaded.Id != 0)
        {
            Raylib.UnloadShader(_shaded);
            _shaded = default;
        }
        _sprites.Dispose();
        _font.Dispose();
    }
}

/// <summary>Splits a text into lines that fit a width, breaking at spaces (and at newlines), without allocating.</summary>
internal sealed class TextLayout
{
    private readonly List<(int Start, int End, float Width)> _lines = [];

    public int LineCount => _lines.Count;

    public (int Start, int End, float Width) Line(int index) => _lines[index];

    public void Lay(UiFont font, string text, float size, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int newline = text.IndexOf('\n', lineStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            LayParagraph(font, text, lineStart, paragraphEnd, size, maxWidth);
            if (newline < 0)
            {
                break;
            }
            lineStart = newline + 1;
        }
    }

    private void LayParagraph(UiFont font, string text, int start, int end, float size, float maxWidth)
    {
        if (start >= end)
        {
            _lines.Add((start, start, 0f));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = end;
            float width = font.Measure(text, lineStart, end, size);
            if (width > maxWidth)
            {
                // Take words while they fit; a single word wider than the box stands on its own line.
                int lastFit = -1;
                for (int i = lineStart; i < end; i++)
                {
                    if (text[i] != ' ')
                    {
                        continue;
                    }
                    if (font.Measure(text, lineStart, i, size) > maxWidth)
                    {
                        break;
                    }
                    lastFit = i;
                }
                if (lastFit > lineStart)
                {
                    lineEnd = lastFit;
                    width = font.Measure(text, lineStart, lineEnd, size);
                }
                else
                {
                    int space = text.IndexOf(' ', lineStart, end - lineStart);
                    lineEnd = space > lineStart ? space : end;
                    width = font.Measure(text, lineStart, lineEnd, size);
                }
            }
            _lines.Add((lineStart, lineEnd, width));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }
}
