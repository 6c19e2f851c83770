using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Minimap;

/// <summary>The minimap items of one scene, in the order they came onto the map. Items register themselves.</summary>
public sealed class MinimapSystem : ISceneSystem
{
    private readonly List<MinimapItem> _items = [];

    private MinimapSystem()
    {
    }

    /// <summary>The minimap items of <paramref name="scene"/>, made the first time it is asked for.</summary>
    public static MinimapSystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new MinimapSystem());
    }

    /// <summary>Every item on the map now: on an active object and not removed (hidden ones included).</summary>
    public IReadOnlyList<MinimapItem> Items => _items;

    internal void Add(MinimapItem item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    internal void Remove(MinimapItem item) => _items.Remove(item);

    void ISceneSystem.Unload() => _items.Clear();
}
