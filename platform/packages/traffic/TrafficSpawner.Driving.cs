using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Packages.Traffic;

public sealed partial class TrafficSpawner
{
    /// <summary>Fixed steps between two looks ahead for road blocks (each car on its own beat).</summary>
    private const int ObstacleCheckSteps = 6;

    /// <summary>How far past its bumper a car sees a road block.</summary>
    private const float ObstacleRange = 9f;

    /// <summary>Height of the look ahead: above kerbs, below every car roof.</summary>
    private const float RayHeight = 0.7f;

    /// <summary>Seconds stopped before a road block that a car waits before it turns round.</summary>
    private const float UTurnDelay = 1.5f;

    /// <summary>Seconds stopped behind other cars after which a car stops minding them for a while (a jam at a
    /// crossing can otherwise hold for ever).</summary>
    private const float StuckDelay = 4f;
    private const float IgnoreCarsFor = 1.5f;

    /// <summary>Speed per unit of gap to the car ahead, above <see cref="minGap"/>.</summary>
    private const float FollowGain = 1.2f;

    /// <summary>Cosine of the largest angle between two cars that still drive the same way.</summary>
    private const float SameHeading = 0.9f;

    /// <summary>Half width of the corridor ahead in which another car counts as the car in front.</summary>
    private const float LaneCorridor = 1.8f;

    /// <summary>Rate per second at which a knocked car is pulled back onto its path.</summary>
    private const float SteerGain = 4f;

    /// <summary>A car knocked this far off its path drives on from the nearest lane instead.</summary>
    private const float RejoinDistance = 10f;

    /// <summary>Degrees per second a car turns towards its path's heading.</summary>
    private const float TurnRate = 240f;

    /// <summary>How far a turn-round bulges past where the car stands.</summary>
    private const float UTurnReach = 3f;

    private void Drive(TrafficCar car, float dt)
    {
        if (car.Body is { isKinematic: true })
        {
            car.CarState = TrafficCarState.Held;
            car.CurrentSpeed = 0f;
            return;
        }
        if (NearParking(car.Position))
        {
            Park(car);
            return;
        }

        float limit = car.Turning ? turnSpeed : maxSpeed;
        bool yielding = car.Sensor is { } sensor && sensor.isActiveAndEnabled && sensor.Blocked;
        if (yielding)
        {
            limit = 0f;
        }
        if (car.Turning)
        {
            car.ObstacleAhead = false;
        }
        else if ((_step + car.CheckPhase) % ObstacleCheckSteps == 0)
        {
            car.ObstacleAhead = ObstacleAhead(car);
        }
        if (car.ObstacleAhead)
        {
            limit = 0f;
            car.BlockedTime += dt;
            if (car.BlockedTime >= UTurnDelay && car.CurrentSpeed < 0.5f)
            {
                BeginUTurn(car);
            }
        }
        else
        {
            car.BlockedTime = 0f;
        }
        bool crossTraffic = false;
        if (car.IgnoreCarsTime > 0f)
        {
            car.IgnoreCarsTime -= dt;
        }
        else
        {
            float gap = GapAhead(car, out var blocker);
            if (gap < lookAhead)
            {
                limit = MathF.Min(limit, MathF.Max(0f, (gap - minGap) * FollowGain));
                // A car waiting in a queue on its lane waits as long as the queue does; only a car held up by one
                // crossing its path may give up waiting (two such can hold each other up for ever).
                crossTraffic = blocker is not null && (blocker.Turning || car.Turning || Vector3.Dot(blocker.Heading, car.Heading) < SameHeading);
            }
        }

        float rate = limit < car.CurrentSpeed ? braking : acceleration;
        car.CurrentSpeed = MathUtil.MoveTowards(car.CurrentSpeed, limit, rate * dt);
        if (car.CurrentSpeed < 0.05f && crossTraffic && !yielding && !car.ObstacleAhead)
        {
            car.StuckTime += dt;
            if (car.StuckTime > StuckDelay)
            {
                car.StuckTime = 0f;
                car.IgnoreCarsTime = IgnoreCarsFor;
            }
        }
        else
        {
            car.StuckTime = 0f;
        }

        Advance(car, car.CurrentSpeed * dt);
        Evaluate(car, out var target, out var heading);
        var off = target - car.Position;
        off.Y = 0f;
        if (off.LengthSquared() > RejoinDistance * RejoinDistance)
        {
            // Knocked far away (rammed, pushed across a block): carry on from the lane it landed nearest to.
            int lane = network!.NearestLane(car.Position, out float distance);
            car.LaneIndex = lane;
            car.Distance = distance;
            car.Turning = false;
            Evaluate(car, out target, out heading);
        }
        car.Heading = heading;
        Steer(car, target, heading, dt);
    }

