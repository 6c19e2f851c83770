namespace Ironshift.Game.Level;

/// <summary>
/// What the in-level UI asks of the ad manager, which lives on an object that survives scene loads. The UI looks
/// it up when it starts; without one in the scene it requests nothing and everything else goes on.
/// </summary>
public interface IAdManager
{
    /// <summary>Shows a full-screen interstitial if one is ready; whether one is, is the ad manager's concern.</summary>
    void ShowInterstitial();
}
