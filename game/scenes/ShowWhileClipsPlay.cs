using Ironshift.Game.Level;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Keeps the skip button's holder shown only while the tutorial clips play. The UI shows the skip button itself in
/// every level once the clips were watched; held here, it can be pressed only during level 0's clips, where a skip
/// means something, and never restarts the story of a level already running.
/// </summary>
internal sealed class ShowWhileClipsPlay : Component
{
    public UIManager? ui;
    public GameObject? target;

    protected override void LateUpdate() => target?.SetActive(ui is { IsAlive: true, ClipsPlaying: true });
}
