using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// Makes the pooled copies of a form's shots and flashes ready as the form comes into play, the way the enemies'
/// guns do, so the player's first shot of a level builds a dozen objects at no moment of the fight.
/// </summary>
internal static class ShotReserve
{
    /// <summary>Makes the shots of every form of the player ready, those switched off too: a form that has not been
    /// in play yet would otherwise make its reserve at the first switch into it, in the middle of the fight.</summary>
    public static void PrepareForms(params ReadOnlySpan<GameObject?> forms)
    {
        var shooters = new List<IShotReserve>();
        foreach (var form in forms)
        {
            if (form is null)
            {
                continue;
            }
            form.GetComponentsInChildren(shooters, includeInactive: true);
            foreach (var shooter in shooters)
            {
                shooter.PrepareShots();
            }
        }
    }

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

/// <summary>A form's gun controller whose shots <see cref="ShotReserve"/> can make ready before the form comes into play.</summary>
internal interface IShotReserve
{
    void PrepareShots();
}
