using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.App;

/// <summary>
/// Plays the game through the controls a person has: it pushes the stick's named axes and presses the named
/// buttons, and it sees only what a player could see: the report's view of the screen (its own form, health and
/// position, the enemies the minimap shows, the panels and buttons on screen) and the camera's heading. It picks
/// an enemy the hit rules let it hurt, turns onto it no faster than a thumb turns the stick, fires when it is
/// ahead and nothing stands between, sends missiles at robots and tanks, backs out of a jam, and taps its way
/// through the menus and result panels. It decides no more often than every quarter second.
/// </summary>
internal sealed class Pilot
{
    /// <summary>The fastest a person reacts to what they see.</summary>
    public const double ReactionSeconds = 0.25;

    /// <summary>How far the stick moves in a second at most: a thumb sweeps it end to end in about half a second.</summary>
    public const float ThumbPerSecond = 4f;

    private static readonly string[] MenuButtons =
        ["Yes", "NextLevel", "Resume", "Continue", "Skip", "CloseAd", "Close", "PlayButton", "Play", "Restart"];

    // Kinds the robot's guns hurt; ground gunners only take their own drums, passers-by nothing.
    private static readonly string[] Targets = ["robotShooter", "zombie", "tank"];

    private readonly Engine _engine;
    private double _nextLook;
    private double _nextMissile;
    private float _h, _v, _wantH, _wantV;
    private bool _firing, _wantFire;
    private Vector3 _lastPosition;
    private double _lastMoved;
    private double _jamUntil = -1;

    public Pilot(Engine engine)
    {
        _engine = engine;
        engine.AddInputStep(InputStage.RouteUI, Play);
    }

    /// <summary>Decisions taken so far.</summary>
    public long Looks { get; private set; }

    private readonly SortedDictionary<string, int> _pointsBy = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    private int _points;
    private double _levelStart = -1, _limit;
    private string? _outcome;

    /// <summary>One line on how the level went, as the HUD showed it: won or not, when, health left, points by source.</summary>
    public string Summary(int level, int seed)
    {
        string by = string.Join(", ", _pointsBy.Select(kv => $"{kv.Key} {kv.Value}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {level} seed {seed}: {_outcome ?? "unfinished"}; limit {_limit:0} s; health {_health:0}; points {_points} ({by})");
    }

    private float _health;
    private float _timeLeft;

    private void Account(JsonElement view)
    {
        if (view.TryGetProperty("health", out var h))
        {
            _health = h.GetSingle();
        }
        if (view.TryGetProperty("timeLeft", out var left))
        {
            _levelStart = _levelStart < 0 ? _engine.Time.time : _levelStart;
            // The timer shows a placeholder until the level's clock starts.
            float l = left.GetSingle();
            if (l < 999f && l > _limit)
            {
                _limit = l;
            }
            _timeLeft = l;
        }
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        if (view.TryGetProperty("enemies", out var enemies))
        {
            foreach (var e in enemies.EnumerateArray())
            {
                string kind = e.GetProperty("kind").GetString() ?? "?";
                counts[kind] = counts.GetValueOrDefault(kind) + 1;
            }
        }
        if (view.TryGetProperty("points", out var pts))
        {
            int points = pts.GetInt32();
            if (points > _points)
            {
                // The points go to what left the minimap since the last look; otherwise to the traffic.
                string source = _seen.Where(kv => counts.GetValueOrDefault(kv.Key) < kv.Value).Select(kv => kv.Key).FirstOrDefault() ?? "traffic";
                _pointsBy[source] = _pointsBy.GetValueOrDefault(source) + points - _points;
            }
            _points = points;
        }
        _seen.Clear();
        foreach (var kv in counts)
        {
            _seen[kv.Key] = kv.Value;
        }
        bool reached = view.TryGetProperty("pointsToWin", out var goal) && goal.GetInt32() > 0 && _points >= goal.GetInt32();
        bool outOfTime = view.TryGetProperty("timeLeft", out var remaining) && remaining.GetSingle() <= 0.05f;
        bool over = view.TryGetProperty("gameOver", out var ended) && ended.GetBoolean();
        if (_outcome is null && _levelStart >= 0 && (reached || outOfTime || over))
        {
            double took = _limit - _timeLeft;
            bool won = reached;
            _outcome = won
                ? string.Create(CultureInfo.InvariantCulture, $"won in {took:0} s ({100 * took / Math.Max(1, _limit):0} % of the limit)")
                : string.Create(CultureInfo.InvariantCulture, $"lost after {took:0} s");
        }
    }

    /// <summary>True once the level has ended, won or lost.</summary>
    public bool LevelOver => _outcome is not null;

    private void Play()
    {
        double now = _engine.Time.unscaledTime;
        if (now >= _nextLook)
        {
            _nextLook = now + ReactionSeconds;
            Looks++;
            using var view = Reporter.Observe(_engine);
            Decide(view.RootElement, now);
        }
        // The stick follows the decision at a thumb's pace.
        float step = ThumbPerSecond * _engine.Time.unscaledDeltaTime;
        _h += Math.Clamp(_wantH - _h, -step, step);
        _v += Math.Clamp(_wantV - _v, -step, step);
        var input = InputSystem.Of(_engine);
        input.SetAxis("Horizontal", _h);
        input.SetAxis("Vertical", _v);
        if (_wantFire != _firing)
        {
            _firing = _wantFire && ScriptInput.Ui(_engine, "press", "Fire");
            if (!_wantFire)
            {
                ScriptInput.Ui(_engine, "release", "Fire");
            }
        }
    }

    private void Decide(JsonElement view, double now)
    {
        if (view.GetProperty("scene").GetString() == "GamePlay")
        {
            Account(view);
        }
        if (view.GetProperty("scene").GetString() != "GamePlay" || view.GetProperty("timeScale").GetSingle() == 0f
            || (view.TryGetProperty("gameOver", out var over) && over.GetBoolean()))
        {
            Stop();
            TapMenu(view);
            return;
        }
        if (!view.TryGetProperty("position", out var p) || p.ValueKind != JsonValueKind.Array)
        {
            Stop();
            return;
        }
        var me = new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        if (view.TryGetProperty("form", out var form) && form.GetString() != "robot")
        {
            // Back to the robot, whose guns the hit rules favour against everything it meets.
            ScriptInput.Ui(_engine, "tap", "ToRobot");
        }
        Vector3 heading = Heading();
        if (Vector3.Distance(me, _lastPosition) > 0.75f)
        {
            _lastPosition = me;
            _lastMoved = now;
        }
        if (now < _jamUntil)
        {
            return;
        }
        if (_wantV > 0.5f && now - _lastMoved > 1.5)
        {
            // Stuck against something: back off turning for a second.
            _wantV = -1f;
            _wantH = _wantH >= 0 ? -1f : 1f;
            _wantFire = false;
            _jamUntil = now + 1.0;
            _lastMoved = now + 1.0;
            return;
        }

        var (target, kind) = Nearest(view, me);
        if (target is not Vector3 at)
        {
            // Nothing to hunt on the minimap: roam.
            _wantV = 1f;
            _wantH = 0.3f;
            _wantFire = false;
            return;
        }
        var to = at - me;
        to.Y = 0;
        float distance = to.Length();
        float angle = SignedAngle(heading, Vector3.Normalize(to));
        _wantH = Math.Clamp(angle / 30f, -1f, 1f);
        _wantV = distance > 14f ? (MathF.Abs(angle) < 60f ? 1f : 0.2f) : (distance < 6f ? -0.5f : 0f);
        bool clear = distance < 45f && MathF.Abs(angle) < 12f && Clear(me, at);
        _wantFire = clear;
        if (clear && kind is "robotShooter" or "tank" && now >= _nextMissile)
        {
            _nextMissile = now + 1.5;
            ScriptInput.Ui(_engine, "tap", "FireMissile");
        }
    }

    private static (Vector3?, string?) Nearest(JsonElement view, Vector3 me)
    {
        Vector3? best = null;
        string? bestKind = null;
        float bestDistance = float.MaxValue;
        if (!view.TryGetProperty("enemies", out var enemies))
        {
            return (null, null);
        }
        foreach (var e in enemies.EnumerateArray())
        {
            string? kind = e.GetProperty("kind").GetString();
            if (kind is null || !Targets.Contains(kind) || e.GetProperty("health").GetSingle() <= 0f)
            {
                continue;
            }
            var q = e.GetProperty("position");
            var at = new Vector3(q[0].GetSingle(), q[1].GetSingle(), q[2].GetSingle());
            float d = Vector3.Distance(at, me);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = at;
                bestKind = kind;
            }
        }
        return (best, bestKind);
    }

