namespace Ironshift.Game.Content;

/// <summary>
/// The game's font: Play Bold, under the SIL Open Font License (its licence, OFL.txt, sits beside it in
/// content/fonts/). The build copies both into a "fonts" folder next to the executable.
/// </summary>
public static class Fonts
{
    /// <summary>File name of the default font.</summary>
    public const string DefaultFontFile = "Play-Bold.ttf";

    /// <summary>File name of the font's licence, kept next to it.</summary>
    public const string LicenceFile = "OFL.txt";

    /// <summary>Folder, next to the executable, that holds the fonts.</summary>
    public const string FontFolder = "fonts";

    /// <summary>
    /// The default font's path: next to the executable when it was copied there, else in the source tree (a
    /// run from an unusual folder during development). When neither exists this is still the path next to the
    /// executable, so a caller that cannot open it can say where it looked; check with <see cref="DefaultFontExists"/>.
    /// </summary>
    public static string DefaultFontPath => FindDefaultFont() ?? BesideExecutable(DefaultFontFile);

    /// <summary>True when <see cref="DefaultFontPath"/> names a file that exists.</summary>
    public static bool DefaultFontExists => FindDefaultFont() is not null;

    /// <summary>The path of the default font, or null when it is nowhere to be found.</summary>
    public static string? FindDefaultFont() => Find(DefaultFontFile);

    /// <summary>The path of font file <paramref name="fileName"/> (a bare file name), or null.</summary>
    public static string? Find(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        // Only bare names: a name with folders in it could reach outside the font folder.
        if (fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            throw new ArgumentException($"'{fileName}' is not a bare font file name", nameof(fileName));
        }
        var beside = BesideExecutable(fileName);
        if (File.Exists(beside))
        {
            return beside;
        }
        // During development the executable may run from a build folder without the copy: look up the tree
        // for the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "game", "content", FontFolder, fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static string BesideExecutable(string fileName) => Path.Combine(AppContext.BaseDirectory, FontFolder, fileName);
}
