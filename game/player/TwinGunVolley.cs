using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// The volley of the forms with two guns side by side, the robot's and the car's: a bullet from each muzzle, then a
/// flash at each. A form built without both muzzles fires nothing and says so once, instead of once a shot.
/// </summary>
internal sealed class TwinGunVolley
{
    private bool _warned;

    /// <summary>Fires one volley of <paramref name="bullet"/> from <paramref name="muzzles"/> 0 and 1, leaving
    /// <paramref name="flash"/> at each for <paramref name="flashLifetime"/> seconds; with <paramref name="aim"/> the
    /// muzzles first turn onto what the player aims at and the bullets leave the form clear of it.</summary>
    public void Fire(Component shooter, Transform?[] muzzles, Template? bullet, Template? flash, float flashLifetime, GunAim? aim = null)
    {
        if (muzzles.Length < 2 || muzzles[0] is not { } left || muzzles[1] is not { } right)
        {
            if (!_warned)
            {
                _warned = true;
                shooter.Log.Warning($"'{shooter.name}' needs two muzzles to fire; the volley is skipped");
            }
            return;
        }
        aim?.TurnMuzzles(left, right);
        if (bullet is not null)
        {
            var first = shooter.Instantiate(bullet, left.Position, left.Rotation);
            var second = shooter.Instantiate(bullet, right.Position, right.Rotation);
            aim?.Release(first);
            aim?.Release(second);
        }
        if (flash is not null)
        {
            shooter.Destroy(shooter.Instantiate(flash, left.Position, left.Rotation), flashLifetime);
            shooter.Destroy(shooter.Instantiate(flash, right.Position, right.Rotation), flashLifetime);
        }
    }
}
