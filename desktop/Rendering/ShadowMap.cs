using System.Numerics;
using Ironshift.Platform.Core;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// A depth map seen from the sun over the ground in front of the camera. The box follows the camera
/// in whole texels so shadow edges do not crawl as it moves, and only once the square it should cover has drifted
/// a few metres from where it is: while it stays put, the depths of the still casters (the merged patches) are kept
/// in a map of their own, copied into the map each frame, and only what moves is drawn over them. A software
/// rasterizer fills every texel of every caster it is given, and nearly all of them stand still.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels a side. A software rasterizer fills every texel every frame, so the map stays small and the
    /// square it covers tight: 6 cm a texel.</summary>
    public const int Size = 1024;

    /// <summary>Half the side of the square of ground that receives shadows.</summary>
    private const float HalfExtent = 32f;

    /// <summary>How far ahead of the camera the square's centre sits.</summary>
    private const float LeadDistance = 22f;

    private const float LightDistance = 120f;
    private const float DepthRange = 260f;

    /// <summary>How far the square may lag behind the camera before it is moved (and the still casters drawn again):
    /// its edge, where the shadows fade out, is at least 7 m behind the camera and 51 m ahead.</summary>
    public const float Slack = 3f;

    private readonly uint _fbo;
    private readonly uint _depthTexture;
    // The still casters' depths (no comparing on sampling: it is only copied), or 0 where they cannot be copied.
    private readonly uint _stillFbo;
    private bool _stillValid;
    private bool _placed;
    private Vector3 _sun;
    private Vector2 _anchor;

    private ShadowMap(uint fbo, uint depthTexture, uint stillFbo)
    {
        _fbo = fbo;
        _depthTexture = depthTexture;
        _stillFbo = stillFbo;
    }

    public uint DepthTexture => _depthTexture;
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Whether the still casters are kept in a map of their own (off: everything is drawn every frame).</summary>
    public bool Caching { get; set; } = true;

    /// <summary>True when the kept depths of the still casters are those of the map as it is placed now.</summary>
    public bool StillCurrent => CanCache && _stillValid;

    private unsafe bool CanCache => Caching && _stillFbo != 0 && GlLibrary.BindFramebuffer != null && GlLibrary.BlitFramebuffer != null;

    /// <summary>Times the still casters were drawn into their own map (for tests and the frame figures).</summary>
    public long StillRedraws { get; private set; }

    /// <summary>The still casters changed (a patch merged, moved or fell apart, another scene): draw them again.</summary>
    public void ForgetStill() => _stillValid = false;

    /// <summary>Makes the map, or returns null (and logs why) when the driver offers no depth-only target.</summary>
    public static ShadowMap? TryCreate(Log? log)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            log?.Warning("shadows are off: no framebuffer objects");
            return null;
        }
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            log?.Warning("shadows are off: the depth target is incomplete on this driver");
            return null;
        }
        if (!CompareOnSampling(depth))
        {
            Rlgl.UnloadFramebuffer(fbo);
            log?.Warning("shadows are off: the OpenGL library's texture parameters cannot be reached");
            return null;
        }
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return new ShadowMap(fbo, depth, CreateStillTarget(log));
    }

    /// <summary>The map the still casters are kept in; 0 (and every caster drawn every frame) where it cannot be made.</summary>
    private static uint CreateStillTarget(Log? log)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return 0;
        }
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            log?.Info("shadows: the still casters are drawn every frame (no second depth target on this driver)");
            return 0;
        }
        return fbo;
    }

    /// <summary>
    /// Makes the map answer "is this point lit" instead of giving its depth: the lighting shader's lookup then compares
    /// the four texels round the point and blends the answers (filtering the depths themselves would blend caster
    /// and ground and draw a light seam round every shadow). rlgl does not pass these settings on, so they go
    /// straight to the OpenGL library.
    /// </summary>
    private static unsafe bool CompareOnSampling(uint depth)
    {
        if (GlLibrary.BindTexture == null || GlLibrary.TexParameteri == null)
        {
            return false;
        }
        GlLibrary.BindTexture(GlLibrary.Texture2D, depth);
        GlLibrary.TexParameteri(GlLibrary.Texture2D, GlLibrary.TextureCompareMode, GlLibrary.CompareRefToTexture);
        GlLibrary.TexParameteri(GlLibrary.Texture2D, GlLibrary.TextureCompareFunc, GlLibrary.LessOrEqual);
        GlLibrary.TexParameteri(GlLibrary.Texture2D, GlLibrary.TextureMinFilter, GlLibrary.Linear);
        GlLibrary.TexParameteri(GlLibrary.Texture2D, GlLibrary.TextureMagFilter, GlLibrary.Linear);
        GlLibrary.BindTexture(GlLibrary.Texture2D, 0);
        return true;
    }

    /// <summary>Places the sun's box for a camera and returns its view volume for culling casters. The box stays where
    /// it is while the square it should cover is within <see cref="Slack"/> of it and the sun has not turned.</summary>
    public Frustum Place(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection)
    {
        var flatForward = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var centre = new Vector3(cameraPosition.X, 0f, cameraPosition.Z) + flatForward * LeadDistance;

        var sunRotation = MathUtil.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inverse = Quaternion.Conjugate(sunRotation);
        var local = Vector3.Transform(centre, inverse);
        var wanted = new Vector2(local.X, local.Y);
        if (_placed && sunDirection == _sun && Vector2.Distance(wanted, _anchor) <= Slack)
        {
            return Frustum.FromViewProjection(ViewProjection);
        }
        _placed = true;
        _sun = sunDirection;
        _stillValid = false;
        // Snap the centre to the texel grid of the light's view plane.
        float texelWorld = 2f * HalfExtent / Size;
        local.X = MathF.Round(local.X / texelWorld) * texelWorld;
        local.Y = MathF.Round(local.Y / texelWorld) * texelWorld;
        _anchor = new Vector2(local.X, local.Y);
        centre = Vector3.Transform(local, sunRotation);

        var view = ViewMath.View(centre - sunDirection * LightDistance, sunRotation);
        var projection = ViewMath.Orthographic(-HalfExtent, HalfExtent, -HalfExtent, HalfExtent, 1f, DepthRange);
        ViewProjection = view * projection;
        return Frustum.FromViewProjection(ViewProjection);
    }

    /// <summary>Starts drawing the still casters into their own map (only when <see cref="StillCurrent"/> is false and
    /// caching is possible; returns false otherwise, and they go into the map itself with the rest).</summary>
    public bool BeginStill()
    {
        if (!CanCache)
        {
            return false;
        }
        Rlgl.EnableFramebuffer(_stillFbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        _stillValid = true;
        StillRedraws++;
        return true;
    }

    /// <summary>Starts drawing into the map: binds it and sets its viewport; the depths start as the still casters'
    /// kept ones when they are current, cleared otherwise (and the still casters must be drawn too).</summary>
    public unsafe bool Begin()
    {
        bool copied = StillCurrent;
        if (copied)
        {
            // The same size and format: the driver copies the depths as they are.
            GlLibrary.BindFramebuffer(GlLibrary.ReadFramebuffer, _stillFbo);
            GlLibrary.BindFramebuffer(GlLibrary.DrawFramebuffer, _fbo);
            GlLibrary.BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, GlLibrary.DepthBufferBit, GlLibrary.Nearest);
        }
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        if (!copied)
        {
            Rlgl.ClearScreenBuffers();
        }
        return copied;
    }

    /// <summary>Returns drawing to <paramref name="framebuffer"/> (0: the window) of the given size.</summary>
    public static void End(uint framebuffer, int width, int height)
    {
        if (framebuffer == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(framebuffer);
        }
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Frees the targets; rlgl deletes the attached depth textures with them.</summary>
    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        if (_stillFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_stillFbo);
        }
    }
}
