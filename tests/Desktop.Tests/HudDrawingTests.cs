using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Tests;

/// <summary>The HUD's icons are drawn only over the part of their sprites that can show: leaving their clear margins
/// out must never change a pixel of the picture.</summary>
[Collection(WindowCollection.Name)]
public class HudDrawingTests(WindowFixture fixture)
{
    [WindowFact]
    public void TheHudInALevel_LooksTheSame_WithTheIconsClearMarginsLeftOut()
    {
        var window = fixture.Window;
        var engine = WindowLevel.Play(window, level: 1, seed: 4, frames: 40);
        WindowLevel.HoldStill(window, engine);
        var trimmed = Shot.Take(window, engine, "hud-icons-trimmed", frames: 3);
        float leftOut = window.Ui.ClearPixelsLeftOut;
        Shot whole;
        window.Ui.TrimsClearMargins = false;
        try
        {
            whole = Shot.Take(window, engine, "hud-icons-whole", frames: 3);
            Assert.Equal(0f, window.Ui.ClearPixelsLeftOut);
        }
        finally
        {
            window.Ui.TrimsClearMargins = true;
        }

        // The padlocks over the powers not yet unlocked and the form buttons stand in squares with room round them.
        Assert.True(leftOut > 5000f, $"the icons' clear margins should be left out, {leftOut:0} pixels were");
        var (worst, at, over) = trimmed.Stray(whole, tolerance: 0);
        Assert.True(over == 0, $"{over} pixels changed when the icons' clear margins were left out, the worst by {worst}/255 at {at}");
        // The HUD is there to compare: the fire button's ring and the form buttons' icons drew over the street.
        Assert.True(UISystem.Of(engine.ActiveScene).BuildDrawList().Count > 20, "the HUD should be up");
    }
}
