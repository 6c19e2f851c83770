/*
 * Lays out the settings dialog in code and wires it to one SettingsScreen component. Build makes
 * the shade and box through Dialog, then fills two columns with sliders from VolumeRow and cycling
 * buttons from OptionRow, which both find their place by column and row number. Each row also
 * registers its text with the screen, under its slider or its option name, so the screen has to
 * exist before the rows do. The shade is switched off last, when the rows and buttons are wired.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The settings screen's widgets, the same in the main menu and over the pause panel: a full-screen shade with a box
/// of two columns (sound and window on the left, play on the right), a Controls button and a Back button. Made
/// hidden; its <see cref="SettingsScreen"/> (on the returned object) opens it.
/// </summary>
public static class SettingsPanel
{
    public const string DialogName = "SettingsDialog";
    public const string OpenButton = "Settings";
    public const string CloseButton = "CloseSettings";

    /// <summary>
    /// Row 0 starts 100 below the top of the box and row 5, the last one used, at 100 + 5 * 58 =
    /// 390. Labels and option buttons are 50 high, which leaves 8 units free between two rows.
    /// </summary>
    private const float RowHeight = 58f;
    private const float FirstRow = 100f;
    private static readonly Vector2 BoxSize = new(1120f, 560f);
    private static readonly Vector2 ValueSize = new(250f, 50f);

    /// <summary>Builds the hidden screen on <paramref name="canvas"/> and returns its controller.</summary>
    public static SettingsScreen Build(Scene scene, Transform canvas)
    {
        var (shade, box) = Dialog(scene, DialogName, "SettingsBox", canvas, BoxSize, "SETTINGS");
        var screen = shade.AddComponent<SettingsScreen>(s => s.dialog = shade);

        // Columns are measured from the middle line of the box: 1120 / 4 puts their centres at
        // -280 and 280, the middle of each half.
        float left = -BoxSize.X / 4f, right = BoxSize.X / 4f;
        screen.masterVolume = VolumeRow(scene, screen, box.Transform, left, 0, "MasterVolume", "Master volume");
        screen.musicVolume = VolumeRow(scene, screen, box.Transform, left, 1, "MusicVolume", "Music volume");
        screen.effectsVolume = VolumeRow(scene, screen, box.Transform, left, 2, "EffectsVolume", "Effects volume");
        OptionRow(scene, screen, box.Transform, left, 3, SettingsScreen.WindowModeOption, "Window");
        OptionRow(scene, screen, box.Transform, left, 4, SettingsScreen.ResolutionOption, "Resolution");
        OptionRow(scene, screen, box.Transform, left, 5, SettingsScreen.VSyncOption, "VSync");
        OptionRow(scene, screen, box.Transform, right, 0, SettingsScreen.FrameCapOption, "Frame cap");
        OptionRow(scene, screen, box.Transform, right, 1, SettingsScreen.UiScaleOption, "UI scale");
        OptionRow(scene, screen, box.Transform, right, 2, SettingsScreen.CameraShakeOption, "Camera shake");
        OptionRow(scene, screen, box.Transform, right, 3, SettingsScreen.TouchControlsOption, "Touch controls");
        OptionRow(scene, screen, box.Transform, right, 4, SettingsScreen.PauseOnFocusLossOption, "Pause in background");
        OptionRow(scene, screen, box.Transform, right, 5, SettingsScreen.MuteOnFocusLossOption, "Mute in background");

        // Built on the canvas rather than inside the settings box; openedFrom tells it which
        // dialog it was opened from.
        screen.controls = ControlsPanel.Build(scene, canvas);
        screen.controls.openedFrom = shade;
        MenuUi.Button(scene, ControlsPanel.OpenButton, box.Transform, MenuUi.BottomCentre, new Vector2(-130f, -24f), MenuUi.SmallButton, "Controls")
            .AddClickCall(screen, nameof(SettingsScreen.OpenControls));
        // Hint hands back the button it marks, so the click call can be chained on to it.
        MenuUi.Hint(MenuUi.Button(scene, CloseButton, box.Transform, MenuUi.BottomCentre, new Vector2(130f, -24f), MenuUi.SmallButton, "Back", Palette.UiHealth), FocusRoles.Back)
            .AddClickCall(screen, nameof(SettingsScreen.CloseSettings));
        shade.SetActive(false);
        return screen;
    }

    /// <summary>A dialog in the settings' look: a shade over the screen with a headed box in the middle.</summary>
    internal static (GameObject shade, GameObject box) Dialog(Scene scene, string name, string boxName, Transform canvas, Vector2 size, string heading)
    {
        var shade = MenuUi.Stretched(scene, name, canvas, new Color(0f, 0f, 0f, 0.7f), panel: true);
        var box = MenuUi.Box(scene, boxName, shade.Transform, MenuUi.Middle, Vector2.Zero, size, Color.White, MenuContent.Panel);
        MenuUi.TextBox(scene, "Heading", box.Transform, MenuUi.TopCentre, new Vector2(0f, 18f), new Vector2(600f, 60f), heading, 44, colour: Palette.UiAccent);
        return (shade, box);
    }

    /// <summary>
    /// X is the middle of the column, but Y is the top of the row: VolumeRow adds 14 to it to
    /// centre a 22-high track in a 50-high row, (50 - 22) / 2.
    /// </summary>
    private static Vector2 RowCentre(float column, int row) => new(column, FirstRow + row * RowHeight);

    /// <summary>
    /// With its centre 135 left of the column's and a width of 250, the label runs from -260 to -10
    /// and leaves the right half to the control.
    /// </summary>
    private static void RowLabel(Scene scene, Transform box, float column, int row, string label) =>
        MenuUi.TextBox(scene, "RowLabel", box, MenuUi.TopCentre, RowCentre(column, row) + new Vector2(-135f, 0f), new Vector2(250f, 50f),
            label, 24, TextAlignment.MiddleLeft);

    /// <summary>
    /// The track is the object that carries the Slider and the given name; the percentage text
    /// beside it is called the same with "Value" added.
    /// </summary>
    private static Slider VolumeRow(Scene scene, SettingsScreen screen, Transform box, float column, int row, string name, string label)
    {
        RowLabel(scene, box, column, row, label);
        var track = MenuUi.Box(scene, name, box, MenuUi.TopCentre, RowCentre(column, row) + new Vector2(100f, 14f), new Vector2(180f, 22f),
            Palette.UiBarBack, MenuContent.BarBackground);
        var fill = MenuUi.Stretched(scene, "Fill", track.Transform, Palette.UiExperience, MenuContent.BarFill);
        // Fill and knob let the pointer through, so a press on either one lands on the track that
        // holds the Slider.
        fill.GetComponent<Image>()!.raycastTarget = false;
        // The knob is 18 wide and shifted by -9, which centres it on the left end of the track.
        var knob = MenuUi.Box(scene, "Knob", track.Transform, new Vector2(0f, 0.5f), new Vector2(-9f, 0f), new Vector2(18f, 36f), Palette.UiIcon, MenuContent.ButtonFrame);
        knob.GetComponent<Image>()!.raycastTarget = false;
        var slider = track.AddComponent<Slider>(s =>
        {
            s.fillRect = fill.GetComponent<RectTransform>();
            s.handleRect = knob.GetComponent<RectTransform>();
            s.interactable = true;
        });
        var percent = MenuUi.TextBox(scene, name + "Value", box, MenuUi.TopCentre, RowCentre(column, row) + new Vector2(245f, 0f), new Vector2(70f, 50f), "100%", 20);
        screen.percentages[slider] = percent;
        return slider;
    }

    /// <summary>
    /// The option string does three jobs: it names the button, tells the cycler which setting to
    /// step, and is the key of the button's text in screen.values. The three have to stay the same
    /// string.
    /// </summary>
    private static void OptionRow(Scene scene, SettingsScreen screen, Transform box, float column, int row, string option, string label)
    {
        RowLabel(scene, box, column, row, label);
        var button = MenuUi.Button(scene, option, box, MenuUi.TopCentre, RowCentre(column, row) + new Vector2(140f, 0f), ValueSize, "", fontSize: 24);
        var cycler = button.gameObject.AddComponent<SettingCycler>(c => { c.screen = screen; c.option = option; });
        button.AddClickCall(cycler, nameof(SettingCycler.Next));
        screen.values[option] = button.GetComponentInChildren<Text>()!;
    }
}
