using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Level;

/// <summary>
/// The safety net under the city: a form of the player's that ends up below the ground or outside the city's
/// edge (a physics fault, a teleport gone wrong) is put back at the nearest start point, upright and at rest, with a
/// log line, before the next physics step. The city's own walls keep the forms in; this only catches what slips
/// through them, so the camera never follows a form into the void.
/// </summary>
public sealed class PlayerBounds : Component
{
    /// <summary>The player's forms (robot, beast, car); only the active ones are watched.</summary>
    public GameObject[] forms = [];

    /// <summary>Parent of the start points; a stray form goes back to the nearest child.</summary>
    public GameObject? startPoints;

    /// <summary>A form whose position is lower than this has gone through the ground.</summary>
    public float lowest = -2f;

    /// <summary>A form farther than this from the middle of the city, on either axis, has got past its edge.</summary>
    public float reach = float.PositiveInfinity;

    /// <summary>Times a form has been put back in this scene.</summary>
    public int Rescues { get; private set; }

    protected override void FixedUpdate()
    {
        foreach (var form in forms)
        {
            if (form is null || !form.IsAlive || !form.ActiveInHierarchy)
            {
                continue;
            }
            var p = form.Transform.Position;
            bool lost = !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z);
            if (lost || p.Y < lowest || MathF.Abs(p.X) > reach || MathF.Abs(p.Z) > reach)
            {
                PutBack(form, p);
            }
        }
    }

    private void PutBack(GameObject form, Vector3 at)
    {
        var start = NearestStart(at);
        if (start is null)
        {
            return;
        }
        Rescues++;
        Log.Warning($"'{form.Name}' left the city at {at}; it is put back at start point '{start.Name}'");
        // Upright, still facing the way it went.
        var forward = form.Transform.Forward;
        forward.Y = 0f;
        form.Transform.SetPositionAndRotation(start.Position,
            forward.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity);
        if (form.GetComponent<Rigidbody>() is { isKinematic: false } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    private Transform? NearestStart(Vector3 at)
    {
        if (startPoints is null || startPoints.Transform.ChildCount == 0)
        {
            return null;
        }
        // A position that is no longer a number is nearest to nothing: the first start point takes it.
        var flat = float.IsFinite(at.X) && float.IsFinite(at.Z) ? new Vector2(at.X, at.Z) : Vector2.Zero;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var start in startPoints.Transform.Children)
        {
            float d = Vector2.DistanceSquared(flat, new Vector2(start.Position.X, start.Position.Z));
            if (best is null || d < bestDistance)
            {
                best = start;
                bestDistance = d;
            }
        }
        return best;
    }
}
