/*
 * Simulates Audience Network ads: interstitials, rewarded videos and banner views share the base
 * class Ad, which holds the loading, notice, click and dispose logic. LoadAd rolls the outcome at
 * once and posts the result, and a loaded ad then waits for Show, the banner view included. What
 * happens is both recorded in the log and, for loads, failures, impressions and clicks, raised as
 * an event. Events are held back once the ad is disposed or its registered owner is gone, while
 * clicks are logged regardless.
 */
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Ads;

/// <summary>Audience Network on the desktop: loads after the configured latency and rate, reports its notices to the
/// attached handlers while the registered object lives, shows its ads inside the window.</summary>
internal sealed class SimulatedAudienceNetwork(AdNetworks networks) : IAudienceNetwork
{
    private const AdNetworkKind Network = AdNetworkKind.AudienceNetwork;

    public IAudienceInterstitial CreateInterstitial(string placementId) => new Interstitial(networks, placementId ?? "");

    public IAudienceRewardedVideo CreateRewardedVideo(string placementId) => new RewardedVideo(networks, placementId ?? "");

    public IAudienceAdView CreateAdView(string placementId, AdSize size) => new AdView(networks, placementId ?? "", size);

    private abstract class Ad(AdNetworks networks, string placementId, AdFormat format) : IAudienceAd
    {
        protected readonly AdNetworks Networks = networks;
        protected readonly AdFormat Format = format;
        protected readonly string Label = networks.NewLabel(placementId);
        /// <summary>
        /// Null until Register is called, and a null owner does not block notices: an unregistered
        /// ad reports until it is disposed.
        /// </summary>
        private GameObject? _owner;
        private bool _loading;

        public event Action? AdDidLoad;
        public event Action<string>? AdDidFail;
        public event Action? AdDidLogImpression;
        public event Action? AdDidClick;

        public bool IsDisposed { get; private set; }

        /// <summary>
        /// Set by the load callback and cleared by Dispose or a full-screen show. AdView leaves it
        /// true after showing, so a banner can be moved without another load.
        /// </summary>
        protected bool Loaded { get; set; }

