using System.Globalization;

namespace Ironshift.Game.Level;

/// <summary>
/// The texts of the whole numbers the HUD shows (the seconds left, the points and the goal), made once for the
/// process: a kill's points and each second of the clock would otherwise make a new text.
/// </summary>
internal static class NumberTexts
{
    /// <summary>Numbers with a text made ahead: more than a level's clock (999 s at most) and its points reach.</summary>
    public const int Kept = 4096;

    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[Kept];
        for (int i = 0; i < Kept; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }

    /// <summary>The text of <paramref name="n"/>, as <c>n.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int n) => (uint)n < Kept ? Texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
