using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Packages.Traffic;

/// <summary>
/// The trigger volume in front of a traffic car (its "Player Sensor" child): while a collider with one of the
/// spawner's yield tags is inside, the car brakes to a stop. Needs a trigger collider on the same object.
/// </summary>
public sealed class TrafficSensor : Component
{
    private const int ExpectedInside = 8;

    private readonly List<Collider> _inside = new(ExpectedInside);

    /// <summary>Tags of what the car stops for; the spawner sets them when it takes the car into its traffic.</summary>
    public string[] tags = [];

    /// <summary>True while something the car stops for is inside the volume.</summary>
    public bool Blocked
    {
        get
        {
            // A collider removed or switched off while inside leaves without an exit the sensor could hear.
            for (int i = _inside.Count - 1; i >= 0; i--)
            {
                if (!_inside[i].isActiveAndEnabled)
                {
                    _inside.RemoveAt(i);
                }
            }
            return _inside.Count > 0;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Matches(other) && !_inside.Contains(other))
        {
            _inside.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other) => _inside.Remove(other);

    protected override void OnDisable() => _inside.Clear();

    private bool Matches(Collider other)
    {
        foreach (var t in tags)
        {
            if (other.CompareTag(t))
            {
                return true;
            }
        }
        return false;
    }
}
