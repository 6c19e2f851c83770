using Ironshift.Platform.Core;

namespace Ironshift.Platform.Animation;

/// <summary>
/// Steps every <see cref="Animator"/> of a scene once per frame, in the systems' update phase (after the
/// components' updates, so parameters set this frame show this frame), on game time: at time scale 0 nothing moves.
/// Animators register themselves when they wake.
/// </summary>
public sealed class AnimationSystem : ISceneSystem
{
    // Room for a level's animators, its forms' and the enemies' waiting in pools: the list grew as the fight woke them.
    private readonly List<Animator> _animators = new(256);
    private readonly HashSet<Animator> _faulted = [];

    private AnimationSystem(Scene scene) => Scene = scene;

    /// <summary>The scene's animation system, made on first use.</summary>
    public static AnimationSystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new AnimationSystem(s));
    }

    public Scene Scene { get; }

    /// <summary>After the agents and other movers of the update phase, so poses follow this frame's moves.</summary>
    public int Order => 100;

    /// <summary>The animators of the scene, in the order they woke.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator)
    {
        _animators.Remove(animator);
        _faulted.Remove(animator);
    }

    /// <summary>Steps the animators that are enabled and active. Animators made by a clip event during the pass start next frame.</summary>
    public void Update(float dt)
    {
        int count = _animators.Count;
        for (int i = 0; i < count && i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsAlive || !a.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                a.Step(dt);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Logged once: a broken animator would otherwise write the same line every frame.
                if (_faulted.Add(a))
                {
                    Scene.Engine.Log.Error($"'{a.gameObject.Name}' animator failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }

    /// <summary>Drops what the scene held; animators on surviving objects re-register with the next scene's system themselves.</summary>
    public void Unload()
    {
        _animators.Clear();
        _faulted.Clear();
    }
}
