using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Minimap;

/// <summary>
/// The minimap's view of the world: a square of half-side <see cref="range"/> centred on <see cref="target"/>
/// (the form the player controls), turned with the target's heading when <see cref="rotateWithTarget"/> is set.
/// Readers (the HUD's <see cref="MinimapView"/>, tests, the run report) take the items from <see cref="Items"/> and
/// place them with <see cref="ToMap"/>.
/// </summary>
public sealed class MinimapController : Component
{
    public const float DefaultRange = 90f;

    /// <summary>What the map is centred on; game code changes it when the player changes form.</summary>
    public Transform? target;

    /// <summary>World distance from the centre to the map's edge.</summary>
    public float range = DefaultRange;

    /// <summary>Turns the map so that the target always points up.</summary>
    public bool rotateWithTarget;

    private Vector3 _lastCentre;

    /// <summary>The world point at the map's centre: the target's position, or where it last was.</summary>
    public Vector3 Centre
    {
        get
        {
            if (target is not null && target.GameObject.IsAlive)
            {
                _lastCentre = target.Position;
            }
            return _lastCentre;
        }
    }

    /// <summary>The map's turn in degrees about the vertical (the target's heading when the map turns with it).</summary>
    public float Heading => rotateWithTarget && target is not null && target.GameObject.IsAlive ? target.EulerAngles.Y : 0f;

    /// <summary>Every item of the scene, hidden ones included.</summary>
    public IReadOnlyList<MinimapItem> Items => MinimapSystem.Of(gameObject.Scene).Items;

    /// <summary>
    /// Where <paramref name="world"/> falls on the map: x to the right and y upward (world forward at heading 0),
    /// both −1 to 1 inside the map. Returns false when the point lies outside the map square.
    /// </summary>
    public bool ToMap(Vector3 world, out Vector2 map)
    {
        var centre = Centre;
        float dx = world.X - centre.X;
        float dz = world.Z - centre.Z;
        float heading = Heading * MathUtil.Deg2Rad;
        if (heading != 0f)
        {
            // Turn the world the other way round so the target's forward points up the map.
            float c = MathF.Cos(heading), s = MathF.Sin(heading);
            (dx, dz) = (dx * c - dz * s, dx * s + dz * c);
        }
        float r = range > 0f ? range : DefaultRange;
        map = new Vector2(dx / r, dz / r);
        return MathF.Abs(map.X) <= 1f && MathF.Abs(map.Y) <= 1f;
    }
}
