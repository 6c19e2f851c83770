using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>Which depth textures a camera renders.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>How a camera renders its lights.</summary>
public enum RenderingPath
{
    UsePlayerSettings,
    Forward,
    Deferred,
}

/// <summary>
/// Notes on how a camera is set up (its depth textures, its rendering path, how many post effects it knows), placed on
/// the level's main camera by the level scene. Nothing reads it while the game runs: it is there for the tools that
/// inspect a scene, which is why it has no behaviour.
/// </summary>
public sealed class CameraInfo : Component
{
    public DepthTextureMode currentDepthMode;
    public RenderingPath currentRenderPath;
    public int recognizedPostFxCount;
}
