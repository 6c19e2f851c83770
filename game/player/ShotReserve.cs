using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// Makes the pooled copies of a form's shots and flashes ready as the form comes into play, the way the enemies'
/// guns do, so the player's first shot of a level builds a dozen objects at no moment of the fight.
/// </summary>
internal static class ShotReserve
{
    public static void Prepare(GameObject owner, params ReadOnlySpan<Template?> templates)
    {
        var pool = TemplatePool.Of(owner.Scene);
        foreach (var template in templates)
        {
            // Only reusable templates come from the pool; a copy made of any other would only wait in it.
            if (template is { Reusable: true })
            {
                pool.Prepare(template);
            }
        }
    }
}
