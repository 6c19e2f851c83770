using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Menus;

/// <summary>What the menus share: when to ask for ads, the screen's sleep setting, their one log line.</summary>
internal static class MenuRules
{
    /// <summary>The screen sleep time-out that keeps the screen from dimming.</summary>
    public const int NeverSleep = -1;

    /// <summary>Written instead of moving a loading bar that is missing; the load goes on.</summary>
    public const string AsyncNotLoaded = "Async not loaded!";

    /// <summary>
    /// A menu's loading bar, looked at each frame: it follows <paramref name="load"/>'s progress once a load is under
    /// way. A menu built without its bar writes <see cref="AsyncNotLoaded"/> instead, and the load goes on.
    /// </summary>
    public static void ShowLoading(Log log, SceneLoad? load, Image? bar)
    {
        if (load is null)
        {
            return;
        }
        if (bar is null)
        {
            log.Info(AsyncNotLoaded);
            return;
        }
        // Progress runs from 0 to 1 already; the clamp only keeps a bar from ever overfilling.
        bar.fillAmount = Math.Clamp(load.Progress, 0f, 1f);
    }

    /// <summary>Interstitials are asked for only on the phone platforms.</summary>
    public static bool IsPhone(Engine engine) =>
        engine.Services.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
