using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>The scene's light and atmosphere: one sun, ambient light and distance fog.</summary>
public sealed class RenderSettings : ISceneSystem
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;
    public Color AmbientColor { get; set; } = new(0.42f, 0.46f, 0.55f);
    public Color FogColor { get; set; } = Color.FromHex(0x9DB8CF);

    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Set where the ground reaches every view below the horizon and buildings close it all round (the city of a
    /// level): the renderer then draws the sky only in the part of the screen that can show it.
    /// </summary>
    public bool GroundClosesView { get; set; }

    public static RenderSettings Of(Scene scene) => scene.GetOrAddSystem(static _ => new RenderSettings());
}
