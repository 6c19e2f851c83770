using Ironshift.Platform.Core;

namespace Ironshift.Game.Content;

/// <summary>
/// The game's one palette. Every model, effect and sprite takes its colours from here so the city, the
/// hero and the enemies stay in one family: a muted, slightly cool city under which the hero's steel blue
/// and orange, the enemies' kind colours and the warm effects stand out.
/// </summary>
/// <remarks>
/// Saturation is kept for what the player must notice (the hero, enemies, effects, UI accents); the city is
/// desaturated so that fog and distance flatten it first.
/// </remarks>
public static class Palette
{
    // City ground.
    public static readonly Color Concrete = Color.FromHex(0xA7A39B);
    public static readonly Color ConcreteDark = Color.FromHex(0x7E7A73);
    public static readonly Color Curb = Color.FromHex(0xBDB8AE);
    public static readonly Color Asphalt = Color.FromHex(0x3A3D42);
    public static readonly Color AsphaltPatch = Color.FromHex(0x2F3236);
    public static readonly Color MarkingWhite = Color.FromHex(0xE8E6DF);
    public static readonly Color MarkingYellow = Color.FromHex(0xE2B33C);
    public static readonly Color Grass = Color.FromHex(0x5E7F45);

    // Buildings: facades in several hues that sit together, plus glass and trim.
    public static readonly Color FacadeSand = Color.FromHex(0xC9B48F);
    public static readonly Color FacadeBrick = Color.FromHex(0x9C5B47);
    public static readonly Color FacadeSlate = Color.FromHex(0x6E7884);
    public static readonly Color FacadeCream = Color.FromHex(0xDCD3BF);
    public static readonly Color FacadeTeal = Color.FromHex(0x5E8A86);
    public static readonly Color FacadeOchre = Color.FromHex(0xB98B4A);
    public static readonly Color FacadeConcrete = Color.FromHex(0x8F8D88);

    /// <summary>Facade hues in the order parametric buildings cycle through them.</summary>
    public static readonly IReadOnlyList<Color> Facades =
        [FacadeSand, FacadeBrick, FacadeSlate, FacadeCream, FacadeTeal, FacadeOchre, FacadeConcrete];

    public static readonly Color Glass = Color.FromHex(0x2E4258);
    public static readonly Color GlassLit = Color.FromHex(0xF3D99A);
    public static readonly Color Trim = Color.FromHex(0x4A4C50);
    public static readonly Color RoofTar = Color.FromHex(0x505257);
    public static readonly Color Metal = Color.FromHex(0x8C939A);
    public static readonly Color MetalDark = Color.FromHex(0x3F444A);
    public static readonly Color LampLight = Color.FromHex(0xFFE7A8);
    public static readonly Color TreeTrunk = Color.FromHex(0x6B4B32);
    public static readonly Color TreeLeaves = Color.FromHex(0x4F7A3A);
    public static readonly Color TreeLeavesLight = Color.FromHex(0x6C9448);
    public static readonly Color CrateWood = Color.FromHex(0xB0793F);
    public static readonly Color CrateFrame = Color.FromHex(0x7A4F26);

    // The player's robot, beast and car: one bold hero look across the three forms.
    public static readonly Color HeroBlue = Color.FromHex(0x2F6FD0);
    public static readonly Color HeroBlueDark = Color.FromHex(0x1D4A91);
    public static readonly Color HeroOrange = Color.FromHex(0xF28A1E);
    public static readonly Color HeroSteel = Color.FromHex(0xB9C2CC);
    public static readonly Color HeroJoint = Color.FromHex(0x2B2F36);
    public static readonly Color HeroGlow = Color.FromHex(0x6FF0FF);

    // Enemies by kind.
    public static readonly Color ShooterRed = Color.FromHex(0xC23B2E);
    public static readonly Color ShooterRedDark = Color.FromHex(0x7E2119);
    public static readonly Color ShooterGlow = Color.FromHex(0xFF5A2A);
    public static readonly Color GunnerOlive = Color.FromHex(0x6E7A3A);
    public static readonly Color GunnerOliveDark = Color.FromHex(0x4A5226);
    public static readonly Color TankGreen = Color.FromHex(0x465742);
    public static readonly Color TankGrey = Color.FromHex(0x5C6066);
    public static readonly Color TankTrack = Color.FromHex(0x26282B);
    public static readonly Color ZombieSkin = Color.FromHex(0x8FB05A);
    public static readonly Color ZombieSkinDark = Color.FromHex(0x657F3C);
    public static readonly Color ZombieRags = Color.FromHex(0x5B5147);
    public static readonly Color ZombieEye = Color.FromHex(0xE8FF6A);
    public static readonly Color EnemyMetal = Color.FromHex(0x34373C);

