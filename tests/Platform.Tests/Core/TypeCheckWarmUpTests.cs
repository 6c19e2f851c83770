using System.Reflection;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class TypeCheckWarmUpTests
{
    /// <summary>
    /// Once the table of type checks is at its largest size, pairs of types never met before are remembered in place of
    /// old ones: a burst of them (a fight reaching code it had not run yet) does not make the table grow again. Before,
    /// its last doubling (about 96 KB) fell wherever the fight met enough new pairs. Bytes are not measured here: other
    /// tests' threads and a type's first reflection make their own, which are not the table's.
    /// </summary>
    [Fact]
    public void AfterTheWarmUp_TypeChecksOfPairsNeverMetBefore_LeaveTheTableAtItsSize()
    {
        TypeCheckWarmUp.EnsureFull();
        // The runtime's own table; if a runtime update renames it there is nothing to read.
        var table = typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?.GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic);
        if (table?.GetValue(null) is not int[] before)
        {
            return;
        }

        // Pairs the warm-up did not ask: the runtime's own types against interfaces of its own.
        var sources = typeof(int).Assembly.GetTypes().Where(t => !t.IsInterface && !t.ContainsGenericParameters && !t.IsByRefLike).Take(2500).ToArray();
        Type[] targets = [typeof(System.Collections.IStructuralEquatable), typeof(IFormattable), typeof(ISpanFormattable), typeof(IComparable), typeof(IConvertible),
            typeof(System.Runtime.Serialization.ISerializable), typeof(System.Numerics.IAdditionOperators<int, int, int>), typeof(IUtf8SpanFormattable)];
        int assignable = 0;
        foreach (var target in targets)
        {
            foreach (var source in sources)
            {
                assignable += target.IsAssignableFrom(source) ? 1 : 0;
            }
        }

        Assert.True(assignable > 0);
        Assert.Equal(before.Length, ((int[])table.GetValue(null)!).Length);
    }
}
