using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Settings;

/// <summary>
/// Shows or hides the on-screen touch controls under its object as the settings say: always, never, or (auto) after a
/// touch or a click and not while a keyboard or pad is in use. Hidden controls still take a touch, which shows them.
/// </summary>
public sealed class TouchControlsFader : Component
{
    private CanvasGroup? _group;
    private PlayerSettings? _settings;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        _settings ??= PlayerSettings.Of(Engine);
        if (_group is not null)
        {
            _group.alpha = _settings.TouchControlsVisible ? 1f : 0f;
        }
    }
}
