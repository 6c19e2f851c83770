using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

/// <summary>A small controls table of the usual shape (two movement axes, a fire button with its HUD button, pause and
/// resume on Escape), written in the table's text form, so the input layer's tests need no game.</summary>
internal static class TestControls
{
    public static InputBindings Create() => InputBindings.Parse("""
        Horizontal axis -key:A -key:Left key:D key:Right axis:LeftX -pad:DPadLeft pad:DPadRight
        Vertical axis -key:S -key:Down key:W key:Up axis:LeftY -pad:DPadDown pad:DPadUp
        Fire button key:Space pad:South axis:RightTrigger ui:Fire
        Pause button key:Escape pad:Start ui:Pause ui:Resume
        """);
}
