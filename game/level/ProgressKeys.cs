using System.Globalization;

namespace Ironshift.Game.Level;

/// <summary>
/// Every key of the saved progress, in one place. Values are whole numbers; a key never written reads 0.
/// No other file spells a key: read and write through these names.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Zero-based number of the level to play, 0..19. Written by the level selection (button number − 1)
    /// and by the result screen's next-level button (+1); read when a level scene starts.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Highest level number the player may pick, 0..19; raised by one when the highest unlocked level is won.</summary>
    public const string UnlockedLevels = "UnlockedLevels";

    /// <summary>Unlocked entries as the level-button scroller sees them. Nothing writes it, so it reads 0.</summary>
    public const string Unlocked = "Unlocked";

    /// <summary>The player's experience: the sum of the points of every won level.</summary>
    public const string LevelPoints = "LevelPoints";

    /// <summary>How many robot powers are unlocked, 0..4 (the power bar's value).</summary>
    public const string RoboStrength = "RoboStrength";

    /// <summary>1 once the tutorial clips were watched to their end without skipping (shows the skip button).</summary>
    public const string Skip = "Skip";

    /// <summary>Nonzero: the menus and the pause screen request no interstitials. Nothing in the game writes it.</summary>
    public const string RemoveAds = "RemoveAds";

    /// <summary>Nonzero: the ad manager shows no banners, AdMob interstitial or gameplay video. Nothing writes it;
    /// a different key from <see cref="RemoveAds"/>, with different readers.</summary>
    public const string RemoveAD = "RemoveAD";

    /// <summary>1 once the player accepted the consent screen (despite the name).</summary>
    public const string IsFirstTime = "IsFirstTime";

    /// <summary>Number of robot powers (power buttons) the keys below exist for.</summary>
    public const int PowerCount = 4;

    /// <summary>"RobPower" + i: 1 once robot power i is unlocked.</summary>
    public static string RobPower(int power) => "RobPower" + power.ToString(CultureInfo.InvariantCulture);

    /// <summary>"UnlockAnim" + i: 1 once the new-power notice of power i was given; the forms' controls also read
    /// 1 as "this power's button is in use".</summary>
    public static string UnlockAnim(int power) => "UnlockAnim" + power.ToString(CultureInfo.InvariantCulture);
}
