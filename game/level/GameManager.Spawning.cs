using Ironshift.Game.Player;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

public sealed partial class GameManager
{
    /// <summary>Spawn point indices taken by the first wave; all 0 at start, which keeps point 0 out of the wave.</summary>
    public int[] randomPoints = [];

    /// <summary>Size of the first wave, and the cap on <see cref="num"/> below which a respawn happens.</summary>
    public int alwaysActiveEnemies;

    /// <summary>Kept with the spawner's settings; nothing reads it.</summary>
    public int spawnEnemyQty;

    /// <summary>Templates in use: copies are drawn from <see cref="enemies"/> entries 0 .. enemyCounter − 1.</summary>
    public int enemyCounter;

    private int randomEnemy;

    /// <summary>Parent of the spawn points; the robot shooters patrol the same points.</summary>
    public Transform? spawnPoints;

    /// <summary>The copies of the first wave, one slot each.</summary>
    public Transform?[] spawnedEnemy = [];

    public Template?[] enemies = [];

    /// <summary>Living enemies as the enemy kinds count them; the spawner only compares it with the cap.</summary>
    public int num;

    private bool spawnOnce = true;
    private int spawnCounter;

    /// <summary>True after a respawn step has run; the respawn sequence clears it right before asking for one.</summary>
    public bool spOnce;

    private void PrepareSpawner()
    {
        int slots = Math.Max(0, alwaysActiveEnemies);
        randomPoints = new int[slots];
        spawnedEnemy = new Transform?[slots];
    }

    /// <summary>Places the first wave at distinct spawn points; reached only as the delayed call "SpawnEnemy".</summary>
    public void SpawnEnemy()
    {
        if (spawnOnce)
        {
            spawnOnce = false;
        }
        else
        {
            alwaysActiveEnemies = 1;
        }
        int pointCount = spawnPoints?.ChildCount ?? 0;
        int wanted = Math.Min(alwaysActiveEnemies, randomPoints.Length);
        int i = 0;
        while (i < wanted)
        {
            // The draw skips the last point and every taken one; a scene with too few points would draw for ever,
            // so stop when no free point is left and place what fits.
            if (FreeWavePoints(pointCount) == 0)
            {
                Log.Warning($"First wave: placed {i} of {wanted} enemies; '{spawnPoints?.Name ?? "spawnPoints"}' has {pointCount} spawn points, the wave needs {wanted + 2}");
                return;
            }
            int p = Random.Range(0, pointCount - 1);
            if (!CheckSpawnRand(p))
            {
                continue;
            }
            randomPoints[i] = p;
            spawnedEnemy[i] = Place(randomEnemy, p);
            randomEnemy = Random.Range(0, enemyCounter);
            i++;
        }
    }

    /// <summary>False when <paramref name="randspawn"/> is already one of <see cref="randomPoints"/>.</summary>
    public bool CheckSpawnRand(int randspawn)
    {
        foreach (int taken in randomPoints)
        {
            if (taken == randspawn)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Places one replacement at <paramref name="spawnValue"/>, or at the rolling counter for index 0.</summary>
    public void SpawnEnemyOnce(int spawnValue)
    {
        if (!spOnce)
        {
            if (spawnValue != 0)
            {
                spawnCounter = spawnValue;
            }
            randomEnemy = Random.Range(0, enemyCounter);
            if (num < alwaysActiveEnemies)
            {
                int pointCount = spawnPoints?.ChildCount ?? 0;
                // After a replacement at the last point the counter points past the end: go round to point 0.
                if (spawnCounter < 0 || spawnCounter >= pointCount)
                {
                    spawnCounter = 0;
                }
                var copy = Place(randomEnemy, spawnCounter);
                // With more templates than first-wave slots there is no slot to record in; the copy still has its index.
                if ((uint)randomEnemy < (uint)spawnedEnemy.Length)
                {
                    spawnedEnemy[randomEnemy] = copy;
                }
                spawnCounter++;
            }
        }
        spOnce = true;
    }

    /// <summary>Makes the enemies of the level ready in the scene's pool, one more of each kind than the first wave
    /// may hold, so neither the wave nor a respawn builds an enemy mid-fight: a dead enemy goes back to the pool and its
    /// replacement is the copy there that has waited longest, never the one that just fell.</summary>
    private void PrepareEnemies()
    {
        // The forms not yet in play fire their first shots from a reserve made now, too.
        ShotReserve.PrepareForms(robotPlayer, crocPlayer, carPlayer);
        var pool = TemplatePool.Of(gameObject.Scene);
        int copies = Math.Max(0, alwaysActiveEnemies) + 1;
        for (int i = 0; i < Math.Min(enemyCounter, enemies.Length); i++)
        {
            if (enemies[i] is { Reusable: true } template)
            {
                pool.Prepare(template, copies);
            }
        }
        // The beast, the car, their controls and the switch animations wake for the first time at the first switch
        // into them: what they would make then (shapes, animation buffers, handlers looked up by name) is made now.
        Engine.PrepareForPlay(gameObject.Scene);
    }

    /// <summary>How many spawn points the first-wave draw can still pick.</summary>
    private int FreeWavePoints(int pointCount)
    {
        int free = 0;
        for (int p = 0; p <= pointCount - 2; p++)
        {
            if (CheckSpawnRand(p))
            {
                free++;
            }
        }
        return free;
    }

    private Transform? Place(int templateIndex, int point)
    {
        if (spawnPoints is null || (uint)point >= (uint)spawnPoints.ChildCount)
        {
            return null;
        }
        var template = (uint)templateIndex < (uint)enemies.Length ? enemies[templateIndex] : null;
        if (template is null)
        {
            Log.Warning($"No enemy template {templateIndex} in '{name}'.enemies; nothing spawned at point {point}");
            return null;
        }
        var at = spawnPoints.GetChild(point);
        var copy = Instantiate(template, at.Position, at.Rotation);
        (copy.GetComponent<SpawnLocation>() ?? copy.GetComponentInChildren<SpawnLocation>(includeInactive: true))?.SetIndex(point);
        return copy.Transform;
    }
}
