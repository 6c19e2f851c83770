/*
 * Emits the PNG signature, then three chunks in the order the format demands: IHDR, a single IDAT
 * with the whole compressed image, and IEND. Write prepares each chunk's data, Chunk frames it
 * with length, type and checksum, and Crc looks up bytes in a table built once at class
 * initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Content;

/// <summary>
/// Writes a sprite as a PNG file (8-bit RGBA, no filtering), in plain .NET: the release's icon is made on a build
/// machine that has no window or GPU.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="sprite"/> to <paramref name="path"/>, replacing any file there.</summary>
    public static void Write(Sprite sprite, string path)
    {
        // Both checks precede File.Create, which truncates, so a null sprite leaves an existing
        // file intact.
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var file = File.Create(path);
        file.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, standard filter method, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, sprite.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), sprite.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum into raw, so raw is read
        // only after this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = sprite.Width * 4;
            for (int y = 0; y < sprite.Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(sprite.Pixels, y * stride, stride);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        // The checksum covers type and data but not the length, hence one joined array.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        output.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Entry 128 shifts down to 1 in seven steps, then the eighth gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
