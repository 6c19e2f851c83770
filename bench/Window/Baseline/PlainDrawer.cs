/*
 * Takes a gathered scene through two steps a frame: Prepare does the matrices, the culling and the
 * sorting into lists, then Draw turns those lists into GL calls. The two share the lists, the
 * camera and sun matrices and the settings kept in fields, so Prepare must run before Draw for the
 * same frame. Uploaded meshes are cached by object identity: loose ones the first time they are
 * drawn, merged groups whenever they are marked dirty. The constructor, Prepare, Draw and Dispose
 * all reach raylib's GL calls, so the window must be open for each of them.
 */
using System.Numerics;
using Ironshift.Platform.Rendering;
using Raylib_cs;
using GameColor = Ironshift.Platform.Core.Color;
using GameMesh = Ironshift.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Ironshift.Bench.Window.Baseline;

/// <summary>
/// Draws what <see cref="BaselineScene"/> gathered the plain raylib way: each game mesh uploaded once as a raylib
/// mesh, merged patches as meshes of their own, everything through <c>DrawMesh</c> with a raylib material; the sun's
/// depth pass into a depth-only render texture, then the lit pass sampling it. What lies wholly outside the view (or,
/// for the depth pass, outside the sun's box) is skipped by its bounding sphere; nothing is sorted, instanced or
/// hidden behind walls. Raylib's matrices are column-vector ones, System.Numerics' row-vector: every matrix handed
/// over is transposed.
/// </summary>
internal sealed unsafe class PlainDrawer : IDisposable
{
    /// <summary>The game's shadow map's side, so the depth pass fills as many texels as the game's.</summary>
    public const int ShadowMapSize = Ironshift.Desktop.Rendering.ShadowMap.Size;

    // The game's sun box: a square 64 m a side 22 m ahead of the camera, seen from 120 m up the sun's ray.
    private const float SunHalfSide = 32f;
    private const float SunLead = 22f;
    private const float SunDistance = 120f;
    /// <summary>
    /// The far plane along the sun's ray, with the near one at 1. Seen from 120 m up the ray, the
    /// box reaches from 119 m before its centre to 140 m beyond it.
    /// </summary>
    private const float SunDepth = 260f;
    /// <summary>
    /// A fully shadowed pixel keeps 1 - 0.78 = 0.22 of its sunlight; the ambient part is untouched.
    /// </summary>
    private const float ShadowStrength = 0.78f;

    /// <summary>The texture unit the depth map is bound to, clear of those raylib's materials use (as raylib's example does).</summary>
    private const int ShadowSlot = 10;

    /// <summary>
    /// Multiplies the background to get the sky's top colour; red is cut most and blue least, so
    /// the top is darker and bluer than the horizon.
    /// </summary>
    private static readonly Vector3 SkyTopTint = new(0.62f, 0.72f, 0.92f);

    private readonly bool _shadows;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private readonly RenderTexture2D _shadowMap;
    private readonly Dictionary<GameMesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Draw indexes this without a check, so a group must have been through Rebuild, which means
    /// arriving dirty the first time, before Prepare lists it.
    /// </summary>
    private readonly Dictionary<MergedGroup, List<RlMesh>> _merged = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// These lists are refilled by each Prepare and keep their capacity, so a steady scene does not
    /// allocate them anew every frame.
    /// </summary>
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<DrawItem> _casters = [];
    private readonly List<MergedGroup> _groupsSeen = [];
    private readonly List<MergedGroup> _groupsCasting = [];
    private readonly int _emissionLoc, _sunDirectionLoc, _sunColorLoc, _ambientLoc, _lightVpLoc, _shadowMapLoc, _shadowStrengthLoc,
        _shadowTexelLoc, _viewPosLoc, _fogColorLoc, _fogRangeLoc;

    private bool _hasCamera;
    private GameColor _background;
    private Matrix4x4 _view, _projection, _sunView, _sunProjection;
    private Vector3 _eye;
    private RenderSettings _settings = new();

