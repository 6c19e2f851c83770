using System.Numerics;

namespace Ironshift.Platform.Animation;

/// <summary>Which local value of a part an <see cref="AnimationTrack"/> drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Quaternion keys, interpolated by slerp.</summary>
    LocalRotation,

    /// <summary>Euler keys in degrees, interpolated per angle (so a key pair can turn more than 180 degrees).</summary>
    LocalEulerAngles,

    LocalScale,
}

/// <summary>A call by name at a moment of a clip: the operation runs on every component of the animated object that has it.</summary>
/// <param name="Time">Seconds from the clip's start, 0 to its length.</param>
/// <param name="Operation">The operation's name, as a button would name it.</param>
/// <param name="Argument">Passed to a one-parameter overload; null calls the no-parameter one.</param>
public sealed record AnimationEvent(float Time, string Operation, object? Argument = null);

/// <summary>
/// A keyed animation: tracks that move parts of a model, calls by name at set moments and an optional
/// root motion track. Clips are data that content code builds once (usually while a scene or template is
/// built) and that many animators share; once an animator uses a clip it can no longer be changed.
/// </summary>
/// <remarks>
/// A track targets a part by its path of child names from the animated object ("Torso/ArmL"); the empty
/// path is the animated object itself. Root motion is a velocity (units per second, in the object's own axes)
/// and an angular velocity (Euler degrees per second) keyed over the clip; the animator turns it into
/// <see cref="Animator.deltaPosition"/> and <see cref="Animator.deltaRotation"/>.
/// </remarks>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private readonly List<ParameterCurve> _curves = [];

    /// <summary>Makes an empty clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a length above 0 seconds");
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts again at its end; another one holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The clip's events, ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The root motion keys, or null when the clip does not move its object.</summary>
    public RootMotionTrack? RootMotion { get; private set; }

    internal List<AnimationTrack> TrackList => _tracks;
    internal List<AnimationEvent> EventList => _events;
    internal List<ParameterCurve> CurveList => _curves;

    /// <summary>Curves that drive float parameters of the controller while the clip plays.</summary>
    public IReadOnlyList<ParameterCurve> ParameterCurves => _curves;

    /// <summary>True once an animator uses the clip; from then on it cannot change.</summary>
    public bool IsLocked { get; private set; }

    public AnimationClip AddPositionTrack(string path, params ReadOnlySpan<(float time, Vector3 value)> keys) =>
        AddVectorTrack(path, AnimatedProperty.LocalPosition, keys);

    public AnimationClip AddScaleTrack(string path, params ReadOnlySpan<(float time, Vector3 value)> keys) =>
        AddVectorTrack(path, AnimatedProperty.LocalScale, keys);

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), interpolated angle by angle.</summary>
    public AnimationClip AddEulerTrack(string path, params ReadOnlySpan<(float time, Vector3 degrees)> keys) =>
        AddVectorTrack(path, AnimatedProperty.LocalEulerAngles, keys);

    /// <summary>Quaternion keys, interpolated by slerp the short way between neighbours.</summary>
    public AnimationClip AddRotationTrack(string path, params ReadOnlySpan<(float time, Quaternion value)> keys)
    {
        var values = new Vector4[keys.Length];
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].time;
            var q = keys[i].value;
            if (!(q.LengthSquared() > 1e-12f))
            {
                throw new ArgumentException($"clip '{Name}', track '{path}': key {i} is not a rotation", nameof(keys));
            }
            q = Quaternion.Normalize(q);
            values[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return AddTrack(path, AnimatedProperty.LocalRotation, times, values);
    }

    /// <summary>Adds a call of <paramref name="operation"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string operation, object? argument = null)
    {
        ThrowIfLocked();
        ArgumentException.ThrowIfNullOrEmpty(operation);
        CheckTime(time, nameof(time));
        var e = new AnimationEvent(time, operation, argument);
        int at = _events.FindLastIndex(x => x.Time <= time) + 1;
        _events.Insert(at, e);
        return this;
    }

    /// <summary>
    /// Keys for the float parameter <paramref name="parameter"/>: while the clip plays, the animator writes the
    /// curve's value (weighted like the pose) into that parameter after each step, for game code to read
    /// (a walk speed that follows the stride). A controller without that float parameter ignores the curve.
    /// </summary>
    public AnimationClip AddParameterCurve(string parameter, params ReadOnlySpan<(float time, float value)> keys)
    {
        ThrowIfLocked();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"clip '{Name}', curve '{parameter}': a curve needs at least one key", nameof(keys));
        }
        if (_curves.Exists(c => c.Parameter == parameter))
        {
            throw new ArgumentException($"clip '{Name}' already has a curve for '{parameter}'", nameof(parameter));
        }
        var times = new float[keys.Length];
        var values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            CheckTime(keys[i].time, nameof(keys));
            if (!float.IsFinite(keys[i].value))
            {
                throw new ArgumentException($"clip '{Name}', curve '{parameter}': key {i} is not a finite value", nameof(keys));
            }
            times[i] = keys[i].time;
            values[i] = keys[i].value;
        }
        CheckAscending(times, parameter);
        _curves.Add(new ParameterCurve(parameter, times, values));
        return this;
    }

    /// <summary>A constant root motion over the whole clip.</summary>
    public AnimationClip SetRootMotion(Vector3 velocity, Vector3 angularVelocityDegrees = default) =>
        SetRootMotion((0f, velocity, angularVelocityDegrees), (Length, velocity, angularVelocityDegrees));

    /// <summary>Root motion keys: velocity in units per second along the object's own axes (+Z forward) and
    /// angular velocity in Euler degrees per second, interpolated linearly between keys.</summary>
    public AnimationClip SetRootMotion(params ReadOnlySpan<(float time, Vector3 velocity, Vector3 angularVelocityDegrees)> keys)
    {
        ThrowIfLocked();
        if (keys.Length == 0)
        {
            throw new ArgumentException($"clip '{Name}': root motion needs at least one key", nameof(keys));
        }
        var times = new float[keys.Length];
        var vel = new Vector3[keys.Length];
        var ang = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            CheckTime(keys[i].time, nameof(keys));
            CheckFinite(keys[i].velocity, "root motion", i);
            CheckFinite(keys[i].angularVelocityDegrees, "root motion", i);
            times[i] = keys[i].time;
            vel[i] = keys[i].velocity;
            ang[i] = keys[i].angularVelocityDegrees;
        }
        CheckAscending(times, "root motion");
        RootMotion = new RootMotionTrack(times, vel, ang);
        return this;
    }

    internal void Lock() => IsLocked = true;

    private AnimationClip AddVectorTrack(string path, AnimatedProperty property, ReadOnlySpan<(float time, Vector3 value)> keys)
    {
        var values = new Vector4[keys.Length];
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].time;
            CheckFinite(keys[i].value, path, i);
            values[i] = new Vector4(keys[i].value, 0f);
        }
        return AddTrack(path, property, times, values);
    }

    private AnimationClip AddTrack(string path, AnimatedProperty property, float[] times, Vector4[] values)
    {
        ThrowIfLocked();
        ArgumentNullException.ThrowIfNull(path);
        if (times.Length == 0)
        {
            throw new ArgumentException($"clip '{Name}', track '{path}': a track needs at least one key", nameof(path));
        }
        foreach (var t in times)
        {
            CheckTime(t, nameof(times));
        }
        CheckAscending(times, path);
        bool isRotation = property is AnimatedProperty.LocalRotation or AnimatedProperty.LocalEulerAngles;
        foreach (var existing in _tracks)
        {
            bool existingRotation = existing.Property is AnimatedProperty.LocalRotation or AnimatedProperty.LocalEulerAngles;
            if (existing.Path == path && (existing.Property == property || (isRotation && existingRotation)))
            {
                throw new ArgumentException($"clip '{Name}' already animates the {property} of '{path}'", nameof(property));
            }
        }
        if (property == AnimatedProperty.LocalRotation)
        {
            // Neighbouring keys on opposite hemispheres would slerp the long way round.
            for (int i = 1; i < values.Length; i++)
            {
                if (Vector4.Dot(values[i - 1], values[i]) < 0f)
                {
                    values[i] = -values[i];
                }
            }
        }
        _tracks.Add(new AnimationTrack(path, property, times, values));
        return this;
    }

    private void CheckTime(float time, string paramName)
    {
        if (!(time >= 0f && time <= Length))
        {
            throw new ArgumentOutOfRangeException(paramName, time, $"clip '{Name}': time must lie in 0..{Length}");
        }
    }

    private void CheckAscending(float[] times, string what)
    {
        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
            {
                throw new ArgumentException($"clip '{Name}', '{what}': key times must increase (key {i} at {times[i]})", nameof(times));
            }
        }
    }

    private void CheckFinite(Vector3 v, string what, int key)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"clip '{Name}', '{what}': key {key} is not a finite value", nameof(v));
        }
    }

    private void ThrowIfLocked()
    {
        if (IsLocked)
        {
            throw new InvalidOperationException($"clip '{Name}' is already used by an animator; finish building it before use");
        }
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}

