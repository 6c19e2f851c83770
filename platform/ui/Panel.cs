namespace Ironshift.Platform.UI;

/// <summary>
/// Marks an object as a panel for the run report, at any depth. The report also lists, without a mark, every
/// visible object with an image and no button placed directly on a canvas. Carries no behaviour: a panel is an object with an
/// <see cref="Image"/>, shown and hidden with SetActive.
/// </summary>
public sealed class Panel : Core.Component
{
}
