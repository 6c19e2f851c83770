namespace Ironshift.Platform.UI;

/// <summary>Where a text sits in its rectangle: a row (top, middle, bottom) and a column (left, centre, right).</summary>
public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>
/// A line or block of text drawn in its rectangle with the game's font. The backend loads the font by
/// <see cref="fontName"/> and lays the glyphs out; this only carries what to draw. A text takes no touches
/// unless <see cref="Graphic.raycastTarget"/> is set, so a label on a button never hides the button.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The font every text uses unless told otherwise; the desktop maps it to the shipped TTF.</summary>
    public const string DefaultFont = "Game";
    public const int DefaultFontSize = 28;

    public Text() => raycastTarget = false;

    public string text = "";
    public int fontSize = DefaultFontSize;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; otherwise lines run on past it.</summary>
    public bool wrap = true;

    public bool bold;
    public string fontName = DefaultFont;

    /// <summary>Draws a dark outline round the glyphs so the text reads over the 3D scene.</summary>
    public bool outline;

    /// <summary>Draws a dark copy offset down and right under the glyphs.</summary>
    public bool shadow;

    public Core.Color effectColor = new(0f, 0f, 0f, 0.75f);

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public int HorizontalAlign => (int)alignment % 3;

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public int VerticalAlign => (int)alignment / 3;
}
