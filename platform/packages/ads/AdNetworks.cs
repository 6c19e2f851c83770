using System.Globalization;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Ads;

/// <summary>
/// The simulated ad networks of one engine: AdMob, Audience Network, the video-ad service and StartApp behind their
/// interfaces, the screen they show on, and the record of every request and notice. It lives across scenes as a
/// global system; its frame step delivers the notices that are due, so every handler runs on the game thread,
/// after the components' updates. Loads run on real time, so ads load and count down while the game is paused.
/// </summary>
public sealed class AdNetworks : ISceneSystem
{
    // A long run logs a few ad events a minute; the cap only bounds a runaway loop.
    private const int MaxKeptEvents = 4096;

    private readonly Engine _engine;
    private readonly List<Notice> _notices = [];
    private readonly List<AdEvent> _events = [];
    private readonly GameRandom _fill;
    private long _noticeSeq;
    private int _nextAdNumber = 1;

    private struct Notice
    {
        public double Due;
        public long Seq;
        public Action? Deliver;
    }

    private AdNetworks(Engine engine, AdSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _fill = new GameRandom(settings.Seed);
        Screen = new AdScreen(engine);
        AdMob = new SimulatedAdMob(this);
        AudienceNetwork = new SimulatedAudienceNetwork(this);
        VideoAds = new SimulatedVideoAds(this);
        StartApp = new SimulatedStartApp(this);
    }

    /// <summary>After the game's own systems: notices that are due reach handlers that see this frame's state.</summary>
    public int Order => 1000;

    public AdSettings Settings { get; }
    public AdScreen Screen { get; }
    public IAdMob AdMob { get; }
    public IAudienceNetwork AudienceNetwork { get; }
    public IVideoAds VideoAds { get; }
    public IStartApp StartApp { get; }

    /// <summary>Every request and notice kept, oldest first (the newest few thousand).</summary>
    public IReadOnlyList<AdEvent> Events => _events;

    /// <summary>How many events were recorded in all; keep it to ask for what came later.</summary>
    public long EventCount { get; private set; }

    /// <summary>The engine's ad networks; made with the settings file next to the executable when there are none yet.</summary>
    public static AdNetworks Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<AdNetworks>()
            ?? Install(engine, AdSettings.Load(AdSettings.DefaultPath, engine.Log.Info, engine.Log.Warning));
    }

    /// <summary>Gives <paramref name="engine"/> ad networks with <paramref name="settings"/>. Call before the first
    /// scene that uses ads; installing twice is an error.</summary>
    public static AdNetworks Install(Engine engine, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        if (engine.GetGlobalSystem<AdNetworks>() is not null)
        {
            throw new ArgumentException("the engine already has ad networks", nameof(engine));
        }
        return engine.AddGlobalSystem(new AdNetworks(engine, settings));
    }

    /// <summary>How many recorded events match; for tests and the report.</summary>
    public int Count(AdNetworkKind network, AdFormat format, AdEventKind kind)
    {
        int n = 0;
        foreach (var e in _events)
        {
            if (e.Network == network && e.Format == format && e.Kind == kind)
            {
                n++;
            }
        }
        return n;
    }

    public void Update(float dt)
    {
        if (_notices.Count > 0)
        {
            DeliverDueNotices();
        }
        Screen.Update();
        AdOverlay.Sync(_engine, this);
    }

    internal double Now => _engine.Time.unscaledTime;

    internal Engine Engine => _engine;

    /// <summary>The view of <see cref="Screen"/>, once something needed showing.</summary>
    internal AdOverlay? Overlay { get; set; }

    /// <summary>A label for a new ad object: its number, and its id in quotes.</summary>
    internal string NewLabel(string id) =>
        $"#{(_nextAdNumber++).ToString(CultureInfo.InvariantCulture)} '{id}'";

    /// <summary>Decides a load's outcome now, so the settings' seed replays the same fills.</summary>
    internal bool RollFill(NetworkBehaviour behaviour, string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }
        double rate = behaviour.FillRate;
        return rate >= 1 || (rate > 0 && _fill.Value < rate);
    }

    internal bool Roll(double rate) => rate >= 1 || (rate > 0 && _fill.Value < rate);

    /// <summary>The error text of a load that did not fill.</summary>
    internal static string ErrorFor(NetworkBehaviour behaviour, string id) =>
        string.IsNullOrEmpty(id) ? "No ad unit id configured" : behaviour.Error;

    /// <summary>Runs <paramref name="deliver"/> on the game thread once <paramref name="delaySeconds"/> of real time
    /// have passed, at the earliest in the next frame step of this system.</summary>
    internal void Post(double delaySeconds, Action deliver) =>
        _notices.Add(new Notice { Due = Now + Math.Max(0, delaySeconds), Seq = _noticeSeq++, Deliver = deliver });

    internal void Record(AdNetworkKind network, AdFormat format, AdEventKind kind, string ad, string detail = "")
    {
        var e = new AdEvent(Now, network, format, kind, ad, detail);
        if (_events.Count >= MaxKeptEvents)
        {
            _events.RemoveRange(0, MaxKeptEvents / 4);
        }
        _events.Add(e);
        EventCount++;
        var line = e.ToString();
        if (kind is AdEventKind.FailedToLoad or AdEventKind.NotReady)
        {
            _engine.Log.Warning(line);
        }
        else
        {
            _engine.Log.Info(line);
        }
    }

    private void DeliverDueNotices()
    {
        // Notices posted by a handler wait for the next frame, so a handler that reloads cannot loop in one frame.
        long passStart = _noticeSeq;
        double now = Now;
        bool any = false;
        for (int i = 0; i < _notices.Count; i++)
        {
            var n = _notices[i];
            if (n.Seq >= passStart || n.Due > now || n.Deliver is null)
            {
                continue;
            }
            _notices[i] = n with { Deliver = null };
            any = true;
            try
            {
                n.Deliver();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _engine.Log.Error($"Ads: a notice handler failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        if (any)
        {
            _notices.RemoveAll(Delivered);
        }
    }

    private static readonly Predicate<Notice> Delivered = static n => n.Deliver is null;
}
