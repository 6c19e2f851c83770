using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Getting a scene that is being loaded ready to draw before it takes over: its meshes go to the GPU a few milliseconds
/// a frame while it is built, and in the frame before it runs it is drawn once where nobody sees it, so the switch frame
/// draws it as any later frame would instead of paying for everything a renderer does the first time it meets a scene.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>Side of the picture the unseen first draw makes, as a fraction of the window's: what that draw is for
    /// (the lists, the merging's bookkeeping, the driver's first use of every mesh and state) does not depend on the
    /// pixels, and fewer pixels cost the loading frame less.</summary>
    private const int WarmUpDivisor = 4;

    private readonly WeakReference<Scene?> _preloaded = new(null);
    private readonly WeakReference<Scene?> _preloading = new(null);
    private int _preloadedObjects;
    private RenderTexture2D _warmUpTarget;

    /// <summary>Renderers the merging of still objects keeps track of: every one drawn since the scene began.</summary>
    internal int TrackedRenderers => _static.TrackedRenderers;

    /// <summary>
    /// Gets a scene that is about to run ready for its first frame: the shaders, and every mesh of its renderers on the
    /// GPU (a level has over a thousand, whose upload would otherwise fall on the frame that first draws them). Only
    /// reads the scene; a scene already prepared is left alone.
    /// </summary>
    public void Preload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_preloaded.TryGetTarget(out var done) && done == scene)
        {
            return;
        }
        _preloaded.SetTarget(scene);
        Prepare();
        // Meshes uploaded while the scene was being built are found in the cache: this pass only catches what came since.
        UploadMeshes(scene.AllObjects, 0, double.PositiveInfinity);
    }

    /// <summary>
    /// Uploads the meshes of the objects a scene still being built has gained since the last call, for at most about
    /// <paramref name="budgetMilliseconds"/> (at least one object), so a level's meshes reach the GPU over its loading
    /// frames. Only reads the scene; <see cref="Preload"/> takes what is left when the build is over.
    /// </summary>
    public void PreloadPart(Scene scene, double budgetMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_preloading.TryGetTarget(out var current) || current != scene)
        {
            _preloading.SetTarget(scene);
            _preloadedObjects = 0;
        }
        Prepare();
        var objects = scene.AllObjects;
        // A build that removed objects shifts the rest back; what is skipped that way Preload finds at the end.
        _preloadedObjects = UploadMeshes(objects, Math.Min(_preloadedObjects, objects.Count), budgetMilliseconds);
    }

    /// <summary>Uploads the renderers' meshes of <paramref name="objects"/> from <paramref name="from"/> on until the
    /// budget is spent; returns the index of the first object not looked at.</summary>
    private int UploadMeshes(IReadOnlyList<GameObject> objects, int from, double budgetMilliseconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int o = from;
        while (o < objects.Count)
        {
            var components = objects[o].Components;
            o++;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer { IsAlive: true, mesh: { } mesh })
                {
                    _meshes.Get(mesh);
                }
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds)
            {
                break;
            }
        }
        return o;
    }

    /// <summary>
    /// Draws <paramref name="scene"/> (built, not yet running) once through its camera into a small picture of its own
    /// that is never shown, without its effects (nothing in it has woken): the lists of its renderers, the merging's
    /// bookkeeping of each, the batches' buffers and the driver's first use of every mesh are made now, in a loading
    /// frame, rather than in the frame the scene takes over. Call after the frame's own drawing (it leaves the merging
    /// with <paramref name="scene"/>), between raylib's BeginDrawing and EndDrawing; only reads the scene.
    /// </summary>
    public void WarmUp(Scene scene, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int width = Math.Max(1, windowWidth / WarmUpDivisor), height = Math.Max(1, windowHeight / WarmUpDivisor);
        if (_warmUpTarget.Id == 0 || _warmUpTarget.Texture.Width != width || _warmUpTarget.Texture.Height != height)
        {
            FreeWarmUpTarget();
            _warmUpTarget = Raylib.LoadRenderTexture(width, height);
        }
        var view = LastViewProjection;
        Raylib.BeginTextureMode(_warmUpTarget);
        Draw(scene, width, height, new FrameStats(), _warmUpTarget.Id, effects: false);
        Raylib.EndTextureMode();
        // The picture the player sees is still the last frame's.
        LastViewProjection = view;
    }

    private void FreeWarmUpTarget()
    {
        if (_warmUpTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_warmUpTarget);
            _warmUpTarget = default;
        }
    }
}
