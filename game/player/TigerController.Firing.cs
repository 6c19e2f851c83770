using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

public sealed partial class TigerController
{
    /// <summary>Seconds between two volleys of the main or the secondary bullets while held.</summary>
    public const float BulletInterval = 0.3f;

    /// <summary>Seconds after the missile pair before the secondary bullets take over.</summary>
    public const float MissileInterval = 0.5f;

    /// <summary>Seconds a muzzle flash copy is kept.</summary>
    public const float FlashLifetime = 1f;

    private static readonly WaitForSeconds BulletWait = new(BulletInterval);
    private static readonly WaitForSeconds MissileWait = new(MissileInterval);

    /// <summary>Main bullet (with its muzzle flash).</summary>
    public Template? player_Bullet;

    /// <summary>Secondary bullet (no flash).</summary>
    public Template? player_Bullet1;

    /// <summary>Muzzle flash of the main bullet.</summary>
    public Template? bulletEffect;

    public Template? Missile;

    /// <summary>Entries 0 and 1: the two muzzles.</summary>
    public Transform?[] bullets_spawnPoints = [];

    // Every firing loop running now, so that a release ends them all and nothing else (the button lock's waits go on).
    private readonly List<SequenceHandle> _loops = new(LoopsReady);
    private readonly Routine<FireLoop> _firing;
    private bool _warnedMuzzles;
    private GunAim? _aim;

    // A thumb on each of the three fire buttons, each pressed again while held: more loops than that is rare.
    private const int LoopsReady = 6;

    /// <summary>The three loops the fire buttons start: one routine, so a press reuses a run that ended.</summary>
    private enum FireLoop
    {
        Main,
        Secondary,
        Missile,
    }

    /// <summary>How many firing loops run now.</summary>
    public int FiringLoops => _loops.Count;

    /// <summary>True: start the main-bullet loop. False: stop every firing loop.</summary>
    public void FireBullet(bool val) => StartOrStop(val, FireLoop.Main);

    /// <summary>True: start the secondary-bullet loop. False: stop every firing loop.</summary>
    public void FireBullet1(bool val) => StartOrStop(val, FireLoop.Secondary);

    /// <summary>True: fire a missile pair, then secondary bullets. False: stop every firing loop.</summary>
    public void FireMissile(bool val) => StartOrStop(val, FireLoop.Missile);

    private void StartOrStop(bool val, FireLoop loop)
    {
        if (!val)
        {
            StopFiring();
            return;
        }
        if (!isActiveAndEnabled)
        {
            return;
        }
        // A second press while a loop runs adds an independent loop; both end at the next release.
        _loops.Add(StartCoroutine(_firing.Start(loop)));
    }

    private void StopFiring()
    {
        foreach (var loop in _loops)
        {
            loop.Stop();
        }
        _loops.Clear();
    }

    /// <summary>
    /// One volley of a firing loop, then its wait. The main loop fires a bullet and a flash at each muzzle every
    /// <see cref="BulletInterval"/> seconds; the secondary loop a bullet at each; the missile loop a missile pair
    /// first, then after <see cref="MissileInterval"/> seconds the secondary bullets for as long as it stays held.
    /// </summary>
    private object? FiringStep(FireLoop loop, ref int step)
    {
        if (loop == FireLoop.Missile && step == 0)
        {
            step = 1;
            if (Muzzles(out var l, out var r))
            {
                Shoot(Missile, l, r);
            }
            return MissileWait;
        }
        if (Muzzles(out var left, out var right))
        {
            if (loop == FireLoop.Main)
            {
                Shoot(player_Bullet, left, right);
                if (bulletEffect is not null)
                {
                    Destroy(Instantiate(bulletEffect, left.Position, left.Rotation), FlashLifetime);
                    Destroy(Instantiate(bulletEffect, right.Position, right.Rotation), FlashLifetime);
                }
            }
            else
            {
                Shoot(player_Bullet1, left, right);
            }
        }
        return BulletWait;
    }

    private void Shoot(Template? template, Transform left, Transform right)
    {
        if (template is null)
        {
            return;
        }
        _aim?.TurnMuzzles(left, right);
        var first = Instantiate(template, left.Position, left.Rotation);
        var second = Instantiate(template, right.Position, right.Rotation);
        _aim?.Release(first);
        _aim?.Release(second);
    }

    private bool Muzzles(out Transform left, out Transform right)
    {
        if (bullets_spawnPoints.Length >= 2 && bullets_spawnPoints[0] is { } l && bullets_spawnPoints[1] is { } r)
        {
            left = l;
            right = r;
            return true;
        }
        if (!_warnedMuzzles)
        {
            _warnedMuzzles = true;
            Log.Warning($"'{name}' needs two muzzles to fire; its volleys are skipped");
        }
        left = right = null!;
        return false;
    }
}
