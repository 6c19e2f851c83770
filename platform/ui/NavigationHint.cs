using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>What a widget is to keyboard and pad navigation, besides an ordinary stop of the focus.</summary>
[Flags]
public enum FocusRoles
{
    None = 0,

    /// <summary>Takes the focus first when its screen or dialog opens (the safe or usual choice).</summary>
    Default = 1,

    /// <summary>Esc and the pad's East button press it: it closes its dialog or goes back a screen.</summary>
    Back = 2,

    /// <summary>A cut-scene's Skip or OK: Esc, Space, Enter, the pad's South button or a click anywhere press it while it shows.</summary>
    Skip = 4,
}

/// <summary>Gives a button its <see cref="FocusRoles"/>. Scene data; read by <see cref="FocusNavigator"/>.</summary>
public sealed class NavigationHint : Component
{
    public FocusRoles roles;
}
