using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

/// <summary>
/// The small badge in a corner of an on-screen button that names the key or pad button bound to it, following the
/// device the player used last (the keyboard's name while a pointer is in use). Hidden when nothing is bound.
/// </summary>
public sealed class PromptGlyph : Component
{
    /// <summary>The bound UI button's name; the object's own when empty.</summary>
    public string button = "";
    public Text? label;
    public GameObject? badge;

    private InputDevice _device = (InputDevice)(-1);
    private InputBindings? _table;
    private int _version = -1;

    /// <summary>What the badge says now, or null when it is hidden.</summary>
    public string? Shown { get; private set; }

    // The names it can show are made with the level (they are kept once made), not at its form's first switch.
    protected override void OnPrepareForPlay()
    {
        var bindings = InputSystem.Of(Engine).Bindings;
        string name = button.Length > 0 ? button : gameObject.Name;
        ControlNames.PromptFor(bindings, name, InputDevice.Pointer);
        ControlNames.PromptFor(bindings, name, InputDevice.Gamepad);
    }

    protected override void LateUpdate()
    {
        var input = InputSystem.Of(Engine);
        var device = FocusNavigator.Of(Engine)?.LastDevice ?? InputDevice.Pointer;
        if (device == _device && ReferenceEquals(input.Bindings, _table) && input.Bindings.Version == _version)
        {
            return;
        }
        _device = device;
        _table = input.Bindings;
        _version = input.Bindings.Version;
        Shown = ControlNames.PromptFor(input.Bindings, button.Length > 0 ? button : gameObject.Name, device);
        label?.text = Shown ?? "";
        badge?.SetActive(Shown is not null);
    }
}
