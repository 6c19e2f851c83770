using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// The ALSA library writes its own lines straight to standard error while it looks for a sound card: some thirty
/// of them on a machine without one, before the game's own one-line notice says the same. Its message handler is
/// replaced by one that drops them.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Drops ALSA's messages for the rest of the process; does nothing where there is no ALSA.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }
        _silenced = true;
        // The sound backend opens this same library by this name, so the handler set here is the one it uses.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
    }

    // ALSA declares the handler with a trailing "..."; the fixed arguments arrive as for any C call and the rest
    // are never read, which is safe on the Linux calling conventions.
    [UnmanagedCallersOnly]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
