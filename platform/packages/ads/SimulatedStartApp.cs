/*
 * Simulates the StartApp splash: one call requests the ad, waits out the latency and opens it
 * full-screen if it fills, recording each step through AdNetworks. Nothing is kept between calls,
 * so each call is a separate ad with its own label.
 */
namespace Ironshift.Platform.Packages.Ads;

/// <summary>StartApp on the desktop: its splash ad loads on request and shows full-screen when it fills.</summary>
internal sealed class SimulatedStartApp(AdNetworks networks) : IStartApp
{
    private const AdNetworkKind Network = AdNetworkKind.StartApp;

    public void ShowSplash()
    {
        string label = networks.NewLabel("splash");
        var behaviour = networks.Settings.StartApp;
        networks.Record(Network, AdFormat.Splash, AdEventKind.Requested, label);
        // Rolled on the fill rate alone, as a splash has no unit or placement id to look up.
        bool fills = networks.Roll(behaviour.FillRate);
        networks.Post(behaviour.LatencySeconds, () =>
        {
            if (!fills)
            {
                networks.Record(Network, AdFormat.Splash, AdEventKind.FailedToLoad, label, behaviour.Error);
                return;
            }
            networks.Record(Network, AdFormat.Splash, AdEventKind.Loaded, label);
            // Built only after the latency, so the time it receives is that of opening, not of the
            // request.
            var ad = new FullScreenAd(Network, AdFormat.Splash, label, networks.Now, networks.Settings.FullScreen)
            {
                Clicked = () => networks.Record(Network, AdFormat.Splash, AdEventKind.Clicked, label),
                Closed = _ => networks.Record(Network, AdFormat.Splash, AdEventKind.Closed, label),
            };
            // If another full-screen ad is open, this splash is logged as not ready and dropped;
            // nothing retries it.
            if (networks.Screen.Open(ad))
            {
                networks.Record(Network, AdFormat.Splash, AdEventKind.Shown, label);
                networks.Record(Network, AdFormat.Splash, AdEventKind.Impression, label);
            }
            else
            {
                networks.Record(Network, AdFormat.Splash, AdEventKind.NotReady, label, "another full-screen ad is showing");
            }
        });
    }
}