        /// <summary>
        /// A later call replaces the owner, and notices already pending are checked against the new
        /// one.
        /// </summary>
        public void Register(GameObject owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

        public void LoadAd()
        {
            // Loaded is not part of this guard, so an ad that is already loaded can be requested
            // again and the new outcome replaces the old.
            if (IsDisposed || _loading)
            {
                return;
            }
            _loading = true;
            var behaviour = Networks.Settings.AudienceNetwork;
            Networks.Record(Network, Format, AdEventKind.Requested, Label);
            bool fills = Networks.RollFill(behaviour, placementId);
            string error = AdNetworks.ErrorFor(behaviour, placementId);
            Networks.Post(behaviour.LatencySeconds, () =>
            {
                _loading = false;
                // An ad disposed during the latency drops its outcome, with no log entry and no
                // event; otherwise Loaded would become true on a disposed ad.
                if (IsDisposed)
                {
                    return;
                }
                Loaded = fills;
                Networks.Record(Network, Format, fills ? AdEventKind.Loaded : AdEventKind.FailedToLoad, Label, fills ? "" : error);
                if (fills)
                {
                    // The event is read when the callback runs, so handlers attached after LoadAd
                    // but before the latency ends are still called.
                    Notify(AdDidLoad);
                }
                else if (Reaches())
                {
                    // This event carries the error text, which Notify cannot pass on, so the
                    // branch makes the same Reaches check itself.
                    AdDidFail?.Invoke(error);
                }
            });
        }

        public void Dispose()
        {
            if (IsDisposed)
            {
                return;
            }
            // Set before the clean-up so that pending load and impression callbacks find the ad
            // disposed and do nothing more.
            IsDisposed = true;
            Loaded = false;
            OnDisposed();
            Networks.Record(Network, Format, AdEventKind.Destroyed, Label);
        }

        protected virtual void OnDisposed()
        {
        }

        /// <summary>The impression follows the show as a notice of its own, as the network posts it.</summary>
        protected void ReportShown(string detail = "")
        {
            Networks.Record(Network, Format, AdEventKind.Shown, Label, detail);
            Networks.Post(0, () =>
            {
                // An ad disposed between its show and this callback logs no impression.
                if (!IsDisposed)
                {
                    Networks.Record(Network, Format, AdEventKind.Impression, Label);
                    Notify(AdDidLogImpression);
                }
            });
        }

        protected void ReportClick()
        {
            Networks.Record(Network, Format, AdEventKind.Clicked, Label);
            Notify(AdDidClick);
        }

        // Notices go only to a registered object that still exists: a removed manager hears nothing more.
        private bool Reaches() => !IsDisposed && (_owner is null || _owner.IsAlive);

        /// <summary>
        /// The handler is null when nobody has subscribed, and the call is then skipped.
        /// </summary>
        private void Notify(Action? handler)
        {
            if (Reaches())
            {
                handler?.Invoke();
            }
        }

        /// <summary>
        /// Returns true only when the ad really opened; both refusals are logged as not ready, with
        /// a detail when the ad is disposed or the screen is taken.
        /// </summary>
        protected bool ShowFullScreen()
        {
            if (IsDisposed || !Loaded)
            {
                Networks.Record(Network, Format, AdEventKind.NotReady, Label, IsDisposed ? "disposed" : "");
                return false;
            }
            var ad = new FullScreenAd(Network, Format, Label, Networks.Now, Networks.Settings.FullScreen)
            {
                Clicked = ReportClick,
                Closed = _ => Networks.Record(Network, Format, AdEventKind.Closed, Label),
            };
            // When the screen refuses the ad, Loaded stays true and Show can be tried again.
            if (!Networks.Screen.Open(ad))
            {
                Networks.Record(Network, Format, AdEventKind.NotReady, Label, "another full-screen ad is showing");
                return false;
            }
            // One load pays for one show; the next needs another LoadAd.
            Loaded = false;
            ReportShown();
            return true;
        }
    }

    private sealed class Interstitial(AdNetworks networks, string placementId)
        : Ad(networks, placementId, AdFormat.Interstitial), IAudienceInterstitial
    {
        public bool IsValid => Loaded && !IsDisposed;

        public bool Show() => ShowFullScreen();
    }

    private sealed class RewardedVideo(AdNetworks networks, string placementId)
        : Ad(networks, placementId, AdFormat.RewardedVideo), IAudienceRewardedVideo
    {
        public bool IsValid => Loaded && !IsDisposed;

        public bool Show() => ShowFullScreen();
    }

    private sealed class AdView(AdNetworks networks, string placementId, AdSize size)
        : Ad(networks, placementId, AdFormat.Banner), IAudienceAdView
    {
        private BannerSlot? _slot;

        public bool IsOnScreen => _slot is not null;

        public bool Show(AdPosition position)
        {
            if (IsDisposed || !Loaded)
            {
                Networks.Record(Network, Format, AdEventKind.NotReady, Label, IsDisposed ? "disposed" : "");
                return false;
            }
            if (_slot is not null)
            {
                // Asking for the current position succeeds without a second shown entry or
                // impression.
                if (_slot.Position == position)
                {
                    return true;
                }
                // A move swaps the slot: going from Top to BottomLeft removes the old slot, adds a
                // new one and reports shown and impression again.
                Networks.Screen.Remove(_slot);
            }
            _slot = new BannerSlot(Network, Format, Label, position, size) { Clicked = ReportClick };
            Networks.Screen.Add(_slot);
            ReportShown(AdText.Of(position));
            return true;
        }

        /// <summary>
        /// Takes the banner down with its ad; Show refuses a disposed view, so no later call here
        /// would remove the slot.
        /// </summary>
        protected override void OnDisposed()
        {
            if (_slot is not null)
            {
                Networks.Screen.Remove(_slot);
                _slot = null;
            }
        }
    }
}
