using System.Numerics;
using Ironshift.Platform.Animation;

namespace Ironshift.Game.Content;

/// <summary>
/// Helpers that write clip tracks from formulas: a looping motion is sampled at evenly spaced keys over one
/// cycle (u from 0 to 1), and a one-off move is written as poses at given times.
/// </summary>
internal static class ClipKit
{
    /// <summary>Keys per cycle of a loop; linear blending between them reads smooth at these speeds.</summary>
    public const int CycleKeys = 16;

    /// <summary>An Euler track sampled from <paramref name="degrees"/> over one cycle.</summary>
    public static AnimationClip Euler(this AnimationClip clip, string path, Func<float, Vector3> degrees, int keys = CycleKeys)
    {
        var k = new (float, Vector3)[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            float u = (float)i / keys;
            k[i] = (u * clip.Length, degrees(u));
        }
        return clip.AddEulerTrack(path, k);
    }

    /// <summary>A position track sampled from <paramref name="position"/> over one cycle.</summary>
    public static AnimationClip Position(this AnimationClip clip, string path, Func<float, Vector3> position, int keys = CycleKeys)
    {
        var k = new (float, Vector3)[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            float u = (float)i / keys;
            k[i] = (u * clip.Length, position(u));
        }
        return clip.AddPositionTrack(path, k);
    }

    /// <summary>A scale track sampled from <paramref name="scale"/> over one cycle.</summary>
    public static AnimationClip Scale(this AnimationClip clip, string path, Func<float, Vector3> scale, int keys = CycleKeys)
    {
        var k = new (float, Vector3)[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            float u = (float)i / keys;
            k[i] = (u * clip.Length, scale(u));
        }
        return clip.AddScaleTrack(path, k);
    }

    /// <summary>Euler poses at times (seconds), for moves.</summary>
    public static AnimationClip Poses(this AnimationClip clip, string path, params ReadOnlySpan<(float time, Vector3 degrees)> keys) =>
        clip.AddEulerTrack(path, keys);

    /// <summary>Positions at times (seconds), for moves.</summary>
    public static AnimationClip Moves(this AnimationClip clip, string path, params ReadOnlySpan<(float time, Vector3 position)> keys) =>
        clip.AddPositionTrack(path, keys);

    /// <summary>Adds each event of <paramref name="events"/> (time as a fraction of the clip, operation).</summary>
    public static AnimationClip Events(this AnimationClip clip, params ReadOnlySpan<(float fraction, string operation)> events)
    {
        foreach (var (fraction, operation) in events)
        {
            clip.AddEvent(fraction * clip.Length, operation);
        }
        return clip;
    }

    public static float Sin(float u, float phase = 0f) => MathF.Sin(MathF.Tau * (u + phase));

    public static float Cos(float u, float phase = 0f) => MathF.Cos(MathF.Tau * (u + phase));

    public static Vector3 X(float degrees) => new(degrees, 0, 0);
}
