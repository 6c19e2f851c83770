using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironshift.Platform.Core;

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

    /// <summary>Largest settings file read; the shipped one is under 2 KB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads <paramref name="json"/>; throws <see cref="JsonException"/> on bad JSON. A number outside its range
    /// is told to <paramref name="warning"/> and replaced by the built-in value.</summary>
    public static AdSettings Parse(string json, Action<string>? warning = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var parsed = JsonSerializer.Deserialize<AdSettings>(json, JsonOptions) ?? throw new JsonException("the settings are null");
        return parsed.Sanitised(warning ?? (static _ => { }));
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
            var settings = Parse(TextFile.Read(path, MaxFileBytes), warning);
            info($"Ad settings read from '{path}'");
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warning($"Ad settings '{path}' could not be read ({ex.Message}); the built-in ad settings are used");
            return Default;
        }
    }

    // The range of each number. A value outside it is a slip in the file (1e308 seconds before the close button, a
    // fill rate of 3): it is logged and the built-in value is used instead.
    private const double MaxLatencySeconds = 60, MaxCloseAfterSeconds = 60, MaxVideoSeconds = 300, MaxAutoCloseSeconds = 600;
    private const double MinRetrySeconds = 1, MaxRetrySeconds = 3600;

    private AdSettings Sanitised(Action<string> warning)
    {
        var check = new RangeCheck(warning);
        var defaults = Default;
        return this with
        {
            AdMob = Fix(check, "adMob", AdMob ?? new(), defaults.AdMob) with
            {
                AppId = AdMob?.AppId ?? "",
                InterstitialUnitId = AdMob?.InterstitialUnitId ?? "",
                RewardedVideoUnitId = AdMob?.RewardedVideoUnitId ?? "",
                BannerUnitId = AdMob?.BannerUnitId ?? "",
                SecondBannerUnitId = AdMob?.SecondBannerUnitId ?? "",
                MediumRectangleUnitId = AdMob?.MediumRectangleUnitId ?? "",
            },
            AudienceNetwork = Fix(check, "audienceNetwork", AudienceNetwork ?? new(), defaults.AudienceNetwork) with
            {
                InterstitialPlacementId = AudienceNetwork?.InterstitialPlacementId ?? "",
                BannerPlacementId = AudienceNetwork?.BannerPlacementId ?? "",
                RewardedVideoPlacementId = AudienceNetwork?.RewardedVideoPlacementId ?? "",
            },
            VideoAds = Fix(check, "videoAds", VideoAds ?? new(), defaults.VideoAds) with
            {
                GameId = VideoAds?.GameId ?? "",
                DefaultPlacement = VideoAds?.DefaultPlacement ?? "video",
                RewardedPlacement = VideoAds?.RewardedPlacement ?? "rewardedVideo",
                RetrySeconds = check.Range("videoAds.retrySeconds", VideoAds?.RetrySeconds, MinRetrySeconds, MaxRetrySeconds, defaults.VideoAds.RetrySeconds),
                ShowFailRate = check.Range("videoAds.showFailRate", VideoAds?.ShowFailRate, 0, 1, defaults.VideoAds.ShowFailRate),
            },
            StartApp = Fix(check, "startApp", StartApp ?? new(), defaults.StartApp),
            FullScreen = (FullScreen ?? new()) with
            {
                CloseAfterSeconds = check.Range("fullScreen.closeAfterSeconds", FullScreen?.CloseAfterSeconds, 0, MaxCloseAfterSeconds, defaults.FullScreen.CloseAfterSeconds),
                VideoSeconds = check.Range("fullScreen.videoSeconds", FullScreen?.VideoSeconds, 0, MaxVideoSeconds, defaults.FullScreen.VideoSeconds),
                // 0 is the one value below a second that means something: the ad waits for the player to close it.
                AutoCloseSeconds = FullScreen?.AutoCloseSeconds == 0 ? 0
                    : check.Range("fullScreen.autoCloseSeconds", FullScreen?.AutoCloseSeconds, 1, MaxAutoCloseSeconds, defaults.FullScreen.AutoCloseSeconds),
            },
        };
    }

    private static T Fix<T>(RangeCheck check, string section, T b, NetworkBehaviour defaults) where T : NetworkBehaviour => b with
    {
        LatencySeconds = check.Range(section + ".latencySeconds", b.LatencySeconds, 0, MaxLatencySeconds, defaults.LatencySeconds),
        FillRate = check.Range(section + ".fillRate", b.FillRate, 0, 1, defaults.FillRate),
        Error = b.Error ?? "No fill",
    };

    private sealed class RangeCheck(Action<string> warning)
    {
        public double Range(string name, double? value, double min, double max, double builtIn)
        {
            if (value is not double v)
            {
                return builtIn;
            }
            if (double.IsFinite(v) && v >= min && v <= max)
            {
                return v;
            }
            warning(string.Create(CultureInfo.InvariantCulture, $"Ad setting {name} = {v} is outside {min}..{max}; the built-in {builtIn} is used"));
            return builtIn;
        }
    }
}
