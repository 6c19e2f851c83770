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

/// <summary>Notes on how a camera is set up, kept for the tools that inspect the scene; it does nothing at run time.</summary>
public sealed class CameraInfo : Component
{
    public DepthTextureMode currentDepthMode;
    public RenderingPath currentRenderPath;
    public int recognizedPostFxCount;
}
