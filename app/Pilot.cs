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
internal sealed partial class Pilot
{
    /// <summary>The fastest a person reacts to what they see.</summary>
    public const double ReactionSeconds = 0.25;

    /// <summary>How far the stick moves in a second at most: a thumb sweeps it end to end in about half a second.</summary>
    public const float ThumbPerSecond = 4f;

    private static readonly string[] MenuButtons =
        ["Yes", "NextLevel", "Resume", "Continue", "Skip", "CloseAd", "Close", "PlayButton", "Play", "Restart"];

    // The tutorial's story OK and its clips' Skip.
    private static readonly string[] TutorialButtons = ["DisableInitialStory", "Skip"];

    // Kinds the robot's guns hurt: a ground gunner through the drum its guns aim at, passers-by not at all.
    private static readonly string[] Targets = ["robotShooter", "zombie", "tank", "groundGunner"];

    /// <summary>Farthest it shoots from: the guns lock on to 70.</summary>
    private const float FireRange = 62f;

    /// <summary>Degrees either side of its heading within which it fires: the guns lock on within 10.</summary>
    private const float FireCone = 9f;

    /// <summary>How near a robot or tank must be on the minimap for the stomp or the crouch (their shock wave
    /// reaches 20 round the robot, through walls).</summary>
    private const float AreaReach = 17f;

    /// <summary>How near it walks up to a robot or tank once it has an area move: well inside its reach.</summary>
    private const float AreaStandOff = 9f;

    /// <summary>The robot's area moves, which wreck every robot and tank round it whatever their health.</summary>
    private static readonly string[] AreaMoves = ["Stomp", "Crouching"];

