/*
 * Checks that the default font and its licence sit in the output folder, and that lookup tells a
 * malformed name from a missing font.
 */
using Ironshift.Game.Content;

namespace Ironshift.Game.Tests.Content;

public class FontTests
{
    [Fact]
    public void DefaultFont_IsCopiedNextToTheExecutable_WithItsLicence()
    {
        Assert.True(Fonts.DefaultFontExists);
        var path = Fonts.DefaultFontPath;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, Fonts.FontFolder, Fonts.DefaultFontFile), path);
        // Comparing the leading bytes catches a wrong file copied under the font's name.
        var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        var licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, Fonts.LicenceFile));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
    }

    [Theory]
    [InlineData("../Play-Bold.ttf")]
    [InlineData("fonts/Play-Bold.ttf")]
    [InlineData("..")]
    [InlineData("")]
    public void FontLookup_RefusesAnythingButABareFileName(string name)
    {
        // ThrowsAny also accepts subclasses of ArgumentException. A well-formed but unknown name
        // returns null instead.
        Assert.ThrowsAny<ArgumentException>(() => Fonts.Find(name));
    }

    [Fact]
    public void FontLookup_UnknownFont_IsNull()
    {
        Assert.Null(Fonts.Find("NoSuchFont.ttf"));
    }
}
