using Ironshift.Game.Player;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Settings;

/// <summary>
/// The controls screen: a row per thing the player does, with its key and its pad button. Pressing a cell waits for the
/// next key (or pad button) and binds it; Esc while waiting cancels. A key or pad button already bound to another row is
/// refused with a notice naming that row, so no press ever does two things. Every change goes through
/// <see cref="PlayerSettings"/> as the table's text, which applies and saves it at once.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>One row: an action, the side of it for a movement axis (+1 / -1, 0 for a button), its label.</summary>
    public sealed record Row(string Name, string Action, int Side, string Label);

    /// <summary>The rows, in the order shown. The croc's bullets follow Fire; the robot's pad buttons follow the two forms'.</summary>
    public static readonly Row[] Rows =
    [
        new("Forward", "Vertical", 1, "Forward"),
        new("Backward", "Vertical", -1, "Back"),
        new("Left", "Horizontal", -1, "Left"),
        new("Right", "Horizontal", 1, "Right"),
        new("Fire", "Fire", 0, "Fire"),
        new("FireMissile", "FireMissile", 0, "Missile"),
        new("Pause", "Pause", 0, "Pause"),
        new("ToBeast", "ToBeast", 0, "Beast form"),
        new("ToCar", "ToCar", 0, "Car form"),
        new("ToRobot", "ToRobot", 0, "Robot form"),
        new("Whack", "Whack", 0, "Whack"),
        new("Kick", "Kick", 0, "Kick"),
        new("Stomp", "Stomp", 0, "Stomp"),
        new("Crouching", "Crouching", 0, "Crouch"),
    ];

    /// <summary>The action that always has Fire's keys and pad buttons.</summary>
    public const string FireFollower = "FireBullets";

    public const string KeySuffix = "Key", PadSuffix = "Pad";

    /// <summary>The screen that opened this one, hidden while it shows (its box would show through) and shown again by Back.</summary>
    public GameObject? dialog, waitingShade, openedFrom;
    public Text? waitingText, notice;

    /// <summary>The text of each cell, by cell name (row name + <see cref="KeySuffix"/> or <see cref="PadSuffix"/>).</summary>
    public readonly Dictionary<string, Text> cells = new(StringComparer.Ordinal);

    private PlayerSettings? _settings;
    private Row? _waitingRow;
    private bool _waitingPad;
    private long _closeWaitAt = -1;

    private PlayerSettings Settings => _settings ??= PlayerSettings.Of(Engine);

    /// <summary>The row being bound, or null.</summary>
    public Row? Waiting => _waitingRow;

    protected override void Start()
    {
        Settings.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_settings is not null)
        {
            _settings.Changed -= OnChanged;
        }
    }

    public void OpenControls()
    {
        dialog?.SetActive(true);
        openedFrom?.SetActive(false);
        StopWaiting();
        Say("");
        Refresh();
    }

    public void CloseControls()
    {
        StopWaiting();
        if (dialog is { ActiveSelf: true })
        {
            openedFrom?.SetActive(true);
        }
        dialog?.SetActive(false);
    }

    /// <summary>Puts every binding back as the game ships.</summary>
    public void ResetToDefaults()
    {
        Settings.Change(s => s with { Bindings = null });
        Say("Controls reset to the defaults");
    }

    /// <summary>Starts waiting for a key (or a pad button when <paramref name="pad"/>) for row <paramref name="rowName"/>.</summary>
    public void Wait(string rowName, bool pad)
    {
        var row = Array.Find(Rows, r => r.Name == rowName);
        if (row is null || (pad && row.Action == "ToRobot"))
        {
            return;
        }
        _waitingRow = row;
        _waitingPad = pad;
        _closeWaitAt = -1;
        if (waitingText is { IsAlive: true })
        {
            waitingText.text = pad ? $"Press a pad button for {row.Label}\nEsc cancels" : $"Press a key for {row.Label}\nEsc cancels";
        }
        waitingShade?.SetActive(true);
        Say("");
    }

    protected override void Update()
    {
        if (_closeWaitAt >= 0 && Engine.Time.frameCount >= _closeWaitAt)
        {
            // One frame late, so the key just bound does not also press the widget that gets the focus back.
            StopWaiting();
        }
        if (_waitingRow is not { } row || _closeWaitAt >= 0)
        {
            return;
        }
        var input = InputSystem.Of(Engine);
        if (input.GetKeyDown(Key.Escape))
        {
            Finish();
            return;
        }
        if (_waitingPad)
        {
            for (int i = 0; i < (int)GamepadButton.Count; i++)
            {
                if (input.GetGamepadButtonDown((GamepadButton)i))
                {
                    Bind(row, null, (GamepadButton)i);
                    Finish();
                    return;
                }
            }
            return;
        }
        for (int i = 0; i < (int)Key.Count; i++)
        {
            if (input.GetKeyDown((Key)i))
            {
                Bind(row, (Key)i, null);
                Finish();
                return;
            }
        }
    }

    /// <summary>
    /// Binds <paramref name="key"/> or <paramref name="pad"/> as the row's first key or pad button (its others stay),
    /// unless another row holds it; then nothing changes and the notice names that row.
    /// </summary>
    public bool Bind(Row row, Key? key, GamepadButton? pad)
    {
        ArgumentNullException.ThrowIfNull(row);
        var table = Settings.Bindings;
        var holder = Array.Find(Rows, r => r != row && (key is { } k ? KeysOf(table, r).Contains(k) : pad is { } p && PadsOf(table, r).Contains(p)));
        string name = key is { } kk ? ControlNames.Of(kk) : ControlNames.Of(pad!.Value);
        if (holder is not null)
        {
            Say($"{name} is already bound to {holder.Label}: not changed");
            return false;
        }
        var action = table.Find(row.Action);
        if (action is null)
        {
            return false;
        }
        if (key is { } newKey)
        {
            action = row.Side < 0 ? action with { NegativeKeys = Replace(action.NegativeKeys, newKey) } : action with { Keys = Replace(action.Keys, newKey) };
        }
        else if (pad is { } newPad)
        {
            action = row.Side < 0
                ? action with { NegativeGamepadButtons = Replace(action.NegativeGamepadButtons, newPad) }
                : action with { GamepadButtons = Replace(action.GamepadButtons, newPad) };
        }
        table.Set(action);
        Follow(table);
        string text = table.ToText();
        Settings.Change(s => s with { Bindings = text });
        Say($"{row.Label}: {name}");
        return true;
    }

    /// <summary>The keys row <paramref name="row"/> has in <paramref name="table"/>.</summary>
    public static IReadOnlyList<Key> KeysOf(InputBindings table, Row row)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(row);
        var a = table.Find(row.Action);
        return a is null ? [] : row.Side < 0 ? a.NegativeKeys : a.Keys;
    }

    /// <summary>The pad buttons row <paramref name="row"/> has in <paramref name="table"/>.</summary>
    public static IReadOnlyList<GamepadButton> PadsOf(InputBindings table, Row row)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(row);
        var a = table.Find(row.Action);
        // The robot's pad buttons are the forms' own, by design: they are never a clash.
        return a is null || row.Action == "ToRobot" ? [] : row.Side < 0 ? a.NegativeGamepadButtons : a.GamepadButtons;
    }

    private static List<T> Replace<T>(IReadOnlyList<T> list, T first)
    {
        var next = new List<T> { first };
        for (int i = 1; i < list.Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(list[i], first))
            {
                next.Add(list[i]);
            }
        }
        return next;
    }

    // The croc's bullets share Fire's controls, and the pad button that made a form takes it back to the robot.
    private static void Follow(InputBindings table)
    {
        if (table.Find("Fire") is { } fire && table.Find(FireFollower) is { } bullets)
        {
            table.Set(bullets with { Keys = fire.Keys, GamepadButtons = fire.GamepadButtons });
        }
        if (table.Find("ToRobot") is { } robot && table.Find("ToBeast") is { } beast && table.Find("ToCar") is { } car)
        {
            table.Set(robot with { GamepadButtons = [.. beast.GamepadButtons.Concat(car.GamepadButtons).Distinct()] });
        }
    }

    private void Finish() => _closeWaitAt = Engine.Time.frameCount + 1;

    private void StopWaiting()
    {
        _waitingRow = null;
        _closeWaitAt = -1;
        waitingShade?.SetActive(false);
    }

    private void Say(string text)
    {
        if (notice is { IsAlive: true })
        {
            notice.text = text;
        }
    }

    private void OnChanged(GameSettings s) => Refresh();

    private void Refresh()
    {
        var table = Settings.Bindings;
        foreach (var row in Rows)
        {
            SetCell(row.Name + KeySuffix, string.Join(" / ", KeysOf(table, row).Select(ControlNames.Of)));
            var action = table.Find(row.Action);
            var pads = row.Action == "ToRobot" ? (action?.GamepadButtons ?? []) : PadsOf(table, row);
            // A button action may also have a trigger (Fire, Stomp): shown after its buttons, kept by a rebind.
            var triggers = row.Side == 0 && action is not null ? action.GamepadAxes : [];
            SetCell(row.Name + PadSuffix, string.Join(" / ", pads.Select(ControlNames.Of).Concat(triggers.Select(ControlNames.Of))));
        }
    }

    private void SetCell(string name, string text)
    {
        if (cells.TryGetValue(name, out var t) && t.IsAlive)
        {
            t.text = text.Length == 0 ? "-" : text;
        }
    }
}

/// <summary>A cell of the controls screen: a press waits for the key or pad button to bind.</summary>
public sealed class BindingCell : Component
{
    public ControlsScreen? screen;
    public string row = "";
    public bool pad;

    public void Press() => screen?.Wait(row, pad);
}
