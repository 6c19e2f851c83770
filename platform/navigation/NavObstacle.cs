using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Navigation;

/// <summary>
/// Marks a scene object as a box that blocks the navigation grid (a building, a wall). Read once, when the scene
/// bakes its grid (<see cref="NavSystem.BakeFromScene"/>): moving the object afterwards does not change the grid.
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>Full size of the box in the object's own axes, before its scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 center;

    /// <summary>The box on the ground plane: centre and half sizes in world units, turned by the object's yaw.</summary>
    public NavFootprint ToFootprint()
    {
        var t = transform;
        var scale = t.LossyScale;
        var worldCentre = t.TransformPoint(center);
        return NavFootprint.Box(worldCentre, size * scale, t.EulerAngles.Y);
    }

    /// <summary>Bottom and top of the box in world height, for telling overhead boxes from ones that block.</summary>
    public (float bottom, float top) HeightRange()
    {
        var t = transform;
        float y = t.TransformPoint(center).Y;
        float half = MathF.Abs(size.Y * t.LossyScale.Y) * 0.5f;
        return (y - half, y + half);
    }
}
