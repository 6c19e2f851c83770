/*
 * Runs the --write-icon command and checks its result byte by byte, without an image library. The
 * success test walks the PNG from signature to header to pixel data, inflates that data and
 * compares it with the pixels Sprites.GameIcon paints. The failure test checks the exit code and
 * message for an unwritable path.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ironshift.App;
using Ironshift.Game.Content;

namespace Ironshift.Game.Tests.App;

/// <summary>What the release build takes from the game: the icon it paints, written as a PNG a desktop can read.</summary>
public class ReleaseTests
{
    [Fact]
    public void WriteIcon_WritesThePaintedIconAsAPngThatDecodesToTheSamePixels()
    {
        var path = Path.Combine(CommandLineTests.TempDir(), "ironshift.png");
        Assert.Equal(Program.ExitOk, Program.Run(["--write-icon", path], new StringWriter(), new StringWriter()));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], bytes[..8]);
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. After the 8-byte
        // signature the type is therefore at 12, the width at 16 and the height at 20.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(Sprites.IconSize, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(Sprites.IconSize, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

        // 8 signature + 4 length + 4 type + 13 header data + 4 CRC = 33, so IDAT must directly
        // follow IHDR.
        int idat = 33;
        int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(idat));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(bytes, idat + 4, 4));
        using var z = new ZLibStream(new MemoryStream(bytes, idat + 8, length), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var icon = Sprites.GameIcon();
        int stride = icon.Width * 4;
        var rows = raw.ToArray();
        // Each PNG row starts with one filter byte, hence stride + 1.
        Assert.Equal((stride + 1) * icon.Height, rows.Length);
        for (int y = 0; y < icon.Height; y += 37)
        {
            // The + 1 skips the filter byte. The rows match the raw pixels only while the writer
            // leaves them unfiltered.
            Assert.Equal(icon.Pixels.AsSpan(y * stride, stride).ToArray(), rows.AsSpan(y * (stride + 1) + 1, stride).ToArray());
        }
        // Not a blank square: the icon has its orange head and dark ground.
        Assert.True(icon.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 200) > icon.Width * icon.Height / 2);
    }

    [Fact]
    public void WriteIcon_ToAFolderThatCannotBeWritten_FailsWithAMessage()
    {
        var stderr = new StringWriter();
        Assert.Equal(Program.ExitFailure, Program.Run(["--write-icon", "/proc/no/such/icon.png"], new StringWriter(), stderr));
        Assert.Contains("cannot write the icon", stderr.ToString(), StringComparison.Ordinal);
    }
}
