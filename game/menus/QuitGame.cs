using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

/// <summary>Ends the run cleanly from a button: the main menu's Quit (after its Yes) and the pause panel's "Quit to desktop".</summary>
public sealed class QuitGame : Component
{
    public void Quit() => Engine.Services.RequestQuit("the player quit from the menu");
}
