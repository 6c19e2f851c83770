using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Combat;

/// <summary>Fits a car's added box collider to what is drawn of the car, its meshes sitting on its children.</summary>
internal static class CarBounds
{
    /// <summary>The box, in <paramref name="car"/>'s own unscaled space, that encloses every mesh under it; false when
    /// nothing under it is drawn.</summary>
    public static bool Measure(GameObject car, out Vector3 min, out Vector3 max)
    {
        var root = car.Transform;
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh is not { } mesh)
            {
                continue;
            }
            var t = r.transform;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // In the car's unscaled units: a collider applies the car's scale itself.
                var inCar = root.InverseTransformPoint(t.TransformPoint(local));
                min = Vector3.Min(min, inCar);
                max = Vector3.Max(max, inCar);
            }
        }
        return min.X <= max.X;
    }

    /// <summary>Adds a box collider to <paramref name="car"/> that encloses every mesh under it, in the car's own space.
    /// A car with nothing drawn gets the engine's default box.</summary>
    public static BoxCollider AddFitted(GameObject car)
    {
        if (!Measure(car, out var min, out var max))
        {
            return car.AddComponent<BoxCollider>();
        }
        var size = max - min;
        var centre = (max + min) * 0.5f;
        return car.AddComponent<BoxCollider>(b =>
        {
            b.size = size;
            b.center = centre;
        });
    }
}
