using System.Runtime.CompilerServices;
using System.Text.Json;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

/// <summary>
/// The web addresses the menus and the consent screen open, read from <see cref="FileName"/> next to the executable.
/// A missing or bad file gives the built-in addresses (the same as the shipped file) and a log line. Whatever the
/// file says, an address opens only when it is http or https (the engine's services refuse anything else).
/// </summary>
public sealed record GameLinks
{
    /// <summary>Largest file read: a settings file is a few kilobytes.</summary>
    private const int MaxFileBytes = 1024 * 1024;

    public const string FileName = "links.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly ConditionalWeakTable<Engine, GameLinks> Loaded = new();

    /// <summary>The store page that lists the maker's games.</summary>
    public string MoreGames { get; init; } = "https://play.google.com/store/apps/developer?id=Ironshift+Games";

    /// <summary>This game's store page.</summary>
    public string RateUs { get; init; } = "https://play.google.com/store/apps/details?id=com.ironshift.robotcity";

    public string PrivacyPolicy { get; init; } = "https://ironshift.example.com/privacy-policy";

    public string TermsAndConditions { get; init; } = "https://ironshift.example.com/terms-and-conditions";

    public static GameLinks Default { get; } = new();

    /// <summary>The links of <paramref name="engine"/>'s run: read once from the file next to the executable.</summary>
    public static GameLinks Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Loaded.GetValue(engine, static e => Load(Path.Combine(AppContext.BaseDirectory, FileName), e.Log));
    }

    /// <summary>Uses <paramref name="links"/> for <paramref name="engine"/>'s run instead of the file (tests, tools).</summary>
    public static void Use(Engine engine, GameLinks links)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(links);
        Loaded.AddOrUpdate(engine, links);
    }

    /// <summary>Reads the file at <paramref name="path"/>; never throws. A missing entry keeps its built-in address.</summary>
    public static GameLinks Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
        {
            log.Info($"Links '{path}' not found; the built-in addresses are used");
            return Default;
        }
        try
        {
            var links = JsonSerializer.Deserialize<GameLinks>(TextFile.Read(path, MaxFileBytes), JsonOptions) ?? Default;
            return new GameLinks
            {
                MoreGames = links.MoreGames ?? Default.MoreGames,
                RateUs = links.RateUs ?? Default.RateUs,
                PrivacyPolicy = links.PrivacyPolicy ?? Default.PrivacyPolicy,
                TermsAndConditions = links.TermsAndConditions ?? Default.TermsAndConditions,
            };
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Links '{path}' could not be read ({ex.Message}); the built-in addresses are used");
            return Default;
        }
    }
}
