/*
 * Simulates a video-ad service whose placements move between loading, ready and showing.
 * Initialize registers the configured placements and starts a load for each; until then nothing is
 * registered, so IsReady returns false and Show reports failure. Load settles its result through a
 * delayed post, Show uses up a ready video, and closing the ad starts the next load. Events are
 * recorded through the shared AdNetworks, which also supplies the settings, the random rolls and
 * the delays.
 */
namespace Ironshift.Platform.Packages.Ads;

/// <summary>The video-ad service on the desktop: each placement loads by itself after initialisation, reloads after
/// it was shown and retries a failed load after a while, as the real service caches its videos.</summary>
internal sealed class SimulatedVideoAds(AdNetworks networks) : IVideoAds
{
    private const AdNetworkKind Network = AdNetworkKind.VideoAds;

    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);

    private sealed class Placement(string name, AdFormat format)
    {
        public string Name { get; } = name;
        public AdFormat Format { get; } = format;
        /// <summary>
        /// Replaced at the start of each load, so the events of one video, from request to close,
        /// share a label.
        /// </summary>
        public string Label { get; set; } = "";
        public bool Ready { get; set; }
        public bool Loading { get; set; }
    }

    public bool IsInitialized { get; private set; }

    private VideoAdsSettings Settings => networks.Settings.VideoAds;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        networks.Engine.Log.Info($"Ads: Video ads initialised with game id '{gameId}'{(testMode ? " in test mode" : "")}");
        // Placements without a name cannot be asked for; the service serves only the ones it knows.
        Add(Settings.DefaultPlacement, AdFormat.Video);
        Add(Settings.RewardedPlacement, AdFormat.RewardedVideo);
        foreach (var p in _placements.Values)
        {
            Load(p);
        }
    }

    private void Add(string name, AdFormat format)
    {
        // The first registration of a name wins: if both settings hold the same name, it stays a
        // plain Video placement.
        if (!string.IsNullOrEmpty(name) && !_placements.ContainsKey(name))
        {
            _placements.Add(name, new Placement(name, format));
        }
    }

    public bool IsReady() => IsReady(Settings.DefaultPlacement);

    public bool IsReady(string placementId) =>
        placementId is not null && _placements.TryGetValue(placementId, out var p) && p.Ready;

    public void Show() => Show(Settings.DefaultPlacement, null);

    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        if (placementId is null || !_placements.TryGetValue(placementId, out var p) || !p.Ready)
        {
            networks.Record(Network, AdFormat.Video, AdEventKind.NotReady, $"'{placementId}'");
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        // The failure roll is made only when there is a callback to tell. A failure here leaves
        // Ready set, so the same video can be shown on the next call.
        if (resultCallback is not null && networks.Roll(Settings.ShowFailRate))
        {
            networks.Record(Network, p.Format, AdEventKind.Closed, p.Label, "failed to show");
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        var ad = new FullScreenAd(Network, p.Format, p.Label, networks.Now, networks.Settings.FullScreen)
        {
            Clicked = () => networks.Record(Network, p.Format, AdEventKind.Clicked, p.Label),
            Closed = finished =>
            {
                networks.Record(Network, p.Format, AdEventKind.Closed, p.Label, finished ? "finished" : "skipped");
                Report(resultCallback, finished ? ShowResult.Finished : ShowResult.Skipped);
                // Comes after the close is recorded, because Load gives the placement a new label.
                Load(p);
            },
        };
        // A refused ad also keeps its video: Ready is cleared only once the screen has accepted
        // it.
        if (!networks.Screen.Open(ad))
        {
            networks.Record(Network, p.Format, AdEventKind.NotReady, p.Label, "another full-screen ad is showing");
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        p.Ready = false;
        networks.Record(Network, p.Format, AdEventKind.Shown, p.Label);
        networks.Post(0, () => networks.Record(Network, p.Format, AdEventKind.Impression, p.Label));
    }

    /// <summary>
    /// Results go through a zero-delay post instead of a direct call from Show or the ad's close
    /// handler.
    /// </summary>
    private void Report(Action<ShowResult>? callback, ShowResult result)
    {
        if (callback is not null)
        {
            networks.Post(0, () => callback(result));
        }
    }

    private void Load(Placement p)
    {
        if (p.Loading || p.Ready)
        {
            return;
        }
        p.Loading = true;
        p.Label = networks.NewLabel(p.Name);
        var behaviour = Settings;
        networks.Record(Network, p.Format, AdEventKind.Requested, p.Label);
        // Outcome and error text are fixed at request time; the delayed step only applies them.
        bool fills = networks.RollFill(behaviour, p.Name);
        string error = AdNetworks.ErrorFor(behaviour, p.Name);
        networks.Post(behaviour.LatencySeconds, () =>
        {
            // Must be cleared before the retry, or Load's guard would turn it away. With a latency
            // of 2 and a retry time of 5, a failed request is followed by another 7 seconds after
            // it began, and so on until one fills.
            p.Loading = false;
            p.Ready = fills;
            networks.Record(Network, p.Format, fills ? AdEventKind.Loaded : AdEventKind.FailedToLoad, p.Label, fills ? "" : error);
            if (!fills)
            {
                networks.Post(behaviour.RetrySeconds, () => Load(p));
            }
        });
    }
}
