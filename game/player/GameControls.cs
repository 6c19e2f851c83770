using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Game.Player;

/// <summary>
/// The game's controls: which keys, pad buttons and sticks drive which of the game's actions, and which named HUD
/// buttons they press. The input layer knows only the table's shape; the rows are the game's. A player's own table
/// (a file read by <see cref="InputBindings.LoadFile"/>) replaces this one after <see cref="Install"/>.
/// </summary>
public static class GameControls
{
    /// <summary>
    /// The game's default table: WASD, the arrows and the left stick move; Space, pad South or the right trigger fire;
    /// F or E, or pad West, fire missiles; Escape or Start pause; 1, 2, 3 (pad North, East) transform; Z, X, C, V
    /// (shoulders, left trigger, left stick click) use the melee powers.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.SetAxis("Horizontal", [Key.A, Key.Left], [Key.D, Key.Right], [GamepadAxis.LeftX],
            [GamepadButton.DPadLeft], [GamepadButton.DPadRight]);
        b.SetAxis("Vertical", [Key.S, Key.Down], [Key.W, Key.Up], [GamepadAxis.LeftY],
            [GamepadButton.DPadDown], [GamepadButton.DPadUp]);
        b.SetButton("Fire", [Key.Space], [GamepadButton.South], [GamepadAxis.RightTrigger], ["Fire"]);
        // The croc reads its bullets under this name; the same keys as Fire, so it needs no UI button of its own.
        b.SetButton("FireBullets", [Key.Space], [GamepadButton.South], [GamepadAxis.RightTrigger]);
        b.SetButton("FireMissile", [Key.F, Key.E], [GamepadButton.West], uiButtons: ["FireMissile"]);
        // Escape resumes too: while paused the pause button is hidden and the resume button shows.
        b.SetButton("Pause", [Key.Escape], [GamepadButton.Start], uiButtons: ["Pause", "Resume"]);
        b.SetButton("ToBeast", [Key.D1], [GamepadButton.North], uiButtons: ["ToBeast"]);
        b.SetButton("ToCar", [Key.D2], [GamepadButton.East], uiButtons: ["ToCar"]);
        // The pad button that made the form takes it back: only the buttons of the form in play are shown.
        b.SetButton("ToRobot", [Key.D3], [GamepadButton.North, GamepadButton.East], uiButtons: ["ToRobot"]);
        b.SetButton("Whack", [Key.Z], [GamepadButton.LeftShoulder], uiButtons: ["Whack"]);
        b.SetButton("Kick", [Key.X], [GamepadButton.RightShoulder], uiButtons: ["Kick"]);
        b.SetButton("Stomp", [Key.C], gamepadAxes: [GamepadAxis.LeftTrigger], uiButtons: ["Stomp"]);
        b.SetButton("Crouching", [Key.V], [GamepadButton.LeftStick], uiButtons: ["Crouching"]);
        return b;
    }

    /// <summary>Gives <paramref name="engine"/>'s input layer the game's default table (the game's scenes are registered with it).</summary>
    public static InputSystem Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = InputSystem.Of(engine);
        input.Bindings = CreateDefault();
        return input;
    }
}
