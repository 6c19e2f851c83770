/*
 * Uploads raw pixels to the GPU and paints the effect shapes on the CPU. The two halves do not
 * call each other: the painter returns a plain byte array in the layout the uploader takes, and
 * needs no window. The shape functions map a point in -1..1 to an opacity that may exceed 1, and
 * the painter clamps it.
 */
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>Texture uploads from RGBA bytes (row by row from the top-left), the layout sprites use.</summary>
internal static class Textures
{
    /// <summary>
    /// Needs a current GL context and at least width * height * 4 bytes, since the upload reads
    /// through a bare pointer.
    /// </summary>
    public static unsafe Texture2D FromRgba(ReadOnlySpan<byte> pixels, int width, int height, bool mipmaps)
    {
        uint id;
        fixed (byte* p = pixels)
        {
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (mipmaps)
        {
            // Passed by ref so the new level count lands in the struct; raylib's trilinear filter
            // looks at that count, so this comes first.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        // Stops filtering at an edge from blending in texels of the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The effect atlas: one square cell per <see cref="Platform.Rendering.BillboardShape"/>, in enum order, white
    /// with the shape in the alpha channel so the instance colour tints it.
    /// </summary>
    public static byte[] PaintEffectAtlas(int cell, int cells)
    {
        var pixels = new byte[cell * cells * cell * 4];
        for (int c = 0; c < cells; c++)
        {
            for (int y = 0; y < cell; y++)
            {
                for (int x = 0; x < cell; x++)
                {
                    // Centre of the pixel in -1..1.
                    float u = (x + 0.5f) / cell * 2f - 1f;
                    float v = (y + 0.5f) / cell * 2f - 1f;
                    float a = c switch
                    {
                        0 => Circle(u, v),
                        1 => Ring(u, v),
                        2 => Flare(u, v),
                        _ => Square(u, v),
                    };
                    // Cells lie side by side, so a row spans all of them: with cell 64 and cells
                    // 4, c = 1, y = 1, x = 0 gives (256 + 64) * 4 = 1280.
                    int i = (y * cell * cells + c * cell + x) * 4;
                    pixels[i] = 255;
                    pixels[i + 1] = 255;
                    pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
                }
            }
        }
        return pixels;
    }

    private static float Circle(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float t = Math.Clamp(1f - d, 0f, 1f);
        // Solid core, soft shoulder: reads as a puff rather than a dot.
        return MathF.Min(1f, t * t * (3f - 2f * t) * 1.6f);
    }

    /// <summary>
    /// Opacity peaks at radius 0.8 and reaches zero 0.13 either side, at 0.67 and 0.93, inside the
    /// cell's edge.
    /// </summary>
    private static float Ring(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float band = 1f - MathF.Abs(d - 0.8f) / 0.13f;
        return Math.Clamp(band, 0f, 1f);
    }

    private static float Flare(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float core = MathF.Exp(-d * d * 14f);
        float angle = MathF.Atan2(v, u);
        // The cosine's size peaks every 60 degrees, giving six rays; the high power narrows them.
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 24f) * MathF.Max(0f, 1f - d) * 0.9f;
        float glow = MathF.Max(0f, 1f - d) * 0.35f;
        return core + rays + glow * glow * 2f;
    }

    private static float Square(float u, float v)
    {
        // The larger coordinate makes the contours square; opacity falls from 1 at 0.86 to 0 at
        // 0.94, so 0.9 gives 0.5.
        float d = MathF.Max(MathF.Abs(u), MathF.Abs(v));
        return d < 0.86f ? 1f : Math.Clamp((0.94f - d) / 0.08f, 0f, 1f);
    }
}
