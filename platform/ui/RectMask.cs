namespace Ironshift.Platform.UI;

/// <summary>
/// Clips the drawing and the touches of its object's descendants to its rectangle (a scroll area's viewport),
/// so level buttons slid out of view neither show nor take presses.
/// </summary>
public sealed class RectMask : Core.Component
{
}
