using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;
using Mesh = Ironshift.Platform.Rendering.Mesh;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Draws the active scene through its main camera: a sky gradient, the shadow map, every enabled mesh
/// renderer on an active object through one lighting shader, then effects, then the UI on top. Still objects
/// are merged into patches, small moving ones are placed in the world on the CPU as one batch, the rest are
/// instanced by mesh; opaque first near to far, then transparent far to near. Before anything reaches the
/// driver, triangles turned away or off screen and objects hidden behind the nearest walls are left out, and
/// what remains is handed over in portions (see <see cref="FlushPacer"/>): a software rasterizer pays for every
/// triangle it is given. Only reads the scene. Runs between raylib's BeginDrawing and EndDrawing on the game
/// thread, after the engine's step.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    /// <summary>How much darker and bluer the top of the sky is than the camera's background (the horizon).</summary>
    private static readonly Color SkyTopTint = new(0.62f, 0.72f, 0.92f);

    private readonly Log? _log;
    private readonly GpuMeshCache _meshes;
    private readonly InstanceBuffer _instances = new();
    private readonly MeshBatcher _batcher;
    private readonly StaticBatcher _static = new();
    private readonly FlushPacer _pacer = new();
    private readonly DynamicBatcher _dynamic = new();
    private readonly DynamicBatcher _shadowDynamic = new();
    private readonly OcclusionBuffer _occlusion = new();
    private readonly List<Component> _effectComponents = [];
    private readonly ShadowMap? _shadowMap;
    // Made by Prepare, on the first 3D frame at the latest: menus draw no 3D, and the start is quicker without them.
    private EffectRenderer? _effects;
    private ShaderProgram? _lit;
    private ShaderProgram? _shadow;
    private LitLocations _litLoc;
    private int _shadowViewProjectionLoc;
    private Func<string, Platform.UI.Sprite?>? _spriteLookup;

    private readonly struct LitLocations(ShaderProgram p)
    {
        public readonly int ViewProjection = p.Location("viewProjection");
        public readonly int LightViewProjection = p.Location("lightViewProjection");
        public readonly int SunDirection = p.Location("sunDirection");
        public readonly int SunColor = p.Location("sunColor");
        public readonly int AmbientColor = p.Location("ambientColor");
        public readonly int FogColor = p.Location("fogColor");
        public readonly int FogScale = p.Location("fogScale");
        public readonly int CameraPosition = p.Location("cameraPosition");
        public readonly int ShadowMap = p.Location("shadowMap");
        public readonly int ShadowStrength = p.Location("shadowStrength");
    }

    /// <summary>Makes the shadow map; needs an open window. The shaders come with <see cref="Prepare"/>.</summary>
    public Renderer(Log? log, bool shadows)
    {
        _log = log;
        _meshes = new GpuMeshCache(log);
        _batcher = new MeshBatcher(_meshes, _dynamic, _shadowDynamic);
        _shadowMap = shadows ? ShadowMap.TryCreate(log) : null;
    }

    /// <summary>True once the 3D shaders and the effects' resources are made.</summary>
    public bool Prepared => _effects is not null;

    /// <summary>
    /// Compiles the 3D shaders and makes the effects' atlas and buffers, once. The window calls it after its first
    /// frame (or while the first scene is still being built); the first frame that draws 3D does it otherwise.
    /// </summary>
    public void Prepare()
    {
        if (_effects is not null)
        {
            return;
        }
        _lit = ShaderProgram.Compile("lighting", Shaders.LitVertex, Shaders.LitFragment);
        _shadow = ShaderProgram.Compile("shadow", Shaders.ShadowVertex, Shaders.ShadowFragment);
        _litLoc = new LitLocations(_lit);
        _shadowViewProjectionLoc = _shadow.Location("viewProjection");
        _effects = new EffectRenderer { SpriteLookup = _spriteLookup };
    }

    /// <summary>Meshes on the GPU now.</summary>
    internal int GpuMeshCount => _meshes.Count;

    /// <summary>Shadows are drawn while this is set (and the scene asks for them). The budget keeper may clear it.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Merging of renderers that stand still into patches (on by default).</summary>
    public bool StaticBatching
    {
        get => _static.Enabled;
        set => _static.Enabled = value;
    }

    /// <summary>Finds the sprite a billboard or particle system names (set by the app from the game's sprites);
    /// without it, or for an unknown name, the shape is drawn.</summary>
    public Func<string, Platform.UI.Sprite?>? SpriteLookup
    {
        get => _spriteLookup;
        set
        {
            _spriteLookup = value;
            if (_effects is not null)
            {
                _effects.SpriteLookup = value;
            }
        }
    }

    /// <summary>Submission time between flushes to the driver (0: only the swap flushes); see <see cref="FlushPacer"/>.</summary>
    public double MillisecondsPerFlush
    {
        get => _pacer.MillisecondsPerFlush;
        set => _pacer.MillisecondsPerFlush = Math.Max(0, value);
    }

    /// <summary>The merged patches' objects drawn nearest first (on by default); off, in the order they were merged.</summary>
    internal bool NearFirst
    {
        get => _static.NearFirst;
        set => _static.NearFirst = value;
    }

    /// <summary>When set, counts the pixels the opaque geometry shades each frame (waiting for the driver: tests and
    /// measuring runs only).</summary>
    internal ShadedPixels? ShadedPixels { get; set; }

    /// <summary>Objects wholly behind the nearest walls are not drawn (on by default); see <see cref="OcclusionBuffer"/>.</summary>
    public bool OcclusionCulling { get; set; } = true;

    /// <summary>The pacing itself, for tests that need a flush after every draw.</summary>
    internal FlushPacer Pacer => _pacer;

    /// <summary>The sun's depth map (null without shadows), for tests of its keeping of the still casters.</summary>
    internal ShadowMap? ShadowMap => _shadowMap;

    // The merged patches' version the still casters' depths were last checked against.
    private int _shadowStillVersion = -1;

    /// <summary>Whether this machine can draw shadows at all.</summary>
    public bool ShadowsAvailable => _shadowMap is not null;

    /// <summary>Rows from the top of the 3D picture the sky was drawn over in the last frame (see <see cref="SkyRows"/>).</summary>
    internal int LastSkyRows { get; private set; }

    /// <summary>Moves whenever the city's merged patches change (see <see cref="StaticBatcher.Version"/>).</summary>
    internal int MergedPatchesVersion => _static.Version;

    /// <summary>The view-projection of the last drawn frame (System.Numerics layout), for tests that find things on screen.</summary>
    public Matrix4x4 LastViewProjection { get; private set; }

    /// <summary>Draws the 3D scene of <paramref name="engine"/> into <paramref name="framebuffer"/> (0: the window) of the
    /// given size; the UI comes after, separately.</summary>
    public void DrawScene(Engine engine, int width, int height, FrameStats stats, uint framebuffer = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(stats);
        Draw(engine.ActiveScene, width, height, stats, framebuffer, effects: true);
    }

    private void Draw(Scene scene, int width, int height, FrameStats stats, uint framebuffer, bool effects)
    {
        stats.BeginFrame();
        long flushesBefore = _pacer.Flushes;
        _pacer.BeginFrame();

        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var camera = Collect(scene);
        var background = camera?.backgroundColor ?? Color.FromHex(0x1B1F26);
        Raylib.ClearBackground(ToRaylib(background));
        if (camera is null)
        {
            return;
        }
        stats.PictureDrawn = true;

        var settings = scene.GetSystem<RenderSettings>() ?? DefaultSettings;
        var camTransform = camera.transform;
        var eye = camTransform.Position;
        var forward = camTransform.Forward;
        float aspect = height > 0 ? (float)width / height : 1f;
        float near = MathF.Max(camera.nearClipPlane, 0.01f);
        float far = MathF.Max(camera.farClipPlane, near + 0.1f);
        var view = ViewMath.View(eye, camTransform.Rotation);
        var projection = ViewMath.Perspective(Math.Clamp(camera.fieldOfView, 1f, 170f), aspect, near, far);
        var viewProjection = view * projection;
        LastViewProjection = viewProjection;
        var frustum = Frustum.FromViewProjection(viewProjection);

        if (effects)
        {
            AddEffects(eye, forward);
        }

        bool shadows = ShadowsEnabled && settings.Shadows && _shadowMap is not null;
        var sun = SafeDirection(settings.SunDirection);
        Frustum? shadowVolume = shadows ? _shadowMap!.Place(eye, forward, sun) : null;
        _instances.Clear();
        float pixelsPerUnit = height / (2f * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 170f) * MathUtil.Deg2Rad * 0.5f));
        _occlusion.Begin(viewProjection, near, projection.M11, projection.M22);
        if (OcclusionCulling)
        {
            _static.AddOccluders(_occlusion, frustum, eye);
        }
        _batcher.Build(_instances, frustum, eye, shadowVolume, pixelsPerUnit, _occlusion, sun);
        _instances.Upload();
        stats.CollectMilliseconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;
        stats.MeshesConsidered = _batcher.Considered;
        stats.MeshesDrawn = _batcher.Visible;
        stats.MergedMeshes = _static.MergedRenderers;
        stats.MergedPatches = _static.BuiltChunks;

        if (_batcher.Considered > 0 || _static.BuiltChunks > 0 || _dynamic.Count > 0)
        {
            // A camera over nothing (a menu's) draws only its sky: the shaders can wait.
            Prepare();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The mirrored view turns front faces clockwise on screen.
        Rlgl.SetCullFace(0);

        if (shadows && (_batcher.ShadowCasters.Count > 0 || _static.BuiltChunks > 0))
        {
            // Only the faces turned away from the sun go into the map, so lit faces never shadow themselves.
            Rlgl.SetCullFace(1);
            _shadow!.Use();
            ShaderProgram.Set(_shadowViewProjectionLoc, _shadowMap!.ViewProjection);
            long shadowTriangles = 0;
            int shadowCalls = 0;
            if (_static.Version != _shadowStillVersion)
            {
                _shadowMap.ForgetStill();
                _shadowStillVersion = _static.Version;
            }
            // The merged patches are the still casters: drawn into their own map only when it or they have changed.
            if (!_shadowMap.StillCurrent && _shadowMap.BeginStill())
            {
                shadowCalls += _static.Draw(shadowVolume!.Value, eye, shadowPass: true, _pacer, ref shadowTriangles, sunDirection: sun);
            }
            if (!_shadowMap.Begin())
            {
                shadowCalls += _static.Draw(shadowVolume!.Value, eye, shadowPass: true, _pacer, ref shadowTriangles, sunDirection: sun);
            }
            stats.ShadowDrawCalls = shadowCalls
                + _shadowDynamic.Draw(_pacer, ref shadowTriangles)
                + MeshBatcher.Draw(_batcher.ShadowCasters, _instances, _pacer, ref shadowTriangles, culledFace: 1);
            stats.ShadowTriangles = shadowTriangles;
            ShadowMap.End(framebuffer, width, height);
            Rlgl.SetCullFace(0);
            stats.ShadowsDrawn = true;
        }

        long triangles = 0;
        int calls = 0;
        if (_lit is not null)
        {
            _lit.Use();
            SetLighting(settings, eye, viewProjection, stats.ShadowsDrawn);
            ShadedPixels?.Begin();
            calls = _static.Draw(frustum, eye, shadowPass: false, _pacer, ref triangles, _occlusion)
                + _dynamic.Draw(_pacer, ref triangles)
                + MeshBatcher.Draw(_batcher.Opaque, _instances, _pacer, ref triangles, culledFace: 0);
            ShadedPixels?.End();
        }
        LastSkyRows = settings.GroundClosesView ? SkyRows(viewProjection, eye, height) : height;
        DrawSky(width, height, background, LastSkyRows);
        if (_lit is not null && _batcher.Transparent.Count > 0)
        {
            // rlgl's batch took the shader and the shadow map's texture unit for the sky.
            _lit.Use();
            SetLighting(settings, eye, viewProjection, stats.ShadowsDrawn);
            Rlgl.DisableDepthMask();
            calls += MeshBatcher.Draw(_batcher.Transparent, _instances, _pacer, ref triangles, culledFace: 0);
            Rlgl.EnableDepthMask();
        }
        stats.Triangles = triangles;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);

        if (_effects is not null && effects)
        {
            calls += _effects.Draw(view, projection, viewProjection);
        }
        stats.EffectQuads = _effects?.Count ?? 0;

        Rlgl.DisableDepthTest();
        // The rasterizer can shade the end of the 3D picture while the UI is being put together.
        Rlgl.DrawRenderBatchActive();
        _pacer.Flush();
        stats.Flushes = (int)(_pacer.Flushes - flushesBefore);
        stats.Occluders = _occlusion.Occluders;
        stats.Occluded = _occlusion.Hidden;
        stats.DrawCalls = calls + stats.ShadowDrawCalls;
        _meshes.EndFrame();
    }

    private static readonly RenderSettings DefaultSettings = new();

    /// <summary>
    /// The sky's gradient, drawn after the opaque geometry and only where none was drawn: rlgl puts its flat shapes at
    /// the far end of the depth range, so the depth test leaves out every pixel a wall, the ground or a car already
    /// covers. Drawn first, under everything, it cost a whole screen of blended pixels a frame, most of them hidden.
    /// Only the top <paramref name="rows"/> of the screen get it (see <see cref="SkyRows"/>): a software rasterizer
    /// still tests every pixel of a rectangle against the depth, and in a fight the camera looks down on the street.
    /// </summary>
    private static void DrawSky(int width, int height, Color background, int rows)
    {
        if (rows <= 0)
        {
            return;
        }
        var top = new Color(background.R * SkyTopTint.R, background.G * SkyTopTint.G, background.B * SkyTopTint.B);
        // The gradient runs over the whole screen's height whatever part of it is drawn.
        float t = (float)Math.Min(rows, height) / height;
        var bottom = new Color(top.R + (background.R - top.R) * t, top.G + (background.G - top.G) * t, top.B + (background.B - top.B) * t);
        // The batch starts afresh, so the rectangle lies exactly on the far plane.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(rows, height), ToRaylib(top), ToRaylib(bottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>How far below the ground plane the sky is still drawn, in metres at the far plane.</summary>
    private const float SkyGroundMargin = 4f;

    /// <summary>
    /// The rows from the top of the screen in which the sky can show in a scene whose ground closes the view (see
    /// <see cref="RenderSettings.GroundClosesView"/>): below them every pixel's view reaches the ground (height 0)
    /// before the far plane, so the sky there is always hidden. Points on the far plane are an affine function of the
    /// screen position, so the rows where some far point lies above the ground end at one line, found from the corners.
    /// </summary>
    internal static int SkyRows(in Matrix4x4 viewProjection, Vector3 eye, int height)
    {
        if (eye.Y <= SkyGroundMargin || !Matrix4x4.Invert(viewProjection, out var inverse))
        {
            return height;
        }
        // The far plane's height at the middle of the screen and its change across and down it (NDC, y up).
        float y0 = FarHeight(inverse, 0f, 0f);
        float perX = FarHeight(inverse, 1f, 0f) - y0;
        float perY = FarHeight(inverse, 0f, 1f) - y0;
        if (!float.IsFinite(y0 + perX + perY) || perY <= 1e-4f)
        {
            // Rolled over or upside down: no simple line; the whole screen.
            return height;
        }
        // The lowest NDC row with a far point above -margin somewhere along it.
        float lowest = (-SkyGroundMargin - y0 - MathF.Abs(perX)) / perY;
        if (lowest <= -1f)
        {
            return height;
        }
        if (lowest >= 1f)
        {
            return 0;
        }
        // Two rows more, for the rasterizer's rounding.
        return Math.Min(height, (int)MathF.Ceiling((0.5f - lowest * 0.5f) * height) + 2);
    }

    private static float FarHeight(in Matrix4x4 inverse, float x, float y)
    {
        var p = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        return p.Y / p.W;
    }

    /// <summary>Hands the effects gathered by <see cref="Collect"/> to the effect renderer, which sorts by the camera.</summary>
    private void AddEffects(Vector3 eye, Vector3 forward)
    {
        if (_effectComponents.Count > 0)
        {
            Prepare();
        }
        if (_effects is not { } effects)
        {
            return;
        }
        effects.Begin(eye, forward);
        foreach (var effect in _effectComponents)
        {
            switch (effect)
            {
                case ParticleSystem particles:
                    effects.Add(particles);
                    break;
                case BillboardRenderer billboard:
                    effects.Add(billboard);
                    break;
                case TrailRenderer trail:
                    effects.Add(trail);
                    break;
                case LineRenderer line:
                    effects.Add(line);
                    break;
            }
        }
        _effectComponents.Clear();
    }

    internal static float WorldRadius(Mesh mesh, Vector3 scale)
    {
        var extent = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        return (extent * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z))).Length();
    }

    private void SetLighting(RenderSettings settings, Vector3 eye, in Matrix4x4 viewProjection, bool shadows)
    {
        ShaderProgram.Set(_litLoc.ViewProjection, viewProjection);
        ShaderProgram.Set(_litLoc.SunDirection, SafeDirection(settings.SunDirection));
        var sun = settings.SunColor;
        float k = MathF.Max(0f, settings.SunIntensity);
        ShaderProgram.Set(_litLoc.SunColor, new Vector3(sun.R * k, sun.G * k, sun.B * k));
        ShaderProgram.Set(_litLoc.AmbientColor, Rgb(settings.AmbientColor));
        ShaderProgram.Set(_litLoc.FogColor, Rgb(settings.FogColor));
        float fogPerMetre = 1f / MathF.Max(settings.FogEnd - settings.FogStart, 0.01f);
        ShaderProgram.Set(_litLoc.FogScale, new Vector2(fogPerMetre, -settings.FogStart * fogPerMetre));
        ShaderProgram.Set(_litLoc.CameraPosition, eye);
        if (shadows)
        {
            ShaderProgram.Set(_litLoc.LightViewProjection, _shadowMap!.ViewProjection);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
            ShaderProgram.Set(_litLoc.ShadowMap, 1);
            ShaderProgram.Set(_litLoc.ShadowStrength, ShadowStrength);
        }
        else
        {
            ShaderProgram.Set(_litLoc.LightViewProjection, Matrix4x4.Identity);
            ShaderProgram.Set(_litLoc.ShadowStrength, 0f);
        }
    }

    /// <summary>How much of the sun a shadow takes away (ambient light still reaches into it).</summary>
    private const float ShadowStrength = 0.78f;

    private static Vector3 SafeDirection(Vector3 d) =>
        d.LengthSquared() > 1e-8f && float.IsFinite(d.X + d.Y + d.Z) ? Vector3.Normalize(d) : new Vector3(0f, -1f, 0f);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        StopWatching();
        _effects?.Dispose();
        FreeWarmUpTarget();
        _static.Dispose();
        _dynamic.Dispose();
        _shadowDynamic.Dispose();
        _shadowMap?.Dispose();
        _lit?.Dispose();
        _shadow?.Dispose();
        _instances.Dispose();
        _meshes.Dispose();
    }
}