    /// <summary>
    /// Shadows are drawn only if this flag and the scene's own RenderSettings.Shadows are both on;
    /// the depth target is made either way.
    /// </summary>
    public PlainDrawer(bool shadows)
    {
        _shadows = shadows;
        _lit = Raylib.LoadShaderFromMemory(BaselineShaders.LitVertex, BaselineShaders.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(BaselineShaders.DepthVertex, BaselineShaders.DepthFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_depth))
        {
            throw new InvalidOperationException("the baseline's shaders did not compile");
        }
        // These names must match the uniforms in BaselineShaders. The matrices and colDiffuse are
        // missing here because raylib finds them by name itself when it loads the shader.
        _emissionLoc = Raylib.GetShaderLocation(_lit, "emission");
        _sunDirectionLoc = Raylib.GetShaderLocation(_lit, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(_lit, "sunColor");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambientColor");
        _lightVpLoc = Raylib.GetShaderLocation(_lit, "lightVP");
        _shadowMapLoc = Raylib.GetShaderLocation(_lit, "shadowMap");
        _shadowStrengthLoc = Raylib.GetShaderLocation(_lit, "shadowStrength");
        _shadowTexelLoc = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _viewPosLoc = Raylib.GetShaderLocation(_lit, "viewPos");
        _fogColorLoc = Raylib.GetShaderLocation(_lit, "fogColor");
        _fogRangeLoc = Raylib.GetShaderLocation(_lit, "fogRange");
        // Two materials, because DrawMesh takes its shader from the material. Each has maps of its
        // own, so SetColour on the lit one leaves the depth one alone.
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _shadowMap = LoadShadowMap(ShadowMapSize);
    }

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>A render texture with only a depth texture, as raylib's shadow-map example makes it.</summary>
    private static RenderTexture2D LoadShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // BeginTextureMode sets its viewport from Texture's size, so the size is filled in
        // although there is no colour texture.
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        // False asks for a texture rather than a renderbuffer, since the lit shader has to sample
        // it.
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            throw new InvalidOperationException("the baseline's depth target is incomplete on this driver");
        }
        Rlgl.DisableFramebuffer();
        // The shader compares each tap with the pixel's depth itself; filtering would blend the
        // depths of different surfaces before that comparison.
        Rlgl.TextureParameters(target.Depth.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(target.Depth.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        // Taps lie up to 0.75 texel from the pixel's own point, so near the border they can fall
        // outside the map; clamping gives them the edge texel instead of the opposite side.
        Rlgl.TextureParameters(target.Depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(target.Depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return target;
    }

    /// <summary>The CPU side of a frame: the camera's and the sun's matrices, patches merged again where they changed,
    /// and the lists of what each pass draws.</summary>
    public void Prepare(BaselineScene scene, int width, int height)
    {
        // Cleared before the camera check, so a frame without a camera does not keep the last
        // one's lists.
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        _groupsSeen.Clear();
        _groupsCasting.Clear();
        var camera = scene.Camera;
        _hasCamera = camera is not null;
        // Without a camera nothing is merged or culled; dirty groups stay dirty until a frame that
        // has one.
        if (camera is null)
        {
            _background = GameColor.FromHex(0x1B1F26);
            return;
        }
        _background = camera.backgroundColor;
        _settings = camera.gameObject.Scene?.GetSystem<RenderSettings>() ?? new RenderSettings();
        var t = camera.transform;
        _eye = t.Position;
        _view = PlainMath.View(_eye, t.Rotation);
        // The limits keep the projection finite: near is at least 0.01, far at least 0.1 beyond
        // it, the angle stays within 1 to 170 degrees, and a height of zero gives an aspect of 1
        // instead of a division by zero.
        float near = MathF.Max(camera.nearClipPlane, 0.01f);
        _projection = PlainMath.Perspective(Math.Clamp(camera.fieldOfView, 1f, 170f), height > 0 ? (float)width / height : 1f, near, MathF.Max(camera.farClipPlane, near + 0.1f));
        var view = new ViewVolume(_view * _projection);
        var sun = Sun(_settings);
        (_sunView, _sunProjection) = PlainMath.SunViewProjection(_eye, t.Forward, sun, ShadowMapSize, SunHalfSide, SunLead, SunDistance, SunDepth);
        var sunBox = new ViewVolume(_sunView * _sunProjection);
        bool shadows = _shadows && _settings.Shadows;

        foreach (var group in scene.Groups)
        {
            // Comes before the member check and the culling, so a group that has just been emptied
            // still has its old meshes freed, and one out of view is ready when it comes into
            // view.
            if (group.Dirty)
            {
                Rebuild(group);
            }
            if (group.Members.Count == 0)
            {
                continue;
            }
            if (view.Touches(group.Centre, group.Radius))
            {
                _groupsSeen.Add(group);
            }
            // Tested apart from the view: a group behind the camera can still throw its shadow
            // into the picture, so it may be in one list, both or neither.
            if (shadows && group.Key.CastsShadow && sunBox.Touches(group.Centre, group.Radius))
            {
                _groupsCasting.Add(group);
            }
        }
        foreach (var item in scene.Loose)
        {
            if (view.Touches(item.Centre, item.Radius))
            {
                (item.Material.Transparent ? _transparent : _opaque).Add(item);
            }
            // Transparent items are kept out of the depth pass, where they would cast shadows as
            // dark as solid ones.
            if (shadows && item.CastsShadow && !item.Material.Transparent && sunBox.Touches(item.Centre, item.Radius))
            {
                _casters.Add(item);
            }
        }
    }

    /// <summary>The GL side of a frame, between BeginDrawing and EndDrawing.</summary>
    public void Draw(int width, int height)
    {
        // Reset before the camera check, so a frame without a camera reports zero rather than the
        // last frame's counts.
        DrawCalls = 0;
        Triangles = 0;
        Raylib.ClearBackground(BaselineRun.ToRaylib(_background));
        if (!_hasCamera)
        {
            return;
        }
        var top = new GameColor(_background.R * SkyTopTint.X, _background.G * SkyTopTint.Y, _background.B * SkyTopTint.Z);
        Raylib.DrawRectangleGradientV(0, 0, width, height, BaselineRun.ToRaylib(top), BaselineRun.ToRaylib(_background));
        // BeginMode3D needs some camera, but the matrices it loads are replaced straight after
        // each call, so these values never reach the picture.
        var anyCamera = new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Taken from the lists rather than the settings: with no casters the depth pass is
        // skipped, and SetLight then gets false, so the shader does not read a map left from an
        // earlier frame.
        bool shadows = _groupsCasting.Count + _casters.Count > 0;

        if (shadows)
        {
            Raylib.BeginTextureMode(_shadowMap);
            // The colour goes nowhere; the call matters because it also clears the depth buffer to
            // the far plane.
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Raylib.BeginMode3D(anyCamera);
            // Must follow BeginMode3D, which would overwrite both matrices. DrawMesh builds mvp
            // from them.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_sunProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_sunView));
            // The mirrored view: culling "back" faces keeps the faces turned away from the sun, so lit faces never shadow themselves.
            Rlgl.SetCullFace(1);
            foreach (var group in _groupsCasting)
            {
                foreach (var part in _merged[group])
                {
                    // Merged vertices are already in world space, hence the identity; loose items
                    // bring their own World.
                    Draw(part, _depthMaterial, Matrix4x4.Identity);
                }
            }
            foreach (var item in _casters)
            {
                Draw(MeshOf(item.Mesh), _depthMaterial, Matrix4x4.Transpose(item.World));
            }
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }

        Raylib.BeginMode3D(anyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        // Value 0 culls front faces. The mirrored view reverses the winding, so the faces turned
        // towards the camera are the ones GL counts as back faces.
        Rlgl.SetCullFace(0);
        SetLight(shadows);
        // Meshes without colours read this as their vertex colour.
        var white = new Vector4(1f);
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        // Merged groups carry their colour in their vertices, and the shader multiplies it by the
        // material's, so that must be white here. DrawLit changes it afterwards, which is why the
        // groups come first.
        SetColour(GameColor.White);
        foreach (var group in _groupsSeen)
        {
            SetEmission(group.Key.Emissive, group.Key.Unlit);
            foreach (var part in _merged[group])
            {
                Draw(part, _litMaterial, Matrix4x4.Identity);
            }
        }
        foreach (var item in _opaque)
        {
            DrawLit(item);
        }
        if (_transparent.Count > 0)
        {
            // Transparent items come after the opaque ones and are still tested against their
            // depth, but write none, so one does not cut out another drawn later behind it.
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent)
            {
                DrawLit(item);
            }
            // Must be turned on again: GL's depth clear obeys this mask, so the next frame would
            // otherwise start with old depths.
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        // Puts back the state raylib's other drawing expects: the depth map unbound, unit 0 active
        // and back faces culled.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetCullFace(1);
    }

    private void DrawLit(in DrawItem item)
    {
        SetColour(item.Material.Albedo);
        SetEmission(item.Material.Emissive, item.Material.Unlit);
        Draw(MeshOf(item.Mesh), _litMaterial, Matrix4x4.Transpose(item.World));
    }

    /// <summary>
    /// Counts each DrawMesh of either pass, so a mesh that is seen and also casts counts twice; the
    /// sky gradient is not counted.
    /// </summary>
    private void Draw(RlMesh mesh, RlMaterial material, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, material, transform);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>
    /// Maps is a pointer, so the change also reaches the copy of the material handed to Draw by
    /// value.
    /// </summary>
    private void SetColour(GameColor c) => _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = BaselineRun.ToRaylib(c);

    /// <summary>
    /// The fourth component is the shader's unlit switch. The uniform keeps its value between
    /// draws, so it must be set before each group or item.
    /// </summary>
    private void SetEmission(GameColor emissive, bool unlit) =>
        Raylib.SetShaderValue(_lit, _emissionLoc, new Vector4(emissive.R, emissive.G, emissive.B, unlit ? 1f : 0f), ShaderUniformDataType.Vec4);

    private void SetLight(bool shadows)
    {
        var s = _settings;
        // A negative intensity counts as no sun, so it cannot subtract light.
        float k = MathF.Max(0f, s.SunIntensity);
        Raylib.SetShaderValue(_lit, _sunDirectionLoc, Sun(s), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _sunColorLoc, new Vector3(s.SunColor.R * k, s.SunColor.G * k, s.SunColor.B * k), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambientLoc, new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _fogColorLoc, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
        // Keeps the end past the start, so the fog range is never empty or reversed: a start and
        // end of 50 become 50 and 50.01, nearly a hard edge.
        Raylib.SetShaderValue(_lit, _fogRangeLoc, new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 0.01f)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _viewPosLoc, _eye, ShaderUniformDataType.Vec3);
        // Zero makes the shader skip the map altogether.
        Raylib.SetShaderValue(_lit, _shadowStrengthLoc, shadows ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _shadowTexelLoc, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_lit, _lightVpLoc, Matrix4x4.Transpose(_sunView * _sunProjection));
        // DrawMesh binds only the material's own maps, so the depth map is bound by hand. The
        // sampler is given the unit's number, not the texture's id, and unit 0 is made active
        // again for raylib.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowMap.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(_lit, _shadowMapLoc, ShadowSlot, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The unit direction the sunlight travels in. A zero, tiny or non-finite setting falls back to
    /// straight down, as (0, 0, 0) gives (0, -1, 0). Prepare and SetLight both use it, so the
    /// shadows and the shading agree.
    /// </summary>
    private static Vector3 Sun(RenderSettings s) =>
        s.SunDirection.LengthSquared() > 1e-8f && float.IsFinite(s.SunDirection.X + s.SunDirection.Y + s.SunDirection.Z)
            ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;

    /// <summary>The raylib mesh of a game mesh, uploaded the first time it is drawn.</summary>
    private RlMesh MeshOf(GameMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var m))
        {
            // Raylib's indices are 16 bits wide, so a game mesh must not index past vertex 65,535.
            // With no colours given, the default white attribute set in Draw applies.
            m = Upload(mesh.Vertices, mesh.Normals, null, [.. mesh.Indices.Select(i => (ushort)i)]);
            _meshes.Add(mesh, m);
        }
        return m;
    }

    private void Rebuild(MergedGroup group)
    {
        if (_merged.TryGetValue(group, out var old))
        {
            foreach (var m in old)
            {
                Raylib.UnloadMesh(m);
            }
        }
        _merged[group] = [.. group.Build().Select(p => Upload(p.Positions, p.Normals, p.Colours, p.Indices))];
        // Cleared last, so the group is merged again only when something marks it dirty.
        group.Dirty = false;
    }

    /// <summary>
    /// Normals and colours go one to a vertex and indices three to a triangle, so 36 indices make
    /// 12 triangles. The counts given to the constructor set the size of each Alloc call, so they
    /// come first.
    /// </summary>
    private static RlMesh Upload(Vector3[] positions, Vector3[] normals, GameColor[]? colours, ushort[] indices)
    {
        var mesh = new RlMesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        if (colours is not null)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < colours.Length; i++)
            {
                c[i] = BaselineRun.ToRaylib(colours[i]);
            }
        }
        // Fills in the mesh's GL ids through the ref, so the struct may be copied into a cache
        // only after this. False asks for static buffers, as the vertices are not updated in
        // place.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Must run while the window is still open, since the unload calls need its GL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var list in _merged.Values)
        {
            foreach (var m in list)
            {
                Raylib.UnloadMesh(m);
            }
        }
        // Rlgl deletes the attached depth texture along with the framebuffer, so it has no unload
        // of its own.
        Rlgl.UnloadFramebuffer(_shadowMap.Id);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}
