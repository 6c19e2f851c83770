using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Actors;

/// <summary>
/// The copies of the enemies' shot templates in one scene. A shot that has gone out of play (an enemy bullet hides
/// itself where it hits, or when its flight is over) goes back to the scene's <see cref="TemplatePool"/> when the next
/// shot of its kind is fired, and comes out again placed at the muzzle and as good as new, instead of a new copy being
/// built: a long fight neither fills the scene with spent bullets nor the frames with garbage. Shots that remove
/// themselves are simply copied anew.
/// </summary>
public sealed class ShotPool : ISceneSystem
{
    private readonly Scene _scene;
    private readonly Dictionary<Template, List<GameObject>> _copies = [];
    private readonly Dictionary<Template, int> _fired = [];

    private ShotPool(Scene scene) => _scene = scene;

    /// <summary>The pool of <paramref name="scene"/>, made the first time.</summary>
    public static ShotPool Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new ShotPool(s));
    }

    /// <summary>Room for the shots of one template in flight at once.</summary>
    private const int ShotsRoom = 16;

    /// <summary>Makes the pool's lists for <paramref name="template"/> ready, while the level is built: an enemy's first
    /// shot in the fight made them (and the pool itself).</summary>
    public void Prepare(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_copies.TryAdd(template, new List<GameObject>(ShotsRoom)))
        {
            _fired.Add(template, 0);
        }
    }

    /// <summary>Copies made so far of <paramref name="template"/> that are still in the scene.</summary>
    public int CopiesOf(Template template) => _copies.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>Shots of <paramref name="template"/> put into play so far, new and brought back.</summary>
    public int FiredOf(Template template) => _fired.TryGetValue(template, out int n) ? n : 0;

    /// <summary>Puts a copy of <paramref name="template"/> into play at <paramref name="position"/> and
    /// <paramref name="rotation"/>: a spent one when there is one, else a new one. Call on the game thread.</summary>
    public GameObject Fire(Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_copies.TryGetValue(template, out var list))
        {
            list = [];
            _copies.Add(template, list);
            _fired.Add(template, 0);
        }
        _fired[template]++;
        var pool = TemplatePool.Of(_scene);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var copy = list[i];
            if (!copy.IsAlive || copy.IsRemovalPending)
            {
                list.RemoveAt(i);
                continue;
            }
            if (!copy.ActiveSelf)
            {
                if (!pool.Owns(copy))
                {
                    // Not the template pool's to renew (its shape changed): fired again as it is.
                    copy.Transform.SetPositionAndRotation(position, rotation);
                    copy.SetActive(true);
                    return copy;
                }
                // Spent: the template pool takes it back and hands it out below, put back as it was built.
                list.RemoveAt(i);
                pool.Release(copy);
                break;
            }
        }
        var shot = pool.Spawn(template, position, rotation);
        list.Add(shot);
        return shot;
    }

    void ISceneSystem.Unload()
    {
        _copies.Clear();
        _fired.Clear();
    }
}
