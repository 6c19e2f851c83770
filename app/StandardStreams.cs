
namespace Ironshift.App;

/// <summary>
/// Standard output and error as the game was given them. A stream closed by whoever started the game leaves its
/// number free, and the runtime takes it for one of its own pipes before the game's first line runs: with both
/// closed, "standard error" is the writing end of that pipe. Writing there would feed the runtime, so such a
/// stream is treated as closed.
/// </summary>
internal static class StandardStreams
{
    public static TextWriter Error() => IsForeignError() ? new ClosedWriter() : Console.Error;

    // Linux shows each descriptor's target and open mode under /proc. Descriptor 1 open for reading only can
    // only be a pipe's reading end taken after the real one was closed; a descriptor 2 on the same pipe is its
    // writing end.
    private static bool IsForeignError()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            string? outTarget = new FileInfo("/proc/self/fd/1").LinkTarget;
            string? errTarget = new FileInfo("/proc/self/fd/2").LinkTarget;
            return outTarget is not null && outTarget == errTarget && OpenForReadingOnly(1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool OpenForReadingOnly(int fd)
    {
        foreach (string line in File.ReadLines($"/proc/self/fdinfo/{fd}"))
        {
            if (line.StartsWith("flags:", StringComparison.Ordinal))
            {
                int flags = Convert.ToInt32(line["flags:".Length..].Trim(), 8);
                return (flags & 3) == 0;
            }
        }
        return false;
    }

    /// <summary>An output that was closed before the game started: every write fails as writing to a closed descriptor does.</summary>
    private sealed class ClosedWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("it was closed when the game started");
    }
}
