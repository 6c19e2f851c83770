using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Level;

/// <summary>
/// The light and air of one level: when its level object is shown, it sets the scene's sun, ambient light and fog,
/// and the sky behind the cameras, so each level has its own time of day.
/// </summary>
public sealed class LevelAmbience : Component
{
    /// <summary>Direction the sunlight travels, from the sun towards the ground.</summary>
    public Vector3 sunDirection = new(-0.4f, -1f, 0.3f);
    public Color sunColor = Color.White;
    public float sunIntensity = 1f;
    public Color ambientColor = new(0.42f, 0.46f, 0.55f);
    public Color fogColor = Color.FromHex(0x9DB8CF);
    public float fogStart = 60f;
    public float fogEnd = 220f;
    public bool shadows = true;

    /// <summary>Cameras whose background shows the sky; they take the fog colour so the horizon has no seam.</summary>
    public Camera[] skyCameras = [];

    protected override void OnEnable()
    {
        var settings = RenderSettings.Of(gameObject.Scene);
        if (sunDirection.LengthSquared() > 1e-6f)
        {
            settings.SunDirection = Vector3.Normalize(sunDirection);
        }
        settings.SunColor = sunColor;
        settings.SunIntensity = sunIntensity;
        settings.AmbientColor = ambientColor;
        settings.FogColor = fogColor;
        settings.FogStart = fogStart;
        settings.FogEnd = MathF.Max(fogEnd, fogStart + 1f);
        settings.Shadows = shadows;
        foreach (var camera in skyCameras)
        {
            if (camera is not null)
            {
                camera.backgroundColor = fogColor;
            }
        }
    }
}
