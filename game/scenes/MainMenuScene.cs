/*
 * Builds the main menu in a single pass whose order matters. The backdrop and sounds come first,
 * then the panels, then the MainMenu component that holds references to them, and only then the
 * click calls, because a call needs its target component to exist. BuildHome hands its buttons
 * back in a Home record, while the dialogs and the how-to-play screen return only their root
 * object and have their buttons looked up by name. Apart from the opening of the settings, clicks
 * go to components on one controller object. The panels are switched off once they are wired,
 * which leaves the home screen showing.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Menus;
using Ironshift.Game.Player;
using Ironshift.Game.Settings;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The main menu over the robot in its street: the home screen (Play, reset, remove ads, more games, rate us, and
/// how to play), the how-to-play screen behind a fake loading panel with pictures of the city, and the loading
/// dialog that Play shows while the level selection loads.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Used for both the fog and the camera, so that distant parts of the street fade into the same
    /// colour as the background behind them. Change it here and the two stay matched.
    /// </summary>
    private static readonly Color Sky = Color.FromHex(0x6F86A6);

    /// <summary>"How to play", naming the controls that <paramref name="bindings"/> binds now.</summary>
    public static string HowToPlayText(InputBindings bindings) =>
        $"Move with the joystick or {ControlNames.Movement(bindings)}. Fire: {ControlNames.Describe(bindings, "Fire")}; missiles: {ControlNames.Describe(bindings, "FireMissile")}.\n" +
        $"Beast: {ControlNames.Describe(bindings, "ToBeast")}; car: {ControlNames.Describe(bindings, "ToCar")}; back to the robot: {ControlNames.Describe(bindings, "ToRobot")}. " +
        $"Powers: {ControlNames.Describe(bindings, "Whack")}, {ControlNames.Describe(bindings, "Kick")}, {ControlNames.Describe(bindings, "Stomp")}, {ControlNames.Describe(bindings, "Crouching")}. " +
        $"Pause: {ControlNames.Describe(bindings, "Pause")}.\n" +
        "Earn the level's points before the time runs out. Winning unlocks the next level; some levels unlock new robot powers.";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AdManagerObject.AddIfMissing(scene);
        RenderSettings.Of(scene).FogColor = Sky;
        var links = GameLinks.Of(scene.Engine);

        // The seed is a constant, so each build asks for the same street. The camera and the robot
        // stand at fixed positions in it, so after changing the seed, check that the view is still
        // clear.
        MenuBackdrop.Street(scene, null, seed: 11);
        MenuBackdrop.Camera(scene, "Main Camera", null, new Vector3(3.5f, 2.6f, -9f), new Vector3(-1.5f, 3f, 6f), Sky, 55f);
        var robot = Models.Robot(scene, null);
        robot.Transform.LocalPosition = new Vector3(-2.5f, 0f, 0f);
        robot.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);

        scene.CreateObject("Music").AddComponent<AudioSource>(a => { a.clip = MenuContent.MenuMusic; a.channel = AudioChannel.Music; a.loop = true; a.volume = 0.5f; });
        // With playOnAwake left on, the click would sound as the menu opens. The source is silent
        // until the menu component, which receives it as myAudio below, plays it.
        var click = scene.CreateObject("ClickSound").AddComponent<AudioSource>(a => { a.clip = MenuContent.Click; a.playOnAwake = false; });

        var canvas = MenuUi.Canvas(scene, "MenuCanvas");
        // Kept outside the canvas and its panels, so hiding a panel does not deactivate the
        // components that have to show it again. It collects MainMenu, QuitGame and a PanelToggle
        // for each question.
        var controller = scene.CreateObject("MainMenu");
        var home = BuildHome(scene, canvas.Transform);
        var howTo = BuildHowToPlay(scene, canvas.Transform);
        var fake = MenuUi.Stretched(scene, "Fake_Loading_Panel", canvas.Transform, Color.White, MenuContent.LoadingPictures[0], panel: true);
        MenuUi.TextBox(scene, "FakeLoadingText", fake.Transform, MenuUi.BottomCentre, new Vector2(0f, -60f), new Vector2(600f, 60f), "Loading...", 40);
        var dialog = MenuUi.Stretched(scene, "LoadingDailog", canvas.Transform, new Color(0.03f, 0.05f, 0.08f, 0.92f), panel: true);
        MenuUi.TextBox(scene, "LoadingText", dialog.Transform, MenuUi.Middle, new Vector2(0f, -50f), new Vector2(600f, 60f), "Loading", 40);
        var fill = MenuUi.FillBar(scene, "LoadingBar", dialog.Transform, MenuUi.Middle, new Vector2(0f, 30f), new Vector2(640f, 34f), Palette.UiExperience);

        // Added only now because the initialiser stores the panels, the fill bar and the click
        // source made above. The click calls further down need the component as their target, so
        // they cannot move above this line.
        var menu = controller.AddComponent<MainMenu>(m =>
        {
            m.LoadingDailog = dialog.Transform;
            m.loadingSlider = fill;
            m.startBtnSound = MenuContent.StartSound;
            m.Fake_Loading_Panel = fake;
            // The order is the order of the screens: the home button calls ShowNextPanel and the
            // how-to-play screen's Back calls ShowPreviousPanel, so home has to come first.
            m.screens = [home.Screen, howTo];
            m.images_loading = MenuContent.LoadingPictures;
            m.myAudio = click;
            m.MoreGamesLink = links.MoreGames;
            m.RateUsLink = links.RateUs;
        });
        home.Play.AddClickCall(menu, nameof(MainMenu.PlayButton));
        // "PlayButtonSound" is passed as plain text, here and below, so the compiler does not
        // notice if that method is renamed. The names given with nameof follow a rename.
        home.Next.AddClickCall(menu, "PlayButtonSound").AddClickCall(menu, nameof(MainMenu.ShowNextPanel));
        // Deleting every saved key cannot be undone, so the reset button only asks; "Yes" resets.
        var confirm = BuildResetConfirm(scene, canvas.Transform);
        // A toggle holds one target, so each question has its own, and both sit on the same
        // controller object. Bind clicks to the variable rather than to a toggle fetched by type,
        // which could turn out to be the other question's.
        var toggle = controller.AddComponent<PanelToggle>(t => t.target = confirm);
        home.Reset.AddClickCall(menu, "PlayButtonSound").AddClickCall(toggle, nameof(PanelToggle.Show));
        // The search starts at this dialog's own root because the quit question also contains a
        // "Yes" and a "No". A wrong name makes FindDeep return null, and the build then fails here
        // with a null reference.
        confirm.Transform.FindDeep("Yes")!.GameObject.GetComponent<Button>()!
            .AddClickCall(menu, nameof(MainMenu.Reset)).AddClickCall(toggle, nameof(PanelToggle.Hide));
        confirm.Transform.FindDeep("No")!.GameObject.GetComponent<Button>()!
            .AddClickCall(menu, "PlayButtonSound").AddClickCall(toggle, nameof(PanelToggle.Hide));
        confirm.SetActive(false);

        var quitQuestion = BuildQuestion(scene, canvas.Transform, QuitDialogName, "Quit Ironshift? Your progress is saved.", "No", "Quit");
        var quitToggle = controller.AddComponent<PanelToggle>(t => t.target = quitQuestion);
        var quit = controller.AddComponent<QuitGame>();
        home.Quit.AddClickCall(menu, "PlayButtonSound").AddClickCall(quitToggle, nameof(PanelToggle.Show));
        // Only the quit call is attached: unlike the "Yes" of the reset question, this one does
        // not hide its dialog.
        quitQuestion.Transform.FindDeep("Yes")!.GameObject.GetComponent<Button>()!.AddClickCall(quit, nameof(QuitGame.Quit));
        quitQuestion.Transform.FindDeep("No")!.GameObject.GetComponent<Button>()!
            .AddClickCall(menu, "PlayButtonSound").AddClickCall(quitToggle, nameof(PanelToggle.Hide));
        quitQuestion.SetActive(false);

        // The panel comes back as the component that opens it, so it needs no PanelToggle, and
        // this method does not switch it off as it does the others.
        var settings = SettingsPanel.Build(scene, canvas.Transform);
        home.Settings.AddClickCall(menu, "PlayButtonSound").AddClickCall(settings, nameof(SettingsScreen.OpenSettings));
        home.RemoveAds.AddClickCall(menu, nameof(MainMenu.RemoveAdsButton));
        home.MoreGames.AddClickCall(menu, nameof(MainMenu.MoreGamesButton));
        home.RateUs.AddClickCall(menu, nameof(MainMenu.RateUsButton));
        // The home screen has a button with this same name, already wired through the Home record.
        // Searching from the how-to-play root finds the second one, so both start the game through
        // the same method.
        howTo.Transform.FindDeep(nameof(MainMenu.PlayButton))!.GameObject.GetComponent<Button>()!.AddClickCall(menu, nameof(MainMenu.PlayButton));
        howTo.Transform.FindDeep(BackToHome)!.GameObject.GetComponent<Button>()!
            .AddClickCall(menu, "PlayButtonSound").AddClickCall(menu, nameof(MainMenu.ShowPreviousPanel));

        // These three start hidden and wait for the menu component, which holds a reference to
        // each.
        howTo.SetActive(false);
        fake.SetActive(false);
        dialog.SetActive(false);
    }

    /// <summary>
    /// Carries the buttons from BuildHome to Build, since the menu component they call does not
    /// exist yet while the home screen is being built.
    /// </summary>
    private sealed record Home(GameObject Screen, Button Play, Button Next, Button Reset, Button RemoveAds, Button MoreGames, Button RateUs,
        Button Settings, Button Quit);

    /// <summary>The home screen's line that says progress is not being saved (shown only then).</summary>
    public const string ProgressNoticeName = "ProgressNotice";

    /// <summary>The home screen's button that asks whether to quit, and its dialog.</summary>
    public const string QuitButton = "Quit", QuitDialogName = "QuitDialog";

    /// <summary>The how-to-play screen's way back to the home screen.</summary>
    public const string BackToHome = "BackToHome";

    /// <summary>
    /// Lays out the home screen without attaching any click. A button added here does nothing until
    /// it is also put in the Home record and wired in Build.
    /// </summary>
    private static Home BuildHome(Scene scene, Transform canvas)
    {
        var screen = MenuUi.Stretched(scene, "HomeScreen", canvas);
        MenuUi.TextBox(scene, "Title", screen.Transform, MenuUi.TopRight, new Vector2(-60f, 50f), new Vector2(560f, 110f), "IRONSHIFT", 84, colour: Palette.UiAccent);
        MenuUi.TextBox(scene, "Tagline", screen.Transform, MenuUi.TopRight, new Vector2(-60f, 150f), new Vector2(560f, 40f), "Robot. Beast. Car.", 28);
        // Offsets run from the anchored corner, with y growing downwards. The title is 560 wide
        // and 60 from the right edge, so its middle is 340 in; PLAY is 340 wide and 170 in, so its
        // middle is 340 in as well. PLAY ends at 210 + 90 = 300, the next button starts at 315,
        // and the rest follow every 82: 397, 479, 561.
        var column = new Vector2(-170f, 0f);
        var play = MenuUi.Button(scene, nameof(MainMenu.PlayButton), screen.Transform, MenuUi.TopRight, column + new Vector2(0f, 210f), new Vector2(340f, 90f), "PLAY", Palette.UiHealth, 44);
        var next = MenuUi.Button(scene, nameof(MainMenu.ShowNextPanel), screen.Transform, MenuUi.TopRight, column + new Vector2(0f, 315f), MenuUi.WideButton, "How to play");
        var settings = MenuUi.Button(scene, SettingsPanel.OpenButton, screen.Transform, MenuUi.TopRight, column + new Vector2(0f, 397f), MenuUi.WideButton, "Settings");
        var moreGames = MenuUi.Button(scene, nameof(MainMenu.MoreGamesButton), screen.Transform, MenuUi.TopRight, column + new Vector2(0f, 479f), MenuUi.WideButton, "More games");
        var rateUs = MenuUi.Button(scene, nameof(MainMenu.RateUsButton), screen.Transform, MenuUi.TopRight, column + new Vector2(0f, 561f), MenuUi.WideButton, "Rate us");
        // The bottom row steps by 240 from the left edge: 30, 270, 510. The y offset is negative
        // because it lifts the buttons off the bottom edge.
        var removeAds = MenuUi.Button(scene, nameof(MainMenu.RemoveAdsButton), screen.Transform, MenuUi.BottomLeft, new Vector2(30f, -30f), MenuUi.SmallButton, "Remove ads", fontSize: 24);
        var reset = MenuUi.Button(scene, nameof(MainMenu.Reset), screen.Transform, MenuUi.BottomLeft, new Vector2(270f, -30f), MenuUi.SmallButton, "Reset progress", Palette.ShooterRed, 24);
        var quit = MenuUi.Button(scene, QuitButton, screen.Transform, MenuUi.BottomLeft, new Vector2(510f, -30f), MenuUi.SmallButton, "Quit", fontSize: 24);
        // A player whose progress is not being saved must be told where they look, not only in the log.
        if (scene.Engine.Store.Notice is { } notice)
        {
            // Just above the bottom row of buttons, clear of the banners and the title, on a shade of its own.
            var line = MenuUi.Box(scene, ProgressNoticeName, screen.Transform, MenuUi.BottomLeft, new Vector2(30f, -104f), new Vector2(760f, 40f),
                new Color(0f, 0f, 0f, 0.65f));
            // The notice is read once, as the menu is built. When it is null the line is not
            // created at all, so a search for ProgressNoticeName finds nothing.
            MenuUi.Label(scene, line.Transform, notice, 22, Palette.UiAccent);
        }
        return new Home(screen, play, next, reset, removeAds, moreGames, rateUs, settings, quit);
    }

    private static GameObject BuildResetConfirm(Scene scene, Transform canvas) => BuildQuestion(scene, canvas, "ResetDialog",
        "Delete all progress? Levels, experience and powers will be lost.", "Keep", "Delete");

    /// <summary>A question over the whole menu with "No" on the left and "Yes" on the right.</summary>
    private static GameObject BuildQuestion(Scene scene, Transform canvas, string name, string question, string no, string yes)
    {
        // The full-screen shade is the root and the box its child, so switching off the returned
        // object hides the whole question. The caller wires both answers and hides it.
        var shade = MenuUi.Stretched(scene, name, canvas, new Color(0f, 0f, 0f, 0.6f), panel: true);
        var box = MenuUi.Box(scene, name + "Box", shade.Transform, MenuUi.Middle, Vector2.Zero, new Vector2(700f, 300f), Color.White, MenuContent.Panel);
        MenuUi.TextBox(scene, "Question", box.Transform, MenuUi.TopCentre, new Vector2(0f, 30f), new Vector2(640f, 140f), question, 30);
        // The safe answer takes the focus, and Esc gives it.
        MenuUi.Hint(MenuUi.Button(scene, "No", box.Transform, MenuUi.BottomCentre, new Vector2(-160f, -30f), MenuUi.SmallButton, no), FocusRoles.Default | FocusRoles.Back);
        // "Yes" and "No" are object names that Build searches for, separate from the labels: the
        // reset question shows "Delete" and "Keep" on them. Reword the labels freely, but keep the
        // names.
        MenuUi.Button(scene, "Yes", box.Transform, MenuUi.BottomCentre, new Vector2(160f, -30f), MenuUi.SmallButton, yes, Palette.ShooterRed);
        return shade;
    }

    private static GameObject BuildHowToPlay(Scene scene, Transform canvas)
    {
        var screen = MenuUi.Stretched(scene, "HowToPlayScreen", canvas);
        var panel = MenuUi.Box(scene, "HowToPlayPanel", screen.Transform, MenuUi.Middle, new Vector2(0f, -40f), new Vector2(1000f, 440f), Color.White, MenuContent.Panel);
        panel.AddComponent<Panel>();
        MenuUi.TextBox(scene, "Heading", panel.Transform, MenuUi.TopCentre, new Vector2(0f, 24f), new Vector2(900f, 60f), "How to play", 44, colour: Palette.UiAccent);
        // The text is composed from the bindings as they are now, and this method does not refresh
        // it after a later change. The box starts at 100 and is 310 tall, so it ends at 410 and
        // leaves 30 of the panel's 440 below it; longer text needs a taller panel.
        MenuUi.TextBox(scene, "Rules", panel.Transform, MenuUi.TopCentre, new Vector2(0f, 100f), new Vector2(900f, 310f), HowToPlayText(InputSystem.Of(scene.Engine).Bindings), 24, TextAlignment.TopLeft);
        MenuUi.Hint(MenuUi.Button(scene, nameof(MainMenu.PlayButton), screen.Transform, MenuUi.BottomCentre, new Vector2(0f, -30f), new Vector2(340f, 90f), "PLAY", Palette.UiHealth, 44), FocusRoles.Default);
        // Build finds this button and PLAY by name, so both names must match the ones it searches
        // for.
        MenuUi.Hint(MenuUi.Button(scene, BackToHome, screen.Transform, MenuUi.BottomLeft, new Vector2(30f, -30f), MenuUi.SmallButton, "< Back", fontSize: 26), FocusRoles.Back);
        return screen;
    }
}
