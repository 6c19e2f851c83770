using Ironshift.Platform.Core;

namespace Ironshift.Game.Ads;

/// <summary>
/// Ties the native-ad slot (a medium rectangle at the bottom right) to its object: each activation asks for a new
/// banner, each deactivation (removal with the scene included) takes the current one down.
/// </summary>
public sealed class DisableNativeAd : Component
{
    public const string HiddenLogLine = "NAtive";

    protected override void OnEnable() => ADManager.Shared(Engine).ShowNativeBanner();

    // The engine disables a component before it removes it, so this also covers the end of the scene.
    protected override void OnDisable()
    {
        ADManager.Shared(Engine).HideNative_Banner();
        Log.Info(HiddenLogLine);
    }
}
