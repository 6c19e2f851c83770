using System.Numerics;
using System.Text.Json;
using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>
/// Where the enemies come from. A player soon sees that a destroyed enemy's replacement walks in where that enemy
/// first showed on the minimap, some seconds later. So the pilot notes where each dot first appeared, and when one
/// goes out it expects a newcomer there; when every enemy left is a long walk away, it waits by that spot instead.
/// </summary>
internal sealed partial class Pilot
{
    /// <summary>Seconds after a kill its replacement shows, as a player learns it (a little after the game's 7).</summary>
    private const double ReplacementSeconds = 7.5;

    /// <summary>Seconds past that time after which it stops expecting one there.</summary>
    private const double ReplacementGrace = 2.5;

    /// <summary>How near it waits to the spot a newcomer is expected at.</summary>
    private const float WaitNear = 14f;

    /// <summary>Farthest a dot moves between two looks and is still taken for the same enemy.</summary>
    private const float DotStep = 6f;

    /// <summary>The enemies of the last look, each with where it first appeared.</summary>
    private List<(string Kind, Vector3 At, Vector3 Origin)> _dots = [];

    /// <summary>Spots where a newcomer is expected, and from when.</summary>
    private readonly List<(Vector3 At, double Due)> _expected = [];

    private Scene? _dotScene;

    /// <summary>Follows the minimap's dots from look to look: a new dot marks where enemies come in, a dot gone out
    /// (an enemy destroyed) means another will come in where it first appeared.</summary>
    private void TrackDots(JsonElement view, double now)
    {
        if (!ReferenceEquals(_dotScene, _engine.ActiveScene))
        {
            _dotScene = _engine.ActiveScene;
            _dots.Clear();
            _expected.Clear();
        }
        var current = Alive(view);
        var before = _dots;
        var taken = new bool[before.Count];
        var next = new List<(string Kind, Vector3 At, Vector3 Origin)>(current.Count);
        foreach (var (kind, at) in current)
        {
            int match = -1;
            for (int i = 0; i < before.Count; i++)
            {
                if (!taken[i] && before[i].Kind == kind && Flat(before[i].At - at).Length() < DotStep
                    && (match < 0 || Flat(before[i].At - at).Length() < Flat(before[match].At - at).Length()))
                {
                    match = i;
                }
            }
            if (match >= 0)
            {
                taken[match] = true;
                next.Add((kind, at, before[match].Origin));
            }
            else
            {
                // A newcomer: whatever was expected at this spot has come.
                _expected.RemoveAll(x => Flat(x.At - at).Length() < DotStep);
                next.Add((kind, at, at));
            }
        }
        for (int i = 0; i < before.Count; i++)
        {
            if (!taken[i])
            {
                _expected.Add((before[i].Origin, now + ReplacementSeconds));
            }
        }
        _expected.RemoveAll(x => now > x.Due + ReplacementGrace);
        _dots = next;
    }

    /// <summary>The spot to wait at for a newcomer when that is quicker than walking to <paramref name="target"/>:
    /// the wait counts as the walk it takes the robot as long to make.</summary>
    private Vector3? Awaited(Vector3 me, Sighted? target, double now)
    {
        if (_expected.Count == 0)
        {
            return null;
        }
        float best = target is Sighted t ? t.Cost : float.MaxValue;
        Vector3? spot = null;
        foreach (var (at, due) in _expected)
        {
            float walk = MathF.Max(0f, WalkDistance(me, at) - WaitNear);
            float cost = MathF.Max(walk, WalkSpeedGuess * (float)Math.Max(0, due - now)) + WaitNear;
            if (InArmouredReach(at))
            {
                // Waiting there means standing in the fire of a gunner it cannot hurt.
                cost *= ArmouredPenalty;
            }
            if (cost < best)
            {
                best = cost;
                spot = at;
            }
        }
        return spot;
    }

    /// <summary>The robot's walking pace, metres a second, to weigh a wait against a walk.</summary>
    private const float WalkSpeedGuess = 7f;
}
