using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ironshift.Platform.Packages.Ads;

/// <summary>How a simulated network behaves: how long a load takes, how often it fills, and what it says when it does not.</summary>
public record NetworkBehaviour
{
    /// <summary>Real seconds from a load request to its loaded or failed notice.</summary>
    public double LatencySeconds { get; init; } = 1.0;

    /// <summary>0..1: the share of loads that fill. 1 always loads, 0 never does.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>The error text of a load that does not fill.</summary>
    public string Error { get; init; } = "No fill";
}

/// <summary>Google AdMob's ids and behaviour.</summary>
public sealed record AdMobSettings : NetworkBehaviour
{
    public string AppId { get; init; } = "ca-app-pub-3940256099942544~3347511713";
    public string InterstitialUnitId { get; init; } = "ca-app-pub-3940256099942544/1033173712";
    public string RewardedVideoUnitId { get; init; } = "ca-app-pub-3940256099942544/5224354917";
    public string BannerUnitId { get; init; } = "ca-app-pub-3940256099942544/6300978111";
    public string SecondBannerUnitId { get; init; } = "ca-app-pub-3940256099942544/2934735716";

    /// <summary>Empty in this game's configuration, so the medium rectangles never fill.</summary>
    public string MediumRectangleUnitId { get; init; } = "";
}

/// <summary>Facebook Audience Network's placements and behaviour.</summary>
public sealed record AudienceNetworkSettings : NetworkBehaviour
{
    public string InterstitialPlacementId { get; init; } = "1834201953525346_1834202636858611";

    /// <summary>Empty in this game's configuration: the banner view fails and the AdMob banner takes its place.</summary>
    public string BannerPlacementId { get; init; } = "";

    /// <summary>Empty in this game's configuration.</summary>
    public string RewardedVideoPlacementId { get; init; } = "";
}

/// <summary>The video-ad service's game id, placements and behaviour.</summary>
public sealed record VideoAdsSettings : NetworkBehaviour
{
    public string GameId { get; init; } = "3561427";
    public string DefaultPlacement { get; init; } = "video";
    public string RewardedPlacement { get; init; } = "rewardedVideo";

    /// <summary>Real seconds before a placement whose load failed tries again, as the service does by itself.</summary>
    public double RetrySeconds { get; init; } = 30.0;

    /// <summary>0..1: the share of shows with a result handler that end as failed without showing.</summary>
    public double ShowFailRate { get; init; }
}

/// <summary>How a full-screen ad behaves once it is on the screen.</summary>
public sealed record FullScreenSettings
{
    /// <summary>Real seconds before the close button appears.</summary>
    public double CloseAfterSeconds { get; init; } = 3.0;

    /// <summary>Real seconds a video runs; closing it earlier skips it.</summary>
    public double VideoSeconds { get; init; } = 15.0;

    /// <summary>Real seconds after which any full-screen ad closes by itself, so an unattended game never stays
    /// blocked; 0 waits for the player.</summary>
    public double AutoCloseSeconds { get; init; } = 20.0;
}

/// <summary>
/// Every id and behaviour of the simulated ad networks, read from a JSON settings file next to the executable.
/// A missing or unreadable file gives the built-in values (the same as the shipped file) and a log line.
/// </summary>
public sealed record AdSettings
{
    /// <summary>The settings file's name next to the executable.</summary>
    public const string FileName = "ads.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public AdMobSettings AdMob { get; init; } = new();
    public AudienceNetworkSettings AudienceNetwork { get; init; } = new();
    public VideoAdsSettings VideoAds { get; init; } = new();
    public NetworkBehaviour StartApp { get; init; } = new();
    public FullScreenSettings FullScreen { get; init; } = new();

    /// <summary>Seed of the fill rolls, so a run with the same settings fills the same way.</summary>
    public int Seed { get; init; } = 7;

    /// <summary>The built-in settings.</summary>
    public static AdSettings Default { get; } = new();

    /// <summary>Where the settings file is looked for: next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Reads <paramref name="json"/>; throws <see cref="JsonException"/> on bad JSON. Values out of range are
    /// brought into range (fill rates to 0..1, negative or non-finite seconds to the defaults).</summary>
    public static AdSettings Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var parsed = JsonSerializer.Deserialize<AdSettings>(json, JsonOptions) ?? throw new JsonException("the settings are null");
        return parsed.Sanitised();
    }

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>. A missing file gives the defaults with an info line; a file
    /// that cannot be read or parsed gives the defaults with a warning. Never throws.
    /// </summary>
    public static AdSettings Load(string path, Action<string> info, Action<string> warning)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(warning);
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            info($"Ad settings '{path}' not found; the built-in ad settings are used");
            return Default;
        }
        try
        {
            var settings = Parse(File.ReadAllText(path));
            info($"Ad settings read from '{path}'");
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warning($"Ad settings '{path}' could not be read ({ex.Message}); the built-in ad settings are used");
            return Default;
        }
    }

    private AdSettings Sanitised() => this with
    {
        AdMob = Fix(AdMob ?? new()) with
        {
            AppId = AdMob?.AppId ?? "",
            InterstitialUnitId = AdMob?.InterstitialUnitId ?? "",
            RewardedVideoUnitId = AdMob?.RewardedVideoUnitId ?? "",
            BannerUnitId = AdMob?.BannerUnitId ?? "",
            SecondBannerUnitId = AdMob?.SecondBannerUnitId ?? "",
            MediumRectangleUnitId = AdMob?.MediumRectangleUnitId ?? "",
        },
        AudienceNetwork = Fix(AudienceNetwork ?? new()) with
        {
            InterstitialPlacementId = AudienceNetwork?.InterstitialPlacementId ?? "",
            BannerPlacementId = AudienceNetwork?.BannerPlacementId ?? "",
            RewardedVideoPlacementId = AudienceNetwork?.RewardedVideoPlacementId ?? "",
        },
        VideoAds = Fix(VideoAds ?? new()) with
        {
            GameId = VideoAds?.GameId ?? "",
            DefaultPlacement = VideoAds?.DefaultPlacement ?? "video",
            RewardedPlacement = VideoAds?.RewardedPlacement ?? "rewardedVideo",
            RetrySeconds = Seconds(VideoAds?.RetrySeconds, 30.0),
            ShowFailRate = Share(VideoAds?.ShowFailRate ?? 0, 0),
        },
        StartApp = Fix(StartApp ?? new()),
        FullScreen = (FullScreen ?? new()) with
        {
            CloseAfterSeconds = Seconds(FullScreen?.CloseAfterSeconds, 3.0),
            VideoSeconds = Seconds(FullScreen?.VideoSeconds, 15.0),
            AutoCloseSeconds = Seconds(FullScreen?.AutoCloseSeconds, 20.0),
        },
    };

    private static T Fix<T>(T b) where T : NetworkBehaviour => b with
    {
        LatencySeconds = Seconds(b.LatencySeconds, 1.0),
        FillRate = Share(b.FillRate, 1.0),
        Error = b.Error ?? "No fill",
    };

    private static double Seconds(double? value, double fallback) =>
        value is double v && double.IsFinite(v) && v >= 0 ? v : fallback;

    private static double Share(double value, double fallback) =>
        double.IsFinite(value) ? Math.Clamp(value, 0, 1) : fallback;
}
