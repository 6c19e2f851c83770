/*
 * Simulates AdMob: a load rolls at once whether it fills, and a callback posted through AdNetworks
 * delivers the outcome after the configured latency. A banner puts itself on the screen as soon as
 * it fills, while interstitials and rewarded videos stay loaded until Show opens them as a
 * FullScreenAd. Each step is recorded through the shared AdNetworks, which also supplies the
 * settings, labels, clock and screen. Initialize gates nothing here: ads can be created and loaded
 * without it.
 */
namespace Ironshift.Platform.Packages.Ads;

/// <summary>AdMob on the desktop: loads fill after the configured latency and rate; ads show inside the window.</summary>
internal sealed class SimulatedAdMob(AdNetworks networks) : IAdMob
{
    private const AdNetworkKind Network = AdNetworkKind.AdMob;
    private bool _initialized;

    internal AdMobSettings Settings => networks.Settings.AdMob;

    /// <summary>
    /// Only the first call logs, so a later call with another app id leaves no trace.
    /// </summary>
    public void Initialize(string appId)
    {
        if (_initialized)
        {
            return;
        }
        _initialized = true;
        networks.Engine.Log.Info($"Ads: AdMob initialised with app id '{appId}'");
    }

    public IAdMobBanner CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new Banner(networks, unitId ?? "", size, position);

    public IAdMobInterstitial CreateInterstitial(string unitId) => new Interstitial(networks, unitId ?? "");

    public IAdMobRewardedVideo CreateRewardedVideo() => new RewardedVideo(networks);

    private sealed class Banner(AdNetworks networks, string unitId, AdSize size, AdPosition position) : IAdMobBanner
    {
        /// <summary>
        /// Taken once per banner, so a retry after a failed load keeps the same label; FullScreen
        /// takes a new one for each load.
        /// </summary>
        private readonly string _label = networks.NewLabel(unitId);
        /// <summary>
        /// Set exactly while the banner is on the screen; IsOnScreen and the guard in LoadAd both
        /// rely on that.
        /// </summary>
        private BannerSlot? _slot;
        private bool _loading;

        public AdSize Size => size;
        public AdPosition Position => position;
        public bool IsOnScreen => _slot is not null;
        public bool IsDestroyed { get; private set; }

        /// <summary>
        /// AdSize compares by value, so any 300x250 size is reported as a medium rectangle and
        /// every other size as a banner.
        /// </summary>
        private AdFormat Format => size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            // A request is dropped while another is pending, while the banner shows and after
            // Destroy. After a failed load none of these holds, so the caller may try again.
            if (IsDestroyed || _loading || _slot is not null)
            {
                return;
            }
            _loading = true;
            var behaviour = networks.Settings.AdMob;
            networks.Record(Network, Format, AdEventKind.Requested, _label, AdText.Of(position));
            bool fills = networks.RollFill(behaviour, unitId);
            networks.Post(behaviour.LatencySeconds, () => Finish(fills, AdNetworks.ErrorFor(behaviour, unitId)));
        }

        private void Finish(bool fills, string error)
        {
            _loading = false;
            // Destroy may have run during the latency. Without this check the banner would appear
            // with nothing left to remove it, because a second Destroy returns early.
            if (IsDestroyed)
            {
                return;
            }
            if (!fills)
            {
                networks.Record(Network, Format, AdEventKind.FailedToLoad, _label, error);
                return;
            }
            networks.Record(Network, Format, AdEventKind.Loaded, _label);
            _slot = new BannerSlot(Network, Format, _label, position, size)
            {
                Clicked = () => networks.Record(Network, Format, AdEventKind.Clicked, _label),
            };
            networks.Screen.Add(_slot);
            networks.Record(Network, Format, AdEventKind.Shown, _label, AdText.Of(position));
            networks.Record(Network, Format, AdEventKind.Impression, _label);
        }

