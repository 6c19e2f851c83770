using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

/// <summary>
/// Keeps a power button shut until its saved key reads 1, then opens it once and goes to sleep. The beast's left
/// punch needs it: the key that marks that power in use is written in the same step that shows the beast, so the
/// gate looks on every frame while the control set is shown rather than only when it appears.
/// </summary>
public sealed class UnlockGate : Component
{
    /// <summary>The button to open.</summary>
    public Button? button;

    /// <summary>The saved-progress key that opens it when it reads 1.</summary>
    public string key = "";

    /// <summary>True once the button was opened.</summary>
    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        if (button is null || key.Length == 0)
        {
            Log.Warning($"'{name}' has no button or key to gate; the gate does nothing");
            enabled = false;
            return;
        }
        // Shut from the start, whatever the scene set, so the button cannot be pressed before its power is in use.
        if (Engine.Store.GetInt(key) != 1)
        {
            button.interactable = false;
        }
    }

    protected override void Update()
    {
        if (button is null || Engine.Store.GetInt(key) != 1)
        {
            return;
        }
        button.interactable = true;
        IsOpen = true;
        // Opened once: from here the button belongs to whoever locks and frees it.
        enabled = false;
    }
}
