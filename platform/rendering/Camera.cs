using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>A view into the scene. The renderer draws through the enabled camera with the highest depth,
/// preferring one tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = Color.FromHex(0x9DB8CF);
    public float depth;

    /// <summary>The camera the renderer uses in the active scene, or null.</summary>
    public static Camera? Main(Engine engine)
    {
        Camera? best = null;
        // An indexed loop: a foreach over the read-only list would box its enumerator on every call.
        var objects = engine.ActiveScene.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsAlive || !go.ActiveInHierarchy)
            {
                continue;
            }
            var cam = go.GetComponent<Camera>();
            if (cam is null || !cam.enabled)
            {
                continue;
            }
            if (best is null
                || (go.Tag == MainCameraTag && best.tag != MainCameraTag)
                || (go.Tag == best.tag && cam.depth > best.depth))
            {
                best = cam;
            }
        }
        return best;
    }
}
