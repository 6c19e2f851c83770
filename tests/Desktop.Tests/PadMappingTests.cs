using Ironshift.Platform.Input;
using RlButton = Raylib_cs.GamepadButton;

namespace Ironshift.Desktop.Tests;

/// <summary>Each named pad button reads its own raylib button, laid out as raylib's mapping database lays out every pad.</summary>
public class PadMappingTests
{
    [Fact]
    public void EveryNamedButton_ReadsItsOwnRaylibButton_ByPosition()
    {
        var all = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Count).ToList();
        var mapped = all.Select(DesktopInput.ToRaylib).ToList();
        Assert.DoesNotContain(RlButton.Unknown, mapped);
        Assert.Equal(all.Count, mapped.Distinct().Count());
        Assert.Equal(RlButton.RightFaceDown, DesktopInput.ToRaylib(GamepadButton.South));
        Assert.Equal(RlButton.RightFaceRight, DesktopInput.ToRaylib(GamepadButton.East));
        Assert.Equal(RlButton.MiddleRight, DesktopInput.ToRaylib(GamepadButton.Start));
        Assert.Equal(RlButton.LeftFaceUp, DesktopInput.ToRaylib(GamepadButton.DPadUp));
    }
}
