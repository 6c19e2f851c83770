using System.Reflection;
using System.Reflection.Emit;

namespace Ironshift.Platform.Core;

/// <summary>
/// Fixes the seed that <see cref="HashCode"/> draws afresh in every process, so that two runs of the same game
/// are the same game. Jitter's broad phase keeps its candidate pairs in an open-addressing table placed by
/// <see cref="HashCode.Combine{T1, T2}"/>; the table's order is the order in which contacts are made and solved,
/// and with a new seed each run the same fight came out a few hundredths apart within a minute.
/// </summary>
/// <remarks>
/// Call it first thing in the process, before anything has filled a table keyed through <see cref="HashCode"/>:
/// a table filled under the old seed would not find its keys under the new one. The game hashes nothing that
/// comes from outside, so a fixed seed costs it no protection it needs.
/// </remarks>
public static class StableHashing
{
    /// <summary>The seed every run uses.</summary>
    public const uint Seed = 0x5EED_1234;

    private static readonly FieldInfo? SeedField =
        typeof(HashCode).GetField("s_seed", BindingFlags.Static | BindingFlags.NonPublic) is { } f && f.FieldType == typeof(uint) ? f : null;

    private static bool s_fixed;

    /// <summary>Whether this runtime keeps the seed where <see cref="Fix"/> can set it.</summary>
    public static bool Fixable => SeedField is not null;

    /// <summary>Whether <see cref="Fix"/> has set the seed in this process.</summary>
    public static bool IsFixed => s_fixed;

    /// <summary>Sets <see cref="HashCode"/>'s seed to <see cref="Seed"/>; false (and nothing changed) where the
    /// runtime keeps it under another name.</summary>
    public static bool Fix()
    {
        if (s_fixed)
        {
            return true;
        }
        if (SeedField is not { } field)
        {
            return false;
        }
        // The field is read-only once the type is set up; a store from IL of our own is the one way in.
        var store = new DynamicMethod("SetHashSeed", typeof(void), [typeof(uint)], typeof(HashCode).Module, skipVisibility: true);
        var il = store.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stsfld, field);
        il.Emit(OpCodes.Ret);
        ((Action<uint>)store.CreateDelegate(typeof(Action<uint>)))(Seed);
        s_fixed = true;
        return true;
    }
}