    /// <summary>Moves the car <paramref name="step"/> along its path, onto the next lane through each crossing it reaches.</summary>
    private void Advance(TrafficCar car, float step)
    {
        var net = network!;
        car.Distance += step;
        // A piece is never shorter than a few centimetres, so this ends after a piece or two.
        for (int guard = 0; guard < 8; guard++)
        {
            if (car.Turning)
            {
                if (car.Distance < car.TurnLength)
                {
                    return;
                }
                car.Distance = car.Distance - car.TurnLength + car.TurnToDistance;
                car.LaneIndex = car.TurnTo;
                car.Turning = false;
                continue;
            }
            var lane = net.GetLane(car.LaneIndex);
            if (car.Distance < lane.Length)
            {
                return;
            }
            car.Distance -= lane.Length;
            int next = ChooseNext(car.LaneIndex);
            BeginTurn(car, lane.End, lane.Direction, next, 0f);
        }
    }

    /// <summary>The lane to take at the end of <paramref name="from"/>: one not closed by a road block, at random;
    /// straight back only when nothing else is open.</summary>
    private int ChooseNext(int from)
    {
        var net = network!;
        var lane = net.GetLane(from);
        int node = lane.To;
        int count = net.OutgoingCount(node);
        int open = 0;
        int any = 0;
        for (int k = 0; k < count; k++)
        {
            int l = net.Outgoing(node, k);
            if (l == lane.Reverse)
            {
                continue;
            }
            any++;
            if (LaneClear(l))
            {
                _choices[open++] = l;
            }
        }
        if (open > 0)
        {
            return _choices[_random.Next(open)];
        }
        if (any == 0 || LaneClear(lane.Reverse))
        {
            return lane.Reverse;
        }
        // Everything is closed: take any road and turn round at its block.
        int pick = _random.Next(any);
        for (int k = 0; k < count; k++)
        {
            int l = net.Outgoing(node, k);
            if (l != lane.Reverse && pick-- == 0)
            {
                return l;
            }
        }
        return lane.Reverse;
    }

    private void BeginTurn(TrafficCar car, Vector3 from, Vector3 fromHeading, int toLane, float toDistance)
    {
        var next = network!.GetLane(toLane);
        var to = next.At(toDistance);
        car.Turning = true;
        car.TurnTo = toLane;
        car.TurnToDistance = toDistance;
        car.TurnStart = from;
        car.TurnEnd = to;
        car.TurnControl = Control(from, fromHeading, to, next.Direction);
        car.TurnLength = MathF.Max(0.05f, CurveLength(car.TurnStart, car.TurnControl, car.TurnEnd));
    }

    /// <summary>Turns a car round before a road block: a tight curve onto the opposite lane, level with where it stands.</summary>
    private void BeginUTurn(TrafficCar car)
    {
        var net = network!;
        var lane = net.GetLane(car.LaneIndex);
        var back = net.GetLane(lane.Reverse);
        float distance = Math.Clamp(back.Length - car.Distance, 0f, back.Length);
        var from = lane.At(car.Distance);
        car.BlockedTime = 0f;
        car.ObstacleAhead = false;
        car.Distance = 0f;
        BeginTurn(car, from, lane.Direction, lane.Reverse, distance);
    }

    /// <summary>The control point of the curve from a lane's end to the next lane's start: where the two lines meet,
    /// the middle when they run on, ahead of the middle when the car turns round.</summary>
    private static Vector3 Control(Vector3 p0, Vector3 d0, Vector3 p2, Vector3 d2)
    {
        float det = d0.X * d2.Z - d2.X * d0.Z;
        var r = p2 - p0;
        var middle = (p0 + p2) * 0.5f;
        if (MathF.Abs(det) > 0.1f)
        {
            float t = (r.X * d2.Z - d2.X * r.Z) / det;
            return t > 0f ? p0 + d0 * t : middle;
        }
        if (Vector3.Dot(d0, d2) > 0f)
        {
            return middle;
        }
        return middle + d0 * UTurnReach;
    }

