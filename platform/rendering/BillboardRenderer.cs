using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>
/// A square that always faces the camera, centred on its object: flashes, glows, rings, markers. Its size
/// is in metres and follows the object's largest scale. The renderer only reads it.
/// </summary>
public sealed class BillboardRenderer : Component
{
    public Color color = Color.White;

    /// <summary>Side of the square in metres before the object's scale.</summary>
    public float size = 1f;

    public BillboardShape shape = BillboardShape.Circle;

    /// <summary>A named sprite to draw instead of <see cref="shape"/> (the backend looks it up), or null.</summary>
    public string? spriteName;

    public EffectBlend blend = EffectBlend.Additive;

    /// <summary>Turn of the picture on screen in degrees.</summary>
    public float rotation;
}
