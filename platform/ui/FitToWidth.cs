using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// Shrinks its widget, about its pivot, so that <see cref="width"/> canvas units fit across the canvas: on a narrow
/// window (4:3, square) a row of buttons with arrows at its ends stays whole and the arrows stay off the buttons,
/// instead of the row running off the sides. Never grows it. The scale set at one layout is used from the next.
/// </summary>
public sealed class FitToWidth : Component, IUILayoutReceiver
{
    /// <summary>The width, in canvas units, that must fit.</summary>
    public float width = 1280f;

    public void OnUILayout(Rect rect, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float available = canvas.Size.X;
        float s = width > 0f && available > 0f ? MathF.Min(1f, available / width) : 1f;
        var current = transform.LocalScale;
        if (MathF.Abs(current.X - s) > 1e-4f)
        {
            transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