    private static float CurveLength(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        const int Samples = 8;
        float length = 0f;
        var last = p0;
        for (int i = 1; i <= Samples; i++)
        {
            var p = Bezier(p0, p1, p2, i / (float)Samples);
            length += Vector3.Distance(last, p);
            last = p;
        }
        return length;
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>Where the car should be now and which way it should face.</summary>
    private void Evaluate(TrafficCar car, out Vector3 position, out Vector3 heading)
    {
        if (car.Turning)
        {
            float t = Math.Clamp(car.Distance / car.TurnLength, 0f, 1f);
            position = Bezier(car.TurnStart, car.TurnControl, car.TurnEnd, t);
            var tangent = 2f * (1f - t) * (car.TurnControl - car.TurnStart) + 2f * t * (car.TurnEnd - car.TurnControl);
            tangent.Y = 0f;
            heading = tangent.LengthSquared() > 1e-8f ? Vector3.Normalize(tangent) : network!.GetLane(car.TurnTo).Direction;
            return;
        }
        var lane = network!.GetLane(car.LaneIndex);
        position = lane.At(car.Distance);
        heading = lane.Direction;
    }

    /// <summary>Gives the car's body the velocity that carries it along its path and back onto it after a push;
    /// a car without a body is placed directly.</summary>
    private static void Steer(TrafficCar car, Vector3 target, Vector3 heading, float dt)
    {
        var t = car.transform;
        var facing = MathUtil.LookRotation(heading);
        var body = car.Body;
        if (body is null || !body.isActiveAndEnabled)
        {
            t.SetPositionAndRotation(target, facing);
            return;
        }
        var error = target - car.Position;
        error.Y = 0f;
        var correction = error * SteerGain;
        float most = car.Spawner!.maxSpeed;
        if (correction.LengthSquared() > most * most)
        {
            correction = Vector3.Normalize(correction) * most;
        }
        body.velocity = heading * car.CurrentSpeed + correction;
        body.angularVelocity = Vector3.Zero;
        t.Rotation = MathUtil.RotateTowards(t.Rotation, facing, TurnRate * dt);
    }

    /// <summary>Distance from the car's bumper to the back of the nearest car in the corridor ahead of it, which is
    /// <paramref name="blocker"/>.</summary>
    private float GapAhead(TrafficCar car, out TrafficCar? blocker)
    {
        blocker = null;
        var p = car.Position;
        var f = car.Heading;
        var right = new Vector3(f.Z, 0f, -f.X);
        float best = float.PositiveInfinity;
        float reach = lookAhead + carLength;
        foreach (var other in _cars)
        {
            if (other == car || other.CarState is not (TrafficCarState.Driving or TrafficCarState.Held))
            {
                continue;
            }
            var d = other.Position - p;
            d.Y = 0f;
            float along = Vector3.Dot(d, f);
            if (along <= 0f || along > reach || MathF.Abs(Vector3.Dot(d, right)) > LaneCorridor)
            {
                continue;
            }
            if (along - carLength < best)
            {
                best = along - carLength;
                blocker = other;
            }
        }
        return best;
    }

    /// <summary>True when a road block (something static that is not one of the yield tags) stands just ahead.</summary>
    private bool ObstacleAhead(TrafficCar car)
    {
        var origin = car.Position + car.Heading * (carLength * 0.5f + 0.3f);
        origin.Y += RayHeight;
        return BlockedBy(origin, car.Heading, ObstacleRange);
    }

    /// <summary>True when no road block closes lane <paramref name="lane"/>.</summary>
    private bool LaneClear(int lane)
    {
        var l = network!.GetLane(lane);
        var origin = l.Start;
        origin.Y += RayHeight;
        return !BlockedBy(origin, l.Direction, l.Length);
    }

    private bool BlockedBy(Vector3 origin, Vector3 direction, float range)
    {
        if (!Physics.Physics.Raycast(gameObject.Scene, origin, direction, range, out var hit, obstacleLayers))
        {
            return false;
        }
        // Bodies (cars, crates, people) move or are minded otherwise; only fixed things block a lane.
        if (hit.Rigidbody is not null)
        {
            return false;
        }
        foreach (var tag in yieldTags)
        {
            if (hit.Collider.CompareTag(tag))
            {
                return false;
            }
        }
        return true;
    }
}
