using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Minimap;

/// <summary>The minimap items of one scene, in the order they came onto the map. Items register themselves.</summary>
public sealed class MinimapSystem : ISceneSystem
{
    private readonly List<MinimapItem> _items = [];

    // Every item the level holds, on the map or waiting (switched off, or in a pool for a later wave), as each was
    // prepared with the level: the most the map can show at once, so the view makes its icons for them ahead.
    private readonly HashSet<MinimapItem> _known = [];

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
            _known.Add(item);
        }
    }

    internal void Remove(MinimapItem item) => _items.Remove(item);

    /// <summary>How many items the level holds, on the map or waiting to join it.</summary>
    internal int Known => _known.Count;

    /// <summary>Counts <paramref name="item"/> among those the map may show, and makes the list's room for it.</summary>
    internal void Expect(MinimapItem item)
    {
        if (_known.Add(item))
        {
            _items.EnsureCapacity(_known.Count);
        }
    }

    internal void Forget(MinimapItem item) => _known.Remove(item);

    void ISceneSystem.Unload()
    {
        _items.Clear();
        _known.Clear();
    }
}