    // Civilians: skin tones, hair and clothes.
    public static readonly IReadOnlyList<Color> SkinTones =
        [Color.FromHex(0xF1C9A5), Color.FromHex(0xD9A47C), Color.FromHex(0xA8754F), Color.FromHex(0x6E4A33)];

    public static readonly IReadOnlyList<Color> HairColours =
        [Color.FromHex(0x2A211C), Color.FromHex(0x6B4A2B), Color.FromHex(0xC9A25E), Color.FromHex(0x8A8A8A)];

    public static readonly IReadOnlyList<Color> ShirtColours =
        [Color.FromHex(0x3E7CB1), Color.FromHex(0xD9534F), Color.FromHex(0xF0C75E), Color.FromHex(0x5CB85C),
         Color.FromHex(0xE8E8E8), Color.FromHex(0x8E5EA2)];

    public static readonly IReadOnlyList<Color> TrouserColours =
        [Color.FromHex(0x2F3A4F), Color.FromHex(0x4B3F35), Color.FromHex(0x2B2B2B), Color.FromHex(0x6C7A89)];

    public static readonly Color Shoe = Color.FromHex(0x222222);

    // Traffic cars.
    public static readonly IReadOnlyList<Color> CarColours =
        [Color.FromHex(0xD64541), Color.FromHex(0xF2F2F2), Color.FromHex(0x2C3E50), Color.FromHex(0xF4C542),
         Color.FromHex(0x3C8D5A), Color.FromHex(0x9AA3AD), Color.FromHex(0x6A3D9A)];

    public static readonly Color Tyre = Color.FromHex(0x1E1F21);
    public static readonly Color Hubcap = Color.FromHex(0xA9AFB5);
    public static readonly Color Headlight = Color.FromHex(0xFFF6D8);
    public static readonly Color Taillight = Color.FromHex(0xE0281E);
    public static readonly Color CarGlass = Color.FromHex(0x25313D);

    // Wrecks.
    public static readonly Color Charred = Color.FromHex(0x2A2624);
    public static readonly Color CharredLight = Color.FromHex(0x46403B);
    public static readonly Color Ember = Color.FromHex(0xFF6A1A);

    // Effects.
    public static readonly Color FlashYellow = Color.FromHex(0xFFE066);
    public static readonly Color FlashWhite = Color.FromHex(0xFFF8E0);
    public static readonly Color FireOrange = Color.FromHex(0xFF7A1A);
    public static readonly Color FireRed = Color.FromHex(0xD9381E);
    public static readonly Color Smoke = Color.FromHex(0x4A4744);
    public static readonly Color SmokeLight = Color.FromHex(0x8A8580);
    public static readonly Color BloodRed = Color.FromHex(0x8E1512);
    public static readonly Color ZombieBlood = Color.FromHex(0x6F8F1E);
    public static readonly Color Spark = Color.FromHex(0xFFD27A);
    public static readonly Color StompRing = Color.FromHex(0xCFE9FF);
    public static readonly Color CrouchEnergy = Color.FromHex(0x7FE3FF);
    public static readonly Color PlayerTracer = Color.FromHex(0xFFE48A);
    public static readonly Color EnemyTracer = Color.FromHex(0xFF4E3A);

    // User interface.
    public static readonly Color UiPanel = Color.FromHex(0x18202B, 0.88f);
    public static readonly Color UiPanelBorder = Color.FromHex(0x6FB7FF);
    public static readonly Color UiButton = Color.FromHex(0x23324A, 0.92f);
    public static readonly Color UiButtonBorder = Color.FromHex(0xBFD9FF);
    public static readonly Color UiIcon = Color.FromHex(0xF5F8FC);
    public static readonly Color UiAccent = HeroOrange;
    public static readonly Color UiBarBack = Color.FromHex(0x0E131A, 0.85f);
    public static readonly Color UiHealth = Color.FromHex(0x4CD964);
    public static readonly Color UiTime = Color.FromHex(0xFFC93C);
    public static readonly Color UiExperience = Color.FromHex(0x4AA8FF);
    public static readonly Color UiPoints = Color.FromHex(0xF28A1E);
    public static readonly Color UiLock = Color.FromHex(0xFFC93C);
    public static readonly Color UiStar = Color.FromHex(0xFFD23F);

    /// <summary>The colour <paramref name="c"/> darkened towards black by <paramref name="amount"/> (0..1).</summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);

    /// <summary>The colour <paramref name="c"/> lightened towards white by <paramref name="amount"/> (0..1).</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);

    /// <summary>Entry <paramref name="index"/> of <paramref name="colours"/>, wrapping any index (negative ones too).</summary>
    public static Color Pick(IReadOnlyList<Color> colours, int index)
    {
        ArgumentNullException.ThrowIfNull(colours);
        if (colours.Count == 0)
        {
            throw new ArgumentException("an empty colour list has nothing to pick", nameof(colours));
        }
        int i = index % colours.Count;
        return colours[i < 0 ? i + colours.Count : i];
    }
}
