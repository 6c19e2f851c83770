using Ironshift.Platform.Core;
using Ironshift.Platform.Services;

namespace Ironshift.Game.Menus;

/// <summary>What the menus share: when to ask for ads, the screen's sleep setting, their one log line.</summary>
internal static class MenuRules
{
    /// <summary>The screen sleep time-out that keeps the screen from dimming.</summary>
    public const int NeverSleep = -1;

    /// <summary>Written instead of moving a loading bar that is missing; the load goes on.</summary>
    public const string AsyncNotLoaded = "Async not loaded!";

    /// <summary>Interstitials are asked for only on the phone platforms.</summary>
    public static bool IsPhone(Engine engine) =>
        engine.Services.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
