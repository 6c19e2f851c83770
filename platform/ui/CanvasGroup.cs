using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// Fades a widget and everything under it: every graphic below is drawn with its alpha multiplied by
/// <see cref="alpha"/>. Touches are not affected, so controls faded out still take a press (the on-screen controls
/// hidden while a keyboard is in use come back when they are touched).
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0 (invisible) to 1 (as drawn).</summary>
    public float alpha = 1f;
}
