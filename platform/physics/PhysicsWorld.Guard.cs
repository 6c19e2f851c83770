using Ironshift.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _repaired = [];

    /// <summary>Notes where each dynamic body stands before the step (called for every body in the step's sync).</summary>
    private static void KeepPoseBeforeStep(Rigidbody rb, RigidBody body)
    {
        ref var data = ref body.Data;
        rb.PoseBeforeStep = data.Position;
        rb.OrientationBeforeStep = data.Orientation;
        if (rb.HasPositionLocks)
        {
            HoldLockedAxes(rb, ref data);
        }
    }

    /// <summary>
    /// Runs inside the simulation after each substep's integration, before contacts are updated and the broad phase
    /// sees the new poses: frozen position axes go back to where they stood, and a body whose state is no longer
    /// finite is put back to its pose before the step, at rest, so that one bad body never reaches the broad phase
    /// or its neighbours. Only writes body data; anything that touches the world's structure waits for the step's end.
    /// </summary>
    private void GuardSubstep()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GuardBodies();
        _guardTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private long _guardTicks;

    private void GuardBodies()
    {
        foreach (var rb in _bodies)
        {
            if (rb.isKinematic || rb.Body is not { } body)
            {
                continue;
            }
            ref var data = ref body.Data;
            if (!IsFinite(data.Position) || !IsFinite(data.Velocity) || !IsFinite(data.AngularVelocity) || !IsFinite(data.Orientation))
            {
                data.Position = rb.PoseBeforeStep;
                data.Orientation = rb.OrientationBeforeStep;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                // Its contacts carry the bad impulses into the next solve (warm starting): drop them.
                body.ClearContactCache();
                if (!_repaired.Contains(rb))
                {
                    _repaired.Add(rb);
                }
                continue;
            }
            if (rb.HasPositionLocks)
            {
                HoldLockedAxes(rb, ref data);
            }
        }
    }

    /// <summary>After the step: the repaired bodies take their pose again through the body's own setters (bounds,
    /// inertia and contacts all follow), each logged the first time; one with no good pose to go back to leaves the
    /// simulation.</summary>
    private void FinishRepairs()
    {
        if (_repaired.Count == 0)
        {
            return;
        }
        foreach (var rb in _repaired)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }
            bool canReturn = IsFinite(rb.PoseBeforeStep) && IsFinite(rb.OrientationBeforeStep);
            if (!rb.ReportedNonFinite)
            {
                rb.ReportedNonFinite = true;
                Scene.Engine.Log.Error(canReturn
                    ? $"'{rb.gameObject.Name}' came out of a physics step with a non-finite velocity; it is put back where it stood, at rest"
                    : $"'{rb.gameObject.Name}' came out of a physics step with a non-finite velocity and has no good pose to go back to; it leaves the simulation");
            }
            if (canReturn)
            {
                body.Position = rb.PoseBeforeStep;
                body.Orientation = rb.OrientationBeforeStep;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                rb.enabled = false;
            }
        }
        _repaired.Clear();
    }

    private static void HoldLockedAxes(Rigidbody rb, ref RigidBodyData data)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            data.Position.X = rb.PoseBeforeStep.X;
            data.Velocity.X = 0f;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            data.Position.Y = rb.PoseBeforeStep.Y;
            data.Velocity.Y = 0f;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            data.Position.Z = rb.PoseBeforeStep.Z;
            data.Velocity.Z = 0f;
        }
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
