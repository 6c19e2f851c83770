using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>Lets buttons show and hide a panel by operation name (a confirmation before something that cannot be undone).</summary>
internal sealed class PanelToggle : Component
{
    public GameObject? target;

    public void Show() => target?.SetActive(true);

    public void Hide() => target?.SetActive(false);
}