/// <summary>One animated value of one part: keys sorted by time, held flat before the first and after the last.</summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    internal AnimationTrack(string path, AnimatedProperty property, float[] times, Vector4[] values)
    {
        Path = path;
        Property = property;
        _times = times;
        _values = values;
    }

    /// <summary>Child names from the animated object separated by '/'; empty for the object itself.</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => _times.Length;

    /// <summary>The value at <paramref name="time"/>: xyz for vectors, xyzw for a quaternion.</summary>
    internal Vector4 Sample(float time)
    {
        int n = _times.Length;
        if (n == 1 || time <= _times[0])
        {
            return _values[0];
        }
        if (time >= _times[n - 1])
        {
            return _values[n - 1];
        }
        int i = KeyBefore(_times, time);
        float span = _times[i + 1] - _times[i];
        float u = (time - _times[i]) / span;
        if (Property == AnimatedProperty.LocalRotation)
        {
            var a = _values[i];
            var b = _values[i + 1];
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(_values[i], _values[i + 1], u);
    }

    /// <summary>The index of the last key at or before <paramref name="time"/> (which lies strictly inside the keys).</summary>
    internal static int KeyBefore(float[] times, float time)
    {
        int lo = 0;
        int hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}

/// <summary>Keyed values of one float parameter, interpolated linearly.</summary>
public sealed class ParameterCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    internal ParameterCurve(string parameter, float[] times, float[] values)
    {
        Parameter = parameter;
        _times = times;
        _values = values;
    }

    public string Parameter { get; }

    internal float Sample(float time)
    {
        int n = _times.Length;
        if (n == 1 || time <= _times[0])
        {
            return _values[0];
        }
        if (time >= _times[n - 1])
        {
            return _values[n - 1];
        }
        int i = AnimationTrack.KeyBefore(_times, time);
        float u = (time - _times[i]) / (_times[i + 1] - _times[i]);
        return _values[i] + (_values[i + 1] - _values[i]) * u;
    }
}

/// <summary>Keyed root velocity and angular velocity of a clip.</summary>
public sealed class RootMotionTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _velocity;
    private readonly Vector3[] _angular;

    internal RootMotionTrack(float[] times, Vector3[] velocity, Vector3[] angular)
    {
        _times = times;
        _velocity = velocity;
        _angular = angular;
    }

    internal void Sample(float time, out Vector3 velocity, out Vector3 angularDegrees)
    {
        int n = _times.Length;
        if (n == 1 || time <= _times[0])
        {
            velocity = _velocity[0];
            angularDegrees = _angular[0];
            return;
        }
        if (time >= _times[n - 1])
        {
            velocity = _velocity[n - 1];
            angularDegrees = _angular[n - 1];
            return;
        }
        int i = AnimationTrack.KeyBefore(_times, time);
        float u = (time - _times[i]) / (_times[i + 1] - _times[i]);
        velocity = Vector3.Lerp(_velocity[i], _velocity[i + 1], u);
        angularDegrees = Vector3.Lerp(_angular[i], _angular[i + 1], u);
    }
}