        public void Destroy()
        {
            if (IsDestroyed)
            {
                return;
            }
            // Setting the flag is what cancels a pending load: its callback still runs, but Finish
            // stops there.
            IsDestroyed = true;
            if (_slot is not null)
            {
                networks.Screen.Remove(_slot);
                _slot = null;
            }
            networks.Record(Network, Format, AdEventKind.Destroyed, _label);
        }
    }

    /// <summary>What the interstitial and the rewarded video share: one load, one show.</summary>
    private abstract class FullScreen(AdNetworks networks, AdFormat format)
    {
        protected readonly AdNetworks Networks = networks;
        private bool _loading;
        /// <summary>
        /// Set by the load callback and cleared by a successful Show; while it is true, further
        /// loads are ignored.
        /// </summary>
        private bool _loaded;
        /// <summary>
        /// Empty until the first accepted load, which Show uses to log an ad that was never
        /// requested.
        /// </summary>
        private string _label = "";
        private string _unitId = "";

        protected string Label => _label;

        protected void Load(string unitId)
        {
            // Once an ad has been shown or has failed to load, both flags are false and the same
            // object can load again under a new label.
            if (_loading || _loaded)
            {
                return;
            }
            _unitId = unitId ?? "";
            _label = Networks.NewLabel(_unitId);
            _loading = true;
            var behaviour = Networks.Settings.AdMob;
            Networks.Record(Network, format, AdEventKind.Requested, _label);
            // The outcome is fixed at request time; the callback only publishes it after the
            // latency.
            bool fills = Networks.RollFill(behaviour, _unitId);
            string error = AdNetworks.ErrorFor(behaviour, _unitId);
            Networks.Post(behaviour.LatencySeconds, () =>
            {
                _loading = false;
                _loaded = fills;
                Networks.Record(Network, format, fills ? AdEventKind.Loaded : AdEventKind.FailedToLoad, _label, fills ? "" : error);
            });
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            string label = _label.Length == 0 ? "(never requested)" : _label;
            if (!_loaded)
            {
                Networks.Record(Network, format, AdEventKind.NotReady, label);
                return;
            }
            var ad = new FullScreenAd(Network, format, _label, Networks.Now, Networks.Settings.FullScreen)
            {
                Clicked = () => Networks.Record(Network, format, AdEventKind.Clicked, _label),
                Closed = finished =>
                {
                    Networks.Record(Network, format, AdEventKind.Closed, _label, finished && format == AdFormat.RewardedVideo ? "watched to the end" : "");
                    // Only a rewarded video that ran to its end earns the reward, and its closed
                    // entry comes before the reward entry. An interstitial that finishes is just
                    // closed.
                    if (finished && format == AdFormat.RewardedVideo)
                    {
                        OnFinished();
                    }
                },
            };
            // A refused open leaves _loaded true, so the caller can call Show again later without
            // a new load.
            if (!Networks.Screen.Open(ad))
            {
                Networks.Record(Network, format, AdEventKind.NotReady, _label, "another full-screen ad is showing");
                return;
            }
            // Shown once: the network reports it as no longer loaded from this moment on.
            _loaded = false;
            Networks.Record(Network, format, AdEventKind.Shown, _label);
            Networks.Post(0, () => Networks.Record(Network, format, AdEventKind.Impression, _label));
        }

        /// <summary>
        /// Called only for the rewarded video format, so the interstitial keeps this empty body.
        /// </summary>
        protected virtual void OnFinished()
        {
        }
    }

    private sealed class Interstitial(AdNetworks networks, string unitId) : FullScreen(networks, AdFormat.Interstitial), IAdMobInterstitial
    {
        public void LoadAd(AdRequest request)
        {
            // Checked before the guards in Load, so a null request throws even when the load
            // itself would be ignored.
            ArgumentNullException.ThrowIfNull(request);
            Load(unitId);
        }
    }

    private sealed class RewardedVideo(AdNetworks networks) : FullScreen(networks, AdFormat.RewardedVideo), IAdMobRewardedVideo
    {
        public event Action? OnAdRewarded;

        /// <summary>
        /// The unit comes with each load, so one object can request different units in turn.
        /// </summary>
        public void LoadAd(AdRequest request, string unitId)
        {
            ArgumentNullException.ThrowIfNull(request);
            Load(unitId);
        }

        protected override void OnFinished()
        {
            // Recorded before the handlers run, so the log has the reward even if a handler
            // throws.
            Networks.Record(Network, AdFormat.RewardedVideo, AdEventKind.Rewarded, Label);
            OnAdRewarded?.Invoke();
        }
    }
}
