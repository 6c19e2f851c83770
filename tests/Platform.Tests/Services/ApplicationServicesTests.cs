/*
 * Checks which addresses ApplicationServices passes on to its opener and which platform a plain
 * engine reports. Each address goes through OpenUrl with a recording opener, and the return value,
 * the number of opened addresses and the log must agree.
 */
using Ironshift.Platform.Core;
using Ironshift.Platform.Services;

namespace Ironshift.Platform.Tests.Services;

public class ApplicationServicesTests
{
    /// <summary>
    /// Keeps each address instead of starting a browser, so a test can see exactly what would have
    /// been opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];
        public void Open(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.com/store?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/terms  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.com; rm -rf ~", false)]
    [InlineData("https://example.com/a b?q='x'&y=\"z\"", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrl_OpensOnlyHttpAndHttps(string? address, bool opens)
    {
        var log = new Log();
        var opener = new RecordingOpener();
        var services = new ApplicationServices(log, opener);

        // Parsing alone is not enough to refuse an address: on Unix, .NET reads a rooted path such
        // as /usr/bin/xterm as an absolute file address, so the scheme decides. Spaces and quotes
        // are accepted in a path or query but not in the host.
        Assert.Equal(opens, services.OpenUrl(address));
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        if (!opens)
        {
            Assert.Contains(log.Lines, l => l.Text.StartsWith("Refused to open", StringComparison.Ordinal));
        }
        else
        {
            // Whatever the text held, the opener gets one parsed address, never a command line.
            Assert.True(opener.Opened[0].IsAbsoluteUri);
            Assert.StartsWith("http", opener.Opened[0].Scheme, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Platform_DesktopReportsOther()
    {
        var engine = new Engine();
        Assert.Equal(RuntimePlatform.Other, engine.Services.Platform);
    }
}
