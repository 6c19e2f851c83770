/*
 * Loads the system's OpenGL library once, during static initialisation, and resolves a handful of
 * its functions by name into typed function pointers. Load picks the library, then Find looks up
 * one export per field. The handle is not released here, so the pointers stay usable afterwards. A
 * caller must compare a pointer with null before calling through it.
 */
using System.Runtime.InteropServices;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points raylib does not pass on, taken from the system's OpenGL library: raylib keeps
/// OpenGL to itself, but its window loads that library, whose functions act on the context current on this thread.
/// Each is null where the library or the function cannot be found; callers then do without.
/// </summary>
internal static unsafe class GlLibrary
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int DepthBufferBit = 0x0100;
    public const int SamplesPassed = 0x8914;
    public const int QueryResult = 0x8866;

    /// <summary>
    /// Must stay above the function pointers: static initialisers run in textual order, so a Find
    /// placed earlier would see a zero handle and give null.
    /// </summary>
    private static readonly IntPtr s_library = Load();

    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Find("glFlush");
    public static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
    public static readonly delegate* unmanaged<int, uint, void> BindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
    /// <summary>
    /// The ten integers are the source corners, the destination corners, the buffer mask and the
    /// filter.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");

    public static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)Find("glGenQueries");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteQueries = (delegate* unmanaged<int, uint*, void>)Find("glDeleteQueries");
    public static readonly delegate* unmanaged<int, uint, void> BeginQuery = (delegate* unmanaged<int, uint, void>)Find("glBeginQuery");
    public static readonly delegate* unmanaged<int, void> EndQuery = (delegate* unmanaged<int, void>)Find("glEndQuery");
    public static readonly delegate* unmanaged<uint, int, ulong*, void> GetQueryObjectui64v = (delegate* unmanaged<uint, int, ulong*, void>)Find("glGetQueryObjectui64v");

    private static IntPtr Load()
    {
        // Tried in order; the first that loads wins. Windows' own opengl32.dll exports just the
        // OpenGL 1.1 functions, so there the framebuffer and query pointers come out null while
        // glFlush, glBindTexture and glTexParameteri resolve.
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in candidates)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }
        return IntPtr.Zero;
    }

    /// <summary>
    /// The zero check comes first because TryGetExport throws on a zero handle.
    /// </summary>
    private static IntPtr Find(string name) =>
        s_library != IntPtr.Zero && NativeLibrary.TryGetExport(s_library, name, out var f) ? f : IntPtr.Zero;
}
