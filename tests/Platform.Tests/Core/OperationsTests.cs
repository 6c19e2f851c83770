/*
 * Calls methods by name on a Derived component and compares the entries those methods add to its
 * Calls list. Most of the methods sit on Base, so the lookup has to cover the whole class line.
 * Operations.Call is tested for conversion of its argument and for its true or false result, while
 * ResolveNoArg and Invoke are tested for reaching the right method.
 */
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

/// <summary>Operations called by name (buttons, animation events, delayed calls) reach the right method with the
/// right argument, whichever class of the component's line declares it.</summary>
public class OperationsTests
{
    private class Base : Component
    {
        public readonly List<string> Calls = [];

        public void Inherited() => Calls.Add("Inherited");

        public virtual void Turn() => Calls.Add("Base.Turn");

        /// <summary>
        /// Private and declared on the base: .NET reflection on Derived does not return such a
        /// method, so it is found only if the lookup also visits Base itself.
        /// </summary>
        private void Hidden() => Calls.Add("Hidden");

        public void Count(int n) => Calls.Add($"Count {n}");

        /// <summary>
        /// Formatted with the invariant culture, so the expected "Scale 0.5" holds on a machine
        /// that writes a decimal comma.
        /// </summary>
        public void Scale(float f) => Calls.Add(FormattableString.Invariant($"Scale {f}"));

        public void Flag(bool b) => Calls.Add($"Flag {b}");

        public void Name(string? s) => Calls.Add($"Name {s ?? "null"}");

        public bool Answer()
        {
            Calls.Add("Answer");
            return true;
        }

        public void Fail() => throw new InvalidOperationException("boom");
    }

    private sealed class Derived : Base
    {
        public override void Turn() => Calls.Add("Derived.Turn");
    }

    /// <summary>
    /// The argument is fitted to the parameter's type: the text "3" and the number 7 both reach an
    /// int, and null becomes 0 for an int but stays null for a string.
    /// </summary>
    [Theory]
    [InlineData("Inherited", null, "Inherited")]
    [InlineData("Turn", null, "Derived.Turn")]
    [InlineData("Hidden", null, "Hidden")]
    [InlineData("Count", "3", "Count 3")]
    [InlineData("Count", 7, "Count 7")]
    [InlineData("Count", null, "Count 0")]
    [InlineData("Scale", "0.5", "Scale 0.5")]
    [InlineData("Flag", "true", "Flag True")]
    [InlineData("Name", "robot", "Name robot")]
    [InlineData("Name", null, "Name null")]
    [InlineData("Answer", null, "Answer")]
    public void Call_ReachesTheMethod_WithItsArgumentConverted(string operation, object? argument, string expected)
    {
        var engine = new Engine();
        Derived target = null!;
        engine.CreateScene("T", s => target = s.CreateObject("Target").AddComponent<Derived>());

        Assert.True(Operations.Call(target, operation, argument));
        // A list of exactly one entry also shows that the method ran once and that Base.Turn did
        // not run beside its override.
        Assert.Equal([expected], target.Calls);
    }

    [Fact]
    public void DelayedCall_OfAnOverriddenMethod_RunsTheObjectsOwnOverride()
    {
        var engine = new Engine();
        Derived target = null!;
        engine.CreateScene("T", s => target = s.CreateObject("Target").AddComponent<Derived>());

        // Resolved from Base but run on a Derived object, so the resulting delegate must still
        // dispatch to the override.
        Operations.ResolveNoArg(typeof(Base), "Turn")!(target);
        target.Invoke("Inherited", 0f);
        engine.Step(1f / 60f);
        Assert.Equal(["Derived.Turn", "Inherited"], target.Calls);
    }

    [Fact]
    [ExpectErrorLine("Derived.Fail failed: InvalidOperationException: boom")]
    public void Call_OfAnUnknownOrFailingOperation_IsLoggedAndReportedFalse()
    {
        var engine = new Engine();
        Derived target = null!;
        engine.CreateScene("T", s => target = s.CreateObject("Target").AddComponent<Derived>());

        Assert.False(Operations.Call(target, "Missing"));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no operation 'Missing'", StringComparison.Ordinal));
        Assert.False(Operations.Call(target, "Fail"));
        // Assert.Single shows that the unknown name produced a warning and no error, and that the
        // exception was logged once instead of leaving Call.
        var error = Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Derived.Fail failed: InvalidOperationException: boom", error.Text, StringComparison.Ordinal);
    }
}
