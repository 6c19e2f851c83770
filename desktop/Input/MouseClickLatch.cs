using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// Keeps mouse presses that raylib's own state loses. raylib records a button as its state at the end of each poll,
/// so a click whose press and release both arrive within one frame (a touchpad tap, a quick click, a click sent by
/// a tool) reads as never pressed. GLFW reports every press to the window's mouse-button callback: this puts itself
/// in front of raylib's callback, hands every event on to it, and remembers which buttons went down since the last
/// read. raylib keeps GLFW inside its library, so the entry point is found through the library's symbol table
/// (Linux); where that is not possible the game plays on with raylib's state alone, as before.
/// </summary>
internal static unsafe class MouseClickLatch
{
    private const int ButtonCount = 8;
    private const int GlfwPress = 1;

    private static readonly bool[] s_pressed = new bool[ButtonCount];
    private static delegate* unmanaged<nint, int, int, int, void> s_raylibCallback;
    private static nint s_window;

    /// <summary>True once the callback is in place for the open window.</summary>
    public static bool Active => s_window != 0 && s_window == (nint)Raylib.GetWindowHandle();

    /// <summary>Puts the callback in front of raylib's for the open window; returns why it could not, or null.</summary>
    public static string? Install()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window";
        }
        if (s_window == window)
        {
            return null;
        }
        if (!OperatingSystem.IsLinux())
        {
            return "only on Linux";
        }
        try
        {
            var setter = FindGlfwSetMouseButtonCallback();
            if (setter == 0)
            {
                return "raylib's library names no glfwSetMouseButtonCallback";
            }
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            s_raylibCallback = set(window, &OnMouseButton);
            s_window = window;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            return $"{ex.GetType().Name}: {ex.Message}";
        }
    }

    /// <summary>Whether <paramref name="button"/> (raylib's numbering) went down since the last call, and forgets it.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= ButtonCount)
        {
            return false;
        }
        bool pressed = s_pressed[button];
        s_pressed[button] = false;
        return pressed;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < ButtonCount)
        {
            s_pressed[button] = true;
        }
        if (s_raylibCallback is not null)
        {
            s_raylibCallback(window, button, action, mods);
        }
    }

    // The address of GLFW's setter inside the loaded raylib: where the library is mapped (found from one of its
    // exported functions) plus the setter's offset in the file's symbol table.
    private static nint FindGlfwSetMouseButtonCallback()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported))
        {
            return 0;
        }
        string? path = MappedFileOf(exported);
        if (path is null)
        {
            return 0;
        }
        var symbols = ElfSymbols(path, "GetWindowHandle", "glfwSetMouseButtonCallback");
        if (symbols[0] == 0 || symbols[1] == 0)
        {
            return 0;
        }
        return exported - (nint)symbols[0] + (nint)symbols[1];
    }

    private static string? MappedFileOf(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }
            var range = parts[0].Split('-');
            ulong start = Convert.ToUInt64(range[0], 16), end = Convert.ToUInt64(range[1], 16);
            if ((ulong)address >= start && (ulong)address < end)
            {
                return parts[5].Trim();
            }
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table (0 when absent).</summary>
    private static ulong[] ElfSymbols(string path, params string[] names)
    {
        var found = new ulong[names.Length];
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        ulong shoff = BitConverter.ToUInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            const uint SymTab = 2;
            if (BitConverter.ToUInt32(elf, sh + 4) != SymTab)
            {
                continue;
            }
            int symOff = checked((int)BitConverter.ToUInt64(elf, sh + 0x18));
            int symSize = checked((int)BitConverter.ToUInt64(elf, sh + 0x20));
            int link = (int)BitConverter.ToUInt32(elf, sh + 0x28);
            int entSize = checked((int)BitConverter.ToUInt64(elf, sh + 0x38));
            int strSh = checked((int)shoff + link * shentsize);
            int strOff = checked((int)BitConverter.ToUInt64(elf, strSh + 0x18));
            for (int s = symOff; entSize > 0 && s + entSize <= symOff + symSize; s += entSize)
            {
                int nameAt = strOff + (int)BitConverter.ToUInt32(elf, s);
                int nameEnd = Array.IndexOf(elf, (byte)0, nameAt);
                if (nameEnd < 0)
                {
                    continue;
                }
                var name = Encoding.ASCII.GetString(elf, nameAt, nameEnd - nameAt);
                int k = Array.IndexOf(names, name);
                if (k >= 0 && found[k] == 0)
                {
                    found[k] = BitConverter.ToUInt64(elf, s + 8);
                }
            }
        }
        return found;
    }
}