    private static readonly bool Trace = Environment.GetEnvironmentVariable("PILOT_TRACE") == "1";
    private readonly Engine _engine;
    private double _nextLook;
    private Scene? _areaScene;
    private bool _hasArea;
    private double _chooseAt;
    private int _jamSide = 1;
    private readonly Queue<double> _jams = new();
    private readonly List<(Vector3 At, double Until)> _shunned = [];
    private Sighted? _current;
    private GameObject? _formObject;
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
            if (Trace)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"T {_engine.Time.time:0.00} pos {_lastPosition.X:0.0},{_lastPosition.Z:0.0} hp {_health:0} pts {_points} tgt {_current?.Kind} {_current?.At.X:0.0},{_current?.At.Z:0.0} v {_wantV:0.00} h {_wantH:0.00} fire {_wantFire} jam {now < _jamUntil} near {Near(view.RootElement)}"));
            }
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
        // The tutorial's own buttons (its story's OK, the clips' Skip) stand between the pilot and the level.
        if (TapAny(view, TutorialButtons))
        {
            Stop();
            return;
        }
        if (!view.TryGetProperty("position", out var p) || p.ValueKind != JsonValueKind.Array)
        {
            Stop();
            return;
        }
        var me = new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        TrackDots(view, now);
        string form = view.TryGetProperty("form", out var f) ? f.GetString() ?? "" : "";
        if (form != "robot")
        {
            // Back to the robot, whose guns the hit rules favour against everything it meets.
            Stop();
            ScriptInput.Ui(_engine, "tap", "ToRobot");
            return;
        }
        Vector3 heading = Heading(form);
        if (Flat(me - _lastPosition).Length() > 0.75f)
        {
            _lastPosition = me;
            _lastMoved = now;
        }
        if (now < _jamUntil)
        {
            return;
        }
        if (_wantV > 0.3f && now - _lastMoved > 1.25)
        {
            Unjam(now);
            return;
        }

        var buttons = Buttons(view);
        NoteAreaMoves(buttons);
        if (AreaMove(view, me, buttons))
        {
            // The shock wave is on its way: carry on walking and shooting as decided before.
            return;
        }
        var target = Choose(view, me, now);
        if (Awaited(me, target, now) is Vector3 spot)
        {
            // A newcomer is due nearer than anything else is to walk to: wait for it there, facing the spot.
            var toSpot = Flat(spot - me);
            if (toSpot.Length() > WaitNear)
            {
                Steer(me, heading, Waypoint(me, spot, now), brake: toSpot.Length() < WaitNear + 10f);
            }
            else
            {
                _wantH = Math.Clamp(SignedAngle(heading, Vector3.Normalize(toSpot)) / 45f, -1f, 1f);
                _wantV = 0f;
            }
            _wantFire = true;
            return;
        }
        if (target is not Sighted t)
        {
            // Nothing on the minimap to hunt: walk the streets toward the middle of the city, where they come.
            Steer(me, heading, Waypoint(me, Vector3.Zero, now), brake: false);
            _wantFire = true;
            return;
        }
        var to = Flat(t.At - me);
        float distance = to.Length();
        float aim = SignedAngle(heading, distance > 1e-3f ? Vector3.Normalize(to) : heading);
        float standOff = _walkingUp ? WalkUpTo : StandOff(t.Kind);
        bool inSight = distance < MathF.Min(FireRange, standOff + 25f) && Clear(me, t.At);
        if (inSight && distance < standOff + 3f)
        {
            // Close enough: stand, turn onto it and shoot; give ground to a zombie that comes too near.
            _wantH = Math.Clamp(aim / 45f, -1f, 1f);
            _wantV = distance < standOff - 5f && MathF.Abs(aim) < 60f ? -0.7f : 0f;
        }
        else
        {
            Steer(me, heading, Waypoint(me, t.At, now), brake: distance < standOff + 10f);
        }
        bool onTarget = inSight && MathF.Abs(aim) < FireCone;
        // On the way it keeps the trigger down: the guns lock onto any traffic car or enemy that comes ahead.
        _wantFire = true;
        if (_walkingUp && distance > WalkUpTo + 3f)
        {
            // Its fire counts against it only once it stands close.
            _firedSince = double.NaN;
        }
        else if (onTarget && Harmless(t, now))
        {
            // Its health bar does not move under fire (a ground gunner with no drum on this side, a robot that has
            // not noticed the robot yet): leave it for a while and go for another. A gunner that has crept off its
            // ring of drums stays out of reach for good: keep away from it.
            bool walkUp = t.Kind == "robotShooter" && !_walkingUp && distance > WalkUpTo + 3f;
            if (walkUp)
            {
                // A robot takes no harm until it has noticed the robot: walk right up to it first.
                _walkingUp = true;
                _firedSince = double.NaN;
            }
            else if (t.Kind == "groundGunner")
            {
                _armoured.Add(t.At);
            }
            else
            {
                _shunned.Add((t.At, now + ShunSeconds));
            }
            if (!walkUp)
            {
                _current = null;
                _chooseAt = now;
            }
        }
    }

    /// <summary>For the trace: the enemies within 50 of the player, by kind and distance.</summary>
    private string Near(JsonElement view) => string.Join(' ', Alive(view)
        .Select(e => (e.Kind, Distance: Flat(e.At - _lastPosition).Length()))
        .Where(e => e.Distance < 50f)
        .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Kind}:{e.Distance:0}")));

    /// <summary>The enemies the minimap shows alive, each with its kind and where it stands on the ground.</summary>
    private static List<(string Kind, Vector3 At)> Alive(JsonElement view)
    {
        var alive = new List<(string Kind, Vector3 At)>();
        if (view.TryGetProperty("enemies", out var enemies))
        {
            foreach (var e in enemies.EnumerateArray())
            {
                string? kind = e.GetProperty("kind").GetString();
                if (kind is not null && e.GetProperty("health").GetSingle() > 0f)
                {
                    var q = e.GetProperty("position");
                    alive.Add((kind, new Vector3(q[0].GetSingle(), 0f, q[2].GetSingle())));
                }
            }
        }
        return alive;
    }

    private double _areaUsedAt = double.NegativeInfinity;

    /// <summary>Seconds after an area move that the next is worth walking in for: the moves lock the buttons for
    /// 3.5 s, and the walk in takes a second or two.</summary>
    private const double AreaWalkInAfter = 2.0;

    /// <summary>An area move is ready, or will be by the time it has walked in: only then does it close in on robots
    /// and tanks, rather than stand in their fire with nothing to finish them.</summary>
    private bool AreaSoon => _hasArea && _engine.Time.unscaledTime >= _areaUsedAt + AreaWalkInAfter;

    /// <summary>Remembers, for this level, that the robot has an area move: its button shows whenever it is ready,
    /// and it is worth walking up to robots and tanks for it between two uses.</summary>
    private void NoteAreaMoves(List<string> buttons)
    {
        if (!ReferenceEquals(_areaScene, _engine.ActiveScene))
        {
            _areaScene = _engine.ActiveScene;
            _hasArea = false;
            _armoured.Clear();
        }
        _hasArea |= AreaMoves.Any(buttons.Contains);
    }

    /// <summary>Taps a ready stomp or crouch when a robot or a tank is that near on the minimap; true when it did.</summary>
    private bool AreaMove(JsonElement view, Vector3 me, List<string> buttons)
    {
        string? move = AreaMoves.FirstOrDefault(buttons.Contains);
        if (move is null || !Alive(view).Any(e => e.Kind is "robotShooter" or "tank" && Flat(e.At - me).Length() < AreaReach))
        {
            return false;
        }
        ScriptInput.Ui(_engine, "tap", move);
        _areaUsedAt = _engine.Time.unscaledTime;
        return true;
    }

    /// <summary>Turns toward <paramref name="point"/> and walks: full speed when it lies ahead, slowly while turning,
    /// on the spot when it lies behind.</summary>
    private void Steer(Vector3 me, Vector3 heading, Vector3 point, bool brake)
    {
        var to = Flat(point - me);
        float angle = to.LengthSquared() > 1e-4f ? SignedAngle(heading, Vector3.Normalize(to)) : 0f;
        _wantH = Math.Clamp(angle / 45f, -1f, 1f);
        float a = MathF.Abs(angle);
        _wantV = a < 30f ? (brake ? 0.6f : 1f) : a < 75f ? 0.35f : 0f;
    }

    /// <summary>Stuck against something the street plan does not know (a parked car, a crate, a car waiting for
    /// it to move): back off turning, a different way each time, then plan afresh; a target it keeps jamming on
    /// is left alone for a while.</summary>
    private void Unjam(double now)
    {
        _jamSide = -_jamSide;
        _wantV = -1f;
        _wantH = 0.7f * _jamSide;
        _wantFire = false;
        _jamUntil = now + 0.75;
        _lastMoved = now + 0.75;
        ForgetPlan();
        _jams.Enqueue(now);
        while (_jams.Count > 0 && now - _jams.Peek() > 12)
        {
            _jams.Dequeue();
        }
        if (_jams.Count >= 3 && _current is Sighted t)
        {
            _shunned.Add((t.At, now + 15));
            _current = null;
            _jams.Clear();
        }
    }

    /// <summary>Seconds of fire with no harm done after which it gives a target up.</summary>
    private const double GiveUpSeconds = 3.0;

    /// <summary>The same for a ground gunner, which rakes the robot all the while: a drum it can send in shows at
    /// once, so it does not wait as long.</summary>
    private const double GunnerGiveUp = 1.5;

    /// <summary>Seconds a target given up is left alone.</summary>
    private const double ShunSeconds = 20.0;

    private double _firedSince = double.NaN;

    /// <summary>Walking right up to a robot shooter that its fire did not hurt, to be noticed.</summary>
    private bool _walkingUp;

    /// <summary>How near it walks up to such a robot before it gives it up.</summary>
    private const float WalkUpTo = 9f;
    private float _healthWhenFired;

    /// <summary>True when the target's health has not fallen over the last few seconds of aimed fire.</summary>
    private bool Harmless(Sighted t, double now)
    {
        if (double.IsNaN(_firedSince) || t.Health < _healthWhenFired)
        {
            _firedSince = now;
            _healthWhenFired = t.Health;
            return false;
        }
        return now - _firedSince > (t.Kind == "groundGunner" ? GunnerGiveUp : GiveUpSeconds);
    }

    private float StandOff(string kind) => AreaSoon && kind is "robotShooter" or "tank" ? AreaStandOff : kind switch
    {
        // Zombies claw at arm's length and walk slowly: shoot them from well away.
        "zombie" => 22f,
        // Tanks fire rockets from farther than this anyway: stand off only far enough that they stay in view.
        "tank" => 32f,
        "groundGunner" => 24f,
        // A robot shooter takes no harm until it has noticed the robot, from 24 away.
        _ => 16f,
    };

    /// <summary>Walk within which it keeps to the enemy it is after.</summary>
    private const float KeepWithin = 30f;

    /// <summary>How far off each kind hurts the robot.</summary>
    private static float Threat(string kind) => kind switch
    {
        "tank" => 65f,
        "groundGunner" => 40f,
        "zombie" => 3f,
        _ => 35f,
    };

    /// <summary>What an enemy is worth per metre walked; a robot or a tank is worth more once an area move wrecks it
    /// at once.</summary>
    private float Worth(string kind) => _hasArea && kind is "robotShooter" or "tank" ? 1.6f : kind switch
    {
        "tank" => 1.4f,
        "groundGunner" => 1.1f,
        "zombie" => 0.9f,
        _ => 1f,
    };

    private readonly record struct Sighted(string Kind, Vector3 At, float Health, float Cost);

    /// <summary>The enemy to go for: of the nearest few the hit rules let it hurt, the one quickest to reach for
    /// what it is worth; the one it is after stays its choice unless another is clearly better.</summary>
    private Sighted? Choose(JsonElement view, Vector3 me, double now)
    {
        _shunned.RemoveAll(s => s.Until <= now);
        FollowArmoured(view);
        var seen = new List<(string Kind, Vector3 At, float Health, float Straight)>();
        if (view.TryGetProperty("enemies", out var enemies))
        {
            foreach (var e in enemies.EnumerateArray())
            {
                string? kind = e.GetProperty("kind").GetString();
                if (kind is null || !Targets.Contains(kind) || e.GetProperty("health").GetSingle() <= 0f)
                {
                    continue;
                }
                var q = e.GetProperty("position");
                var at = new Vector3(q[0].GetSingle(), q[1].GetSingle(), q[2].GetSingle());
                if (_shunned.Any(s => Flat(s.At - at).Length() < 8f) || (kind == "groundGunner" && IsArmoured(at)))
                {
                    continue;
                }
                seen.Add((kind, at, e.GetProperty("health").GetSingle(), Flat(at - me).Length()));
            }
        }
        if (seen.Count == 0)
        {
            _current = null;
            return null;
        }
        // Follow the one it is after from look to look: the nearest of its kind to where it last stood.
        Sighted? kept = null;
        if (_current is Sighted c)
        {
            var same = seen.Where(s => s.Kind == c.Kind).OrderBy(s => Flat(s.At - c.At).Length()).FirstOrDefault();
            if (same.Kind is not null && Flat(same.At - c.At).Length() < 10f)
            {
                kept = c with { At = same.At, Health = same.Health };
            }
        }
        if (kept is Sighted k && now < _chooseAt)
        {
            _current = k;
            return k;
        }
        _chooseAt = now + ReplanSeconds;
        Sighted? best = null;
        foreach (var s in seen.OrderBy(s => s.Straight).Take(4))
        {
            float cost = Cost(me, s.Kind, s.At);
            if (best is null || cost < best.Value.Cost)
            {
                best = new Sighted(s.Kind, s.At, s.Health, cost);
            }
        }
        if (kept is Sighted mine)
        {
            float cost = Cost(me, mine.Kind, mine.At);
            mine = mine with { Cost = cost };
            // Close to the one it is after, it finishes the job; farther off, only a much better one turns it round.
            if (best is null || cost * Worth(mine.Kind) < KeepWithin || best.Value.Cost > 0.6f * cost)
            {
                best = mine;
            }
        }
        if (_current is not Sighted before || best is not Sighted after || before.Kind != after.Kind || Flat(before.At - after.At).Length() > 10f)
        {
            ForgetPlan();
            _firedSince = double.NaN;
            _walkingUp = false;
        }
        _current = best;
        return best;
    }

    /// <summary>What going for an enemy costs: the walk there for what it is worth, halved when it has the robot in
    /// its sights already, since that one is hurting it.</summary>
    private float Cost(Vector3 me, string kind, Vector3 at)
    {
        float cost = WalkDistance(me, at) / Worth(kind);
        if (Flat(at - me).Length() < Threat(kind) && Clear(me, at))
        {
            cost *= 0.5f;
        }
        if (InArmouredReach(at))
        {
            // Fighting there means standing in the fire of a gunner it cannot hurt.
            cost *= ArmouredPenalty;
        }
        return cost;
    }

    /// <summary>Ground gunners it has found it cannot hurt, where the minimap last showed them: they creep forward
    /// while they shoot, away from their drums, and never get back.</summary>
    private readonly List<Vector3> _armoured = [];

    /// <summary>How far off a gunner's fire reaches the robot, as a player learns it.</summary>
    private const float ArmouredReach = 50f;

    /// <summary>How much dearer a fight or a wait within such a gunner's reach is.</summary>
    private const float ArmouredPenalty = 3f;

    private bool InArmouredReach(Vector3 at) => _armoured.Any(g => Flat(g - at).Length() < ArmouredReach);

    private bool IsArmoured(Vector3 at) => _armoured.Any(g => Flat(g - at).Length() < 4f);

    /// <summary>Follows each gunner it cannot hurt as it creeps, and forgets those the minimap no longer shows.</summary>
    private void FollowArmoured(JsonElement view)
    {
        if (_armoured.Count == 0)
        {
            return;
        }
        var gunners = Alive(view).Where(e => e.Kind == "groundGunner").Select(e => e.At).ToList();
        for (int i = _armoured.Count - 1; i >= 0; i--)
        {
            var g = _armoured[i];
            var nearest = gunners.OrderBy(x => Flat(x - g).Length()).FirstOrDefault();
            if (gunners.Count == 0 || Flat(nearest - g).Length() > 4f)
            {
                _armoured.RemoveAt(i);
            }
            else
            {
                _armoured[i] = nearest;
            }
        }
    }

    private static List<string> Buttons(JsonElement view) =>
        view.TryGetProperty("buttons", out var b) ? b.EnumerateArray().Select(x => x.GetString() ?? "").ToList() : [];

    private bool TapAny(JsonElement view, string[] wanted)
    {
        var names = Buttons(view);
        foreach (var w in wanted)
        {
            if (names.Contains(w))
            {
                ScriptInput.Ui(_engine, "tap", w);
                return true;
            }
        }
        return false;
    }

    /// <summary>The way the player's form faces on screen, flat on the ground.</summary>
    private Vector3 Heading(string form)
    {
        string name = form switch { "beast" => "Grolt", "car" => "PlayerCar", _ => "Robot" };
        if (_formObject is null || !_formObject.IsAlive || _formObject.Name != name || _formObject.Scene != _engine.ActiveScene)
        {
            _formObject = _engine.ActiveScene.Find(name);
        }
        var f = _formObject?.Transform.Forward ?? Camera.Main(_engine)?.transform.Forward ?? Vector3.UnitZ;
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
