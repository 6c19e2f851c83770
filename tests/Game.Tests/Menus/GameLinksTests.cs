/*
 * Checks what GameLinks.Load returns for a shipped, broken, missing and partial links file. Each
 * test loads from a path and compares the result with GameLinks.Default. The temporary files carry
 * a new GUID in their names, so parallel runs do not meet, and are deleted even when an assertion
 * fails.
 */
using Ironshift.Game.Menus;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Menus;

public class GameLinksTests
{
    [Fact]
    public void ShippedLinksFile_HoldsTheBuiltInAddresses()
    {
        var log = new Log();
        var shipped = GameLinks.Load(Path.Combine(AppContext.BaseDirectory, GameLinks.FileName), log);
        // Ties the file to the defaults in code: changing an address in only one of them fails
        // here.
        Assert.Equal(GameLinks.Default, shipped);
        Assert.All([shipped.MoreGames, shipped.RateUs, shipped.PrivacyPolicy, shipped.TermsAndConditions],
            a => Assert.StartsWith("https://", a, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null content means no file is written, which is the missing case.
    /// </summary>
    [Theory]
    [InlineData("{ broken", LogLevel.Warning)]
    [InlineData(null, LogLevel.Info)]
    public void MissingOrBadLinksFile_GivesTheBuiltInAddresses_WithALogLine(string? content, LogLevel level)
    {
        string path = Path.Combine(Path.GetTempPath(), $"links-{Guid.NewGuid():N}.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        var log = new Log();
        try
        {
            // Same asks for the default instance itself, not an equal copy.
            Assert.Same(GameLinks.Default, GameLinks.Load(path, log));
            Assert.Equal(level, Assert.Single(log.Lines).Level);
        }
        finally
        {
            // File.Delete does not throw for a file that was not created, so the null row needs no
            // check.
            File.Delete(path);
        }
    }

    [Fact]
    public void LinksFile_MayChangeOneAddress_AndKeepTheOthers()
    {
        string path = Path.Combine(Path.GetTempPath(), $"links-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "rateUs": "https://example.com/rate" }""");
        try
        {
            var links = GameLinks.Load(path, new Log());
            Assert.Equal("https://example.com/rate", links.RateUs);
            Assert.Equal(GameLinks.Default.MoreGames, links.MoreGames);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
