using System.Reflection;
using Ironshift.Platform.Core;
using Xunit.Sdk;

namespace Ironshift.Platform.Tests.Core;

/// <summary>The watch every test runs under: an error line fails the test that wrote it, wherever its log came from.</summary>
public class LoggedErrorsTests
{
    private static MethodInfo Method(string name) => typeof(LoggedErrorsTests).GetMethod(name)!;

    [Fact]
    public async Task ErrorLine_FromAnEngineBuiltAfterAnAwaitOrOnAnotherThread_FailsTheTest()
    {
        var watch = new FailOnLoggedErrorsAttribute();
        await Task.Yield();
        var engine = new Engine();
        engine.Log.Info("fine");
        engine.Log.Warning("still fine");
        await Task.Run(() => new Log().Error("from a worker"));
        engine.Log.Error("boom");

        var failure = Assert.Throws<XunitException>(() => watch.After(Method(nameof(ErrorLine_FromAnEngineBuiltAfterAnAwaitOrOnAnotherThread_FailsTheTest))));

        Assert.Contains("2 error line(s)", failure.Message, StringComparison.Ordinal);
        Assert.Contains("boom", failure.Message, StringComparison.Ordinal);
        Assert.Contains("from a worker", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("fine", failure.Message, StringComparison.Ordinal);
        // The check emptied the watch, so this test's own check at its end finds nothing more.
    }

    [Fact]
    [ExpectErrorLine("expected trouble")]
    public void ErrorLine_TheTestExpects_DoesNotFailIt_ButAnotherDoes()
    {
        var watch = new FailOnLoggedErrorsAttribute();
        new Log().Error("some expected trouble here");
        watch.After(Method(nameof(ErrorLine_TheTestExpects_DoesNotFailIt_ButAnotherDoes)));

        new Log().Error("other trouble");
        var failure = Assert.Throws<XunitException>(() => watch.After(Method(nameof(ErrorLine_TheTestExpects_DoesNotFailIt_ButAnotherDoes))));
        Assert.Contains("other trouble", failure.Message, StringComparison.Ordinal);
    }
}
