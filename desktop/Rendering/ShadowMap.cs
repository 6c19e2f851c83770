using System.Numerics;
using Ironshift.Platform.Core;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// A depth map seen from the sun over the ground in front of the camera. The box follows the camera
/// in whole texels so shadow edges do not crawl as it moves.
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

    private readonly uint _fbo;
    private readonly uint _depthTexture;

    private ShadowMap(uint fbo, uint depthTexture)
    {
        _fbo = fbo;
        _depthTexture = depthTexture;
    }

    public uint DepthTexture => _depthTexture;
    public Matrix4x4 ViewProjection { get; private set; }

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
        return new ShadowMap(fbo, depth);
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

    /// <summary>Places the sun's box for a camera and returns its view volume for culling casters.</summary>
    public Frustum Place(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection)
    {
        var flatForward = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var centre = new Vector3(cameraPosition.X, 0f, cameraPosition.Z) + flatForward * LeadDistance;

        var sunRotation = MathUtil.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to the texel grid of the light's view plane.
        float texelWorld = 2f * HalfExtent / Size;
        var inverse = Quaternion.Conjugate(sunRotation);
        var local = Vector3.Transform(centre, inverse);
        local.X = MathF.Round(local.X / texelWorld) * texelWorld;
        local.Y = MathF.Round(local.Y / texelWorld) * texelWorld;
        centre = Vector3.Transform(local, sunRotation);

        var view = ViewMath.View(centre - sunDirection * LightDistance, sunRotation);
        var projection = ViewMath.Orthographic(-HalfExtent, HalfExtent, -HalfExtent, HalfExtent, 1f, DepthRange);
        ViewProjection = view * projection;
        return Frustum.FromViewProjection(ViewProjection);
    }

    /// <summary>Starts drawing into the map: binds it, sets its viewport and clears its depth.</summary>
    public void Begin()
    {
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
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

    /// <summary>Frees the target; rlgl deletes the attached depth texture with it.</summary>
    public void Dispose() => Rlgl.UnloadFramebuffer(_fbo);
}