    /// <summary>Where the camera looks, flat on the ground: the way the player's form faces on screen.</summary>
    private Vector3 Heading()
    {
        var camera = Camera.Main(_engine);
        var f = camera?.transform.Forward ?? Vector3.UnitZ;
        f.Y = 0;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>No wall between the player's chest and the target's: the pilot does not shoot through buildings.</summary>
    private bool Clear(Vector3 from, Vector3 to)
    {
        var a = from + new Vector3(0, 1.5f, 0);
        var b = to + new Vector3(0, 1.5f, 0);
        var d = b - a;
        float length = d.Length();
        if (length < 1f)
        {
            return true;
        }
        // Start clear of the player's own body.
        var dir = d / length;
        const float skip = 1.5f;
        if (!Physics.Raycast(_engine.ActiveScene, a + dir * skip, dir, length - skip, out var hit))
        {
            return true;
        }
        // Something static in the way is a wall; anything that moves may be the target itself.
        return hit.Collider.attachedRigidbody is not null || hit.Distance > length - skip - 3f;
    }

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float angle = MathF.Atan2(from.X * to.Z - from.Z * to.X, Vector3.Dot(from, to)) * 180f / MathF.PI;
        // Positive when the target lies to the right: the stick turns right for a positive Horizontal.
        return -angle;
    }

    private void Stop()
    {
        _wantH = _wantV = 0f;
        _wantFire = false;
    }

    private void TapMenu(JsonElement view)
    {
        if (!view.TryGetProperty("buttons", out var buttons))
        {
            return;
        }
        var names = buttons.EnumerateArray().Select(b => b.GetString()).ToList();
        foreach (var wanted in MenuButtons)
        {
            if (names.Contains(wanted))
            {
                ScriptInput.Ui(_engine, "tap", wanted);
                return;
            }
        }
        // The level selection: the highest level card it may open.
        var level = names.Where(n => n is not null && n.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(n.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out _)).LastOrDefault();
        if (level is not null)
        {
            ScriptInput.Ui(_engine, "tap", level);
        }
    }
}
