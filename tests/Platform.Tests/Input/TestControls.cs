using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

/// <summary>A small controls table of the usual shape (two movement axes, a fire button with its HUD button, pause and
/// resume on Escape), so the input layer's tests need no game.</summary>
internal static class TestControls
{
    public static InputBindings Create()
    {
        var b = new InputBindings();
        b.SetAxis("Horizontal", [Key.A, Key.Left], [Key.D, Key.Right], [GamepadAxis.LeftX],
            [GamepadButton.DPadLeft], [GamepadButton.DPadRight]);
        b.SetAxis("Vertical", [Key.S, Key.Down], [Key.W, Key.Up], [GamepadAxis.LeftY],
            [GamepadButton.DPadDown], [GamepadButton.DPadUp]);
        b.SetButton("Fire", [Key.Space], [GamepadButton.South], [GamepadAxis.RightTrigger], ["Fire"]);
        b.SetButton("Pause", [Key.Escape], [GamepadButton.Start], uiButtons: ["Pause", "Resume"]);
        return b;
    }
}
