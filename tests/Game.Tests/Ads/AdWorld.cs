using Ironshift.Game.Ads;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Ads;

/// <summary>An engine with simulated ad networks of chosen behaviour, a memory store and silent audio, on a manual clock.</summary>
internal sealed class AdWorld
{
    public const float Dt = 1f / 60f;

    public AdWorld(AdSettings? settings = null, MemoryStore? store = null)
    {
        Store = store ?? new MemoryStore();
        Engine = new Engine(new EngineOptions { Store = Store });
        Audio = new SilentAudioOutput();
        Engine.AddGlobalSystem(new AudioSystem(Audio));
        Ads = AdNetworks.Install(Engine, settings ?? Settings());
    }

    public Engine Engine { get; }
    public MemoryStore Store { get; }
    public SilentAudioOutput Audio { get; }
    public AdNetworks Ads { get; }
    public ADManagerState Shared => ADManager.Shared(Engine);

    /// <summary>Every network alike: loads answer after <paramref name="latency"/> seconds and fill at <paramref name="fill"/>.</summary>
    public static AdSettings Settings(double latency = 0.5, double fill = 1, double closeAfter = 3, double videoSeconds = 15,
        double autoClose = 0, double videoFill = -1)
    {
        var d = AdSettings.Default;
        return d with
        {
            AdMob = d.AdMob with { LatencySeconds = latency, FillRate = fill, Error = "No fill" },
            AudienceNetwork = d.AudienceNetwork with { LatencySeconds = latency, FillRate = fill, Error = "No fill" },
            VideoAds = d.VideoAds with { LatencySeconds = latency, FillRate = videoFill < 0 ? fill : videoFill, Error = "No fill" },
            StartApp = d.StartApp with { LatencySeconds = latency, FillRate = fill },
            FullScreen = new FullScreenSettings { CloseAfterSeconds = closeAfter, VideoSeconds = videoSeconds, AutoCloseSeconds = autoClose },
        };
    }

    /// <summary>A scene with one ad manager, started (its first frame has run).</summary>
    public ADManager StartManager(string scene = "Menu")
    {
        ADManager? manager = null;
        Engine.CreateScene(scene, s => manager = s.CreateObject("ADManager").AddComponent<ADManager>());
        Engine.Step(Dt);
        return manager!;
    }

    public void Run(double seconds) => Engine.StepSeconds((float)seconds, Dt);

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public int Count(AdNetworkKind network, AdFormat format, AdEventKind kind) => Ads.Count(network, format, kind);

    public int AdMobInterstitialRequests => Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Requested);

    /// <summary>Closes the full-screen ad as a player would once its close button shows.</summary>
    public void CloseFullScreen(double after = 3.1)
    {
        Run(after);
        Assert.True(Ads.Screen.Close(), "the full-screen ad should close after its countdown");
        Engine.Step(Dt);
    }

    public bool Logged(string text) => Engine.Log.Lines.Any(l => l.Text == text);
}
