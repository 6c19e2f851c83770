using System.Runtime.InteropServices;
using System.Text;

namespace Ironshift.Platform.Core;

/// <summary>
/// Reads the small text files a player or a tool hands the game (scripts, settings): only plain files, and only up
/// to a size. Opening a FIFO blocks until something writes to it and a device such as /dev/zero never ends, so a
/// path that names either is refused before it is opened.
/// </summary>
public static partial class TextFile
{
    /// <summary>Reads the file at <paramref name="path"/> as UTF-8; throws <see cref="IOException"/> with a sentence
    /// (not a regular file, larger than <paramref name="maxBytes"/>, or the system's own reason).</summary>
    public static string Read(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? notPlain = NotPlainFile(path);
        if (notPlain is not null)
        {
            throw new IOException(notPlain);
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > maxBytes)
            {
                throw new IOException($"it is larger than {Size(maxBytes)}");
            }
        }
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    /// <summary>Null when <paramref name="path"/> is a plain file (or missing, which the open then reports), else why not.</summary>
    public static string? NotPlainFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "it is a folder";
        }
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        // The runtime's own native helper fills a record of its own layout on every Unix, which starts with two
        // 32-bit fields, flags and mode; the buffer is larger than the record in any version.
        var status = new byte[512];
        try
        {
            if (Stat(path, status) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int kind = BitConverter.ToInt32(status, 4) & 0xF000;
        return kind switch
        {
            0x8000 => null,
            0x1000 => "it is a pipe (FIFO), not a file",
            0x2000 => "it is a character device, not a file",
            0x6000 => "it is a block device, not a file",
            0xC000 => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
    }

    private static string Size(int bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes} bytes";

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}
