using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The controls screen's widgets, in the settings screen's look: a shade with a box of two columns of rows (label, key,
/// pad button), a notice line, Defaults and Back. Over it, hidden, the shade that asks for the key to bind. Made hidden;
/// its <see cref="ControlsScreen"/> opens it.
/// </summary>
public static class ControlsPanel
{
    public const string DialogName = "ControlsDialog";
    public const string OpenButton = "Controls";
    public const string CloseButton = "CloseControls";
    public const string DefaultsButton = "DefaultControls";
    public const string WaitingName = "WaitingForKey";
    public const string NoticeName = "ControlsNotice";

    private const float RowHeight = 52f;
    private const float FirstRow = 96f;
    private static readonly Vector2 BoxSize = new(1120f, 600f);
    private static readonly Vector2 CellSize = new(150f, 44f);

    public static ControlsScreen Build(Scene scene, Transform canvas)
    {
        var (shade, box) = SettingsPanel.Dialog(scene, DialogName, "ControlsBox", canvas, BoxSize, "CONTROLS");
        var screen = shade.AddComponent<ControlsScreen>(s => s.dialog = shade);

        int perColumn = (ControlsScreen.Rows.Length + 1) / 2;
        for (int i = 0; i < ControlsScreen.Rows.Length; i++)
        {
            var row = ControlsScreen.Rows[i];
            float column = i < perColumn ? -BoxSize.X / 4f : BoxSize.X / 4f;
            var centre = new Vector2(column, FirstRow + (i % perColumn) * RowHeight);
            MenuUi.TextBox(scene, "RowLabel", box.Transform, MenuUi.TopCentre, centre + new Vector2(-165f, 0f), new Vector2(190f, 44f), row.Label, 22, TextAlignment.MiddleLeft);
            Cell(scene, screen, box.Transform, centre + new Vector2(10f, 0f), row.Name, pad: false);
            if (row.Action == "ToRobot")
            {
                // The robot comes back with the pad button of the form in play: nothing of its own to bind.
                screen.cells[row.Name + ControlsScreen.PadSuffix] = MenuUi.TextBox(scene, row.Name + ControlsScreen.PadSuffix, box.Transform, MenuUi.TopCentre,
                    centre + new Vector2(170f, 0f), CellSize, "", 18);
            }
            else
            {
                Cell(scene, screen, box.Transform, centre + new Vector2(170f, 0f), row.Name, pad: true);
            }
        }
        screen.notice = MenuUi.TextBox(scene, NoticeName, box.Transform, MenuUi.BottomCentre, new Vector2(0f, -96f), new Vector2(900f, 36f), "", 22, colour: Palette.UiAccent);
        MenuUi.Button(scene, DefaultsButton, box.Transform, MenuUi.BottomCentre, new Vector2(-130f, -24f), MenuUi.SmallButton, "Defaults")
            .AddClickCall(screen, nameof(ControlsScreen.ResetToDefaults));
        MenuUi.Hint(MenuUi.Button(scene, CloseButton, box.Transform, MenuUi.BottomCentre, new Vector2(130f, -24f), MenuUi.SmallButton, "Back", Palette.UiHealth), FocusRoles.Back)
            .AddClickCall(screen, nameof(ControlsScreen.CloseControls));

        // Over everything, so no widget takes the focus or a press while a key is awaited.
        var waiting = MenuUi.Stretched(scene, WaitingName, shade.Transform, new Color(0f, 0f, 0f, 0.75f), panel: true);
        screen.waitingText = MenuUi.TextBox(scene, "WaitingText", waiting.Transform, MenuUi.Middle, Vector2.Zero, new Vector2(900f, 140f), "", 36, colour: Palette.UiAccent);
        screen.waitingShade = waiting;
        waiting.SetActive(false);
        shade.SetActive(false);
        return screen;
    }

    private static void Cell(Scene scene, ControlsScreen screen, Transform box, Vector2 centre, string row, bool pad)
    {
        string name = row + (pad ? ControlsScreen.PadSuffix : ControlsScreen.KeySuffix);
        var button = MenuUi.Button(scene, name, box, MenuUi.TopCentre, centre, CellSize, "", fontSize: 20);
        var cell = button.gameObject.AddComponent<BindingCell>(c => { c.screen = screen; c.row = row; c.pad = pad; });
        button.AddClickCall(cell, nameof(BindingCell.Press));
        screen.cells[name] = button.GetComponentInChildren<Text>()!;
    }
}
