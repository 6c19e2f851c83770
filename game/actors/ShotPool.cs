using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Actors;

/// <summary>
/// The copies of the enemies' shot templates in one scene. A shot that has gone out of play (an enemy bullet hides
/// itself where it hits, or when its flight is over) is placed at the muzzle and brought back instead of a new copy
/// being built, so a long fight does not fill the scene with spent bullets or the frames with garbage. Shots that
/// remove themselves are simply copied anew.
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
                copy.Transform.SetPositionAndRotation(position, rotation);
                copy.SetActive(true);
                return copy;
            }
        }
        var fresh = _scene.Instantiate(template, position, rotation);
        list.Add(fresh);
        return fresh;
    }

    void ISceneSystem.Unload()
    {
        _copies.Clear();
        _fired.Clear();
    }
}
