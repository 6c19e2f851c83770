using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Actors;

/// <summary>
/// Draws an enemy's floating health bar from its <see cref="Slider"/>: the fill piece shrinks from the right as the
/// value falls, and the bar turns to face the camera.
/// </summary>
public sealed class EnemyHealthBar : Component
{
    /// <summary>Frames between looks for the camera in play; the lookup walks the scene, so the bars share it.</summary>
    public const int CameraRefreshFrames = 30;

    public Slider? slider;

    /// <summary>The coloured piece, a box centred on the bar at full width.</summary>
    public Transform? fill;

    /// <summary>Width of the fill at full health.</summary>
    public float width = 1.6f;

    private float _shown = float.NaN;

    [ThreadStatic]
    private static Camera? s_camera;

    [ThreadStatic]
    private static long s_cameraFrame;

    [ThreadStatic]
    private static Engine? s_cameraEngine;

    // The fill comes back at its built size with a pooled enemy: draw it afresh.
    protected override void OnReuse() => _shown = float.NaN;

    protected override void LateUpdate()
    {
        if (slider is not null && fill is not null)
        {
            float range = slider.maxValue - slider.minValue;
            float f = range > 0f ? Math.Clamp((slider.value - slider.minValue) / range, 0f, 1f) : 0f;
            if (f != _shown)
            {
                _shown = f;
                var s = fill.LocalScale;
                fill.LocalScale = new Vector3(MathF.Max(width * f, 1e-3f), s.Y, s.Z);
                var p = fill.LocalPosition;
                fill.LocalPosition = new Vector3(-width * (1f - f) / 2f, p.Y, p.Z);
            }
        }
        var camera = CameraInPlay(Engine);
        if (camera is not null)
        {
            var toCamera = camera.transform.Position - transform.Position;
            toCamera.Y = 0f;
            if (toCamera.LengthSquared() > 1e-6f)
            {
                transform.Rotation = MathUtil.LookRotation(toCamera);
            }
        }
    }

    private static Camera? CameraInPlay(Engine engine)
    {
        long frame = engine.Time.frameCount;
        bool stale = s_cameraEngine != engine || frame - s_cameraFrame >= CameraRefreshFrames
            || s_camera is null || !s_camera.isActiveAndEnabled;
        if (stale && (s_cameraEngine != engine || s_cameraFrame != frame))
        {
            s_cameraEngine = engine;
            s_cameraFrame = frame;
            s_camera = Camera.Main(engine);
        }
        return s_camera;
    }
}
