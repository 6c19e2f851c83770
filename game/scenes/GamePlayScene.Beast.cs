using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    // The beast's set has a fire button for each of its three guns' loops: the main bullets and the missiles join
    // the secondary bullets' button, clear of the punches and the lunge.
    private static readonly Vector2 BeastMainFireCentre = new(-470f, -58f);
    private static readonly Vector2 BeastMissileCentre = new(-60f, -300f);
    private const float BeastFireSize = 92f;
    private const float BeastMissileSize = 80f;

    /// <summary>Adds the beast's main-bullet and missile buttons to its control set and arms the beast with its
    /// controller, bound to every button of that set.</summary>
    private static void ArmBeast(Scene scene, Forms forms, Hud hud)
    {
        var set = hud.BeastControls.Transform;
        MakeButton(scene, "Fire", set, BottomRight, BeastMainFireCentre, BeastFireSize, "", HudSprites.Fire);
        MakeButton(scene, "FireMissile", set, BottomRight, BeastMissileCentre, BeastMissileSize, "", HudSprites.Missile);
        BeastCombat.Arm(forms.Beast, hud.BeastControls);
    }
}
