namespace Ironshift.Platform.UI;

/// <summary>
/// One graphic to draw, in the order the UI system lists them (later items on top). <see cref="Rect"/> and
/// <see cref="Clip"/> are in canvas units; multiply by <see cref="Scale"/> (or use <see cref="ScreenRect"/>) for
/// screen pixels. Switch on <see cref="Graphic"/>: an <see cref="Image"/> or a <see cref="Text"/>.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Core.Color Color, Rect Clip, bool IsClipped, Canvas Canvas, float Scale)
{
    public Rect ScreenRect => new(Rect.X * Scale, Rect.Y * Scale, Rect.Width * Scale, Rect.Height * Scale);

    /// <summary>The clip rectangle in screen pixels; meaningful only when <see cref="IsClipped"/>.</summary>
    public Rect ScreenClip => new(Clip.X * Scale, Clip.Y * Scale, Clip.Width * Scale, Clip.Height * Scale);
}
