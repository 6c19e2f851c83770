using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Minimap;

/// <summary>
/// Puts its object on the minimap as an icon of <see cref="color"/>, sorted by <see cref="kind"/>. The icon is on
/// the map while the object is active; <see cref="Hide"/> keeps it there unseen (a wreck), <see cref="Remove"/> takes
/// it off for good (a destroyed enemy).
/// </summary>
public sealed class MinimapItem : Component
{
    /// <summary>What the icon stands for ("Player", "RobotShooter", "TrafficCar" ...), for readers of the map.</summary>
    public string kind = "";

    public Color color = Color.White;

    /// <summary>Drawn over the other icons (the player's).</summary>
    public bool onTop;

    private bool _visible = true;
    private bool _removed;
    private MinimapSystem? _system;

    /// <summary>False while hidden.</summary>
    public bool Visible => _visible;

    /// <summary>Where the icon stands, in the world.</summary>
    public Vector3 Position => transform.Position;

    /// <summary>Keeps the icon on the map but stops drawing it.</summary>
    public void Hide() => _visible = false;

    /// <summary>Draws a hidden icon again.</summary>
    public void Show() => _visible = true;

    /// <summary>Takes the icon off the map for good, now (the item is removed at the end of the frame).</summary>
    public void Remove()
    {
        if (_removed)
        {
            return;
        }
        _removed = true;
        _system?.Remove(this);
        Destroy(this);
    }

    protected override void OnEnable()
    {
        if (!_removed)
        {
            _system = MinimapSystem.Of(gameObject.Scene);
            _system.Add(this);
        }
    }

    /// <summary>A pooled enemy that comes back is on the map again, shown, however its last life ended.</summary>
    protected override void OnReuse()
    {
        _removed = false;
        _visible = true;
    }

    // The system found on enable is the one to leave: while a scene unloads its systems may already be gone.
    protected override void OnDisable() => _system?.Remove(this);

    protected override void OnDestroy()
    {
        _system?.Remove(this);
        // Only the system of a scene still there: while it unloads its systems may already be gone.
        gameObject.Scene.GetSystem<MinimapSystem>()?.Forget(this);
    }

    /// <summary>Counted with the level among the items its map may show (a pooled enemy's too), so the map's icon for it
    /// is made then, not as it first comes into view.</summary>
    internal override void PrepareToWake() => MinimapSystem.Of(gameObject.Scene).Expect(this);
}
