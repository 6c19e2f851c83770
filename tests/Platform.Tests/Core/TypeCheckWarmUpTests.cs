using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class TypeCheckWarmUpTests
{
    /// <summary>
    /// Once the table of type checks is full, pairs of types never met before are remembered in place of old ones: a
    /// burst of them (a fight reaching code it had not run yet) allocates nothing. Before, the table's last doubling
    /// (about 96 KB) fell wherever the fight met enough new pairs.
    /// </summary>
    [Fact]
    public void AfterTheWarmUp_TypeChecksOfPairsNeverMetBefore_AllocateNothing()
    {
        TypeCheckWarmUp.EnsureFull();
        // Pairs the warm-up did not ask: the runtime's own types against interfaces of its own.
        var sources = typeof(int).Assembly.GetTypes().Where(t => !t.IsInterface && !t.ContainsGenericParameters && !t.IsByRefLike).Take(2500).ToArray();
        Type[] targets = [typeof(System.Collections.IStructuralEquatable), typeof(IFormattable), typeof(ISpanFormattable), typeof(IComparable), typeof(IConvertible),
            typeof(System.Runtime.Serialization.ISerializable), typeof(System.Numerics.IAdditionOperators<int, int, int>), typeof(IUtf8SpanFormattable)];
        // The pairs' code paths once, on other types, so only the checks themselves are measured.
        foreach (var target in targets)
        {
            _ = target.IsAssignableFrom(typeof(TypeCheckWarmUpTests));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        int assignable = 0;
        foreach (var target in targets)
        {
            foreach (var source in sources)
            {
                assignable += target.IsAssignableFrom(source) ? 1 : 0;
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(assignable > 0);
        Assert.Equal(0, allocated);
    }
}
