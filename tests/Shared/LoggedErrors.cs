using System.Reflection;
using System.Runtime.CompilerServices;
using Ironshift.Platform.Core;
using Xunit.Sdk;

[assembly: Ironshift.Testing.FailOnLoggedErrors]

namespace Ironshift.Testing;

/// <summary>
/// Fails a test when an error line was written to any log made while it ran: in its constructor, in its
/// body, or on a thread it started. The engine logs a handler's exception and carries on, so without this
/// a thrown exception in a component passes unseen. A test that means to provoke an error names the line
/// with <see cref="ExpectErrorLineAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    // The logs of the test running in this flow. A log made in a test's constructor lands here before
    // Before runs, since the constructor and the test share the flow; After empties it for the next test.
    private static readonly AsyncLocal<Watched?> s_current = new();
    private static readonly List<Log> s_shared = [];

    /// <summary>Watches a log that outlives single tests (a collection's window): only lines written during a test count against it.</summary>
    public static void WatchShared(Log log)
    {
        lock (s_shared)
        {
            s_shared.Add(log);
        }
    }

    [ModuleInitializer]
    internal static void Listen() => Log.Created += log => (s_current.Value ??= new()).Add(log, 0);

    public override void Before(MethodInfo methodUnderTest)
    {
        var watched = s_current.Value ??= new();
        lock (s_shared)
        {
            foreach (var log in s_shared)
            {
                watched.Add(log, log.Count);
            }
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (s_current.Value is not { } watched)
        {
            return;
        }
        var expected = Expected(methodUnderTest);
        var unexpected = watched.TakeErrors()
            .Where(line => !expected.Exists(fragment => line.Text.Contains(fragment, StringComparison.Ordinal)))
            .ToList();
        if (unexpected.Count > 0)
        {
            throw new XunitException(
                $"{unexpected.Count} error line(s) logged during the test:" + Environment.NewLine +
                string.Join(Environment.NewLine, unexpected.Select(l => $"  frame {l.Frame}: {l.Text}")));
        }
    }

    private static List<string> Expected(MethodInfo method)
    {
        var owners = new MemberInfo?[] { method, method.DeclaringType, method.ReflectedType };
        return owners.OfType<MemberInfo>().Distinct()
            .SelectMany(m => m.GetCustomAttributes<ExpectErrorLineAttribute>(inherit: true))
            .Select(a => a.Fragment)
            .ToList();
    }

    private sealed class Watched
    {
        private readonly List<(Log Log, long From)> _logs = [];

        public void Add(Log log, long from)
        {
            lock (_logs)
            {
                _logs.Add((log, from));
            }
        }

        /// <summary>The error lines of every watched log, after which the watch starts over empty.</summary>
        public List<LogLine> TakeErrors()
        {
            lock (_logs)
            {
                var errors = _logs.SelectMany(w => w.Log.Since(w.From)).Where(l => l.Level == LogLevel.Error).ToList();
                _logs.Clear();
                return errors;
            }
        }
    }
}

/// <summary>The test provokes an error line containing <see cref="Fragment"/> on purpose; that line does not fail it.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true)]
public sealed class ExpectErrorLineAttribute(string fragment) : Attribute
{
    public string Fragment { get; } = fragment;
}
