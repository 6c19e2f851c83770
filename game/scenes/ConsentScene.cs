using System.Numerics;
using Ironshift.Game.Ads;
using Ironshift.Game.Content;
using Ironshift.Game.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The first scene of a run: the ad manager's object, and the consent dialog with the privacy policy and terms links,
/// the agree ("Yes") and decline ("No") buttons and the native-ad slot. A player who agreed before goes on to the
/// splash at once.
/// Deliberately small, so a run starts (and a headless check runs) quickly.
/// </summary>
public static class ConsentScene
{
    public const string Name = SceneNames.Consent;

    private static readonly Color Background = Color.FromHex(0x0B1018);

    /// <summary>How far left of the middle the dialog stands, in canvas units.</summary>
    private const float DialogShift = -140f;

    private static readonly Vector2 DialogSize = new(820f, 520f);

    /// <summary>Room kept between the dialog and the screen's edge when it has to shrink.</summary>
    private const float FitMargin = 20f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AdManagerObject.AddIfMissing(scene);
        MenuUi.BackdropCamera(scene, Background);
        var links = GameLinks.Of(scene.Engine);

        var canvas = MenuUi.Canvas(scene, "ConsentCanvas");
        MenuUi.Stretched(scene, "Background", canvas.Transform, Background);

        // The dialog must be the consent object's first child: the script finds it there.
        var consent = MenuUi.Stretched(scene, "Consent", canvas.Transform);
        // On a narrow window (4:3, square) the dialog, off centre as it is, shrinks to stay whole on the screen.
        consent.AddComponent<FitToWidth>(f => f.width = 2f * (DialogSize.X / 2f - DialogShift + FitMargin));
        var script = consent.AddComponent<ConsentScript>(c =>
        {
            c.nextSceneIndex = GameScenes.IndexOf(scene.Engine, GameScenes.Splash);
            c.PrivacyPolicyLink = links.PrivacyPolicy;
            c.TermConditionsLink = links.TermsAndConditions;
        });
        // Left of centre, clear of the native ad's medium rectangle that shows at the bottom right while it asks.
        var dialog = MenuUi.Box(scene, "ConsentDialog", consent.Transform, MenuUi.Middle, new Vector2(DialogShift, 0f), DialogSize, Color.White, MenuContent.Panel);
        dialog.AddComponent<Panel>();
        MenuUi.TextBox(scene, "Title", dialog.Transform, MenuUi.TopCentre, new Vector2(0f, 30f), new Vector2(740f, 60f), "Before you play", 40, colour: Palette.UiAccent);
        MenuUi.TextBox(scene, "Message", dialog.Transform, MenuUi.TopCentre, new Vector2(0f, 100f), new Vector2(720f, 170f),
            "Ironshift shows advertisements to keep the game free. Ad partners may use data about this device to choose " +
            "which ads to show. Please read our privacy policy and terms, then tell us whether you agree.", 24);

        MenuUi.Button(scene, "PrivacyPolicy", dialog.Transform, MenuUi.TopCentre, new Vector2(-185f, 290f), new Vector2(330f, 56f), "Privacy policy", fontSize: 24)
            .AddClickCall(script, nameof(ConsentScript.openPrivacyPolicy));
        MenuUi.Button(scene, "TermsAndConditions", dialog.Transform, MenuUi.TopCentre, new Vector2(185f, 290f), new Vector2(330f, 56f), "Terms and conditions", fontSize: 24)
            .AddClickCall(script, nameof(ConsentScript.openTermPolicy));
        MenuUi.Button(scene, "No", dialog.Transform, MenuUi.BottomCentre, new Vector2(-170f, -40f), MenuUi.WideButton, "No, thanks")
            .AddClickCall(script, nameof(ConsentScript.No));
        MenuUi.Button(scene, "Yes", dialog.Transform, MenuUi.BottomCentre, new Vector2(170f, -40f), MenuUi.WideButton, "I agree", Palette.UiHealth)
            .AddClickCall(script, nameof(ConsentScript.Yes));
        // The native-ad slot follows the dialog: its medium rectangle shows while the dialog asks and goes with the answer.
        scene.CreateObject("NativeAdSlot", dialog.Transform).AddComponent<DisableNativeAd>();
        dialog.SetActive(false);
    }
}
