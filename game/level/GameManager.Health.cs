using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

public sealed partial class GameManager
{
    /// <summary>Seconds the hit warning stays after a hit (the first of a series decides).</summary>
    public const float WarningTime = 2f;

    /// <summary>Seconds between the death and the loss panel.</summary>
    public const float LoseDelayTime = 2.5f;

    /// <summary>Seconds the robot's explosion lives.</summary>
    public const float BlastLifetime = 2f;

    /// <summary>Trigger of the robot's death animation.</summary>
    public const string DeathTrigger = "Death";

    /// <summary>The player's single damage entry point: every hitter that hurts the player calls it.</summary>
    public void ReducePlayerHealth(float damage)
    {
        // Each hit schedules its own hide and none is moved, so a series of hits hides the warning 2 s after the first.
        Invoke(nameof(StopWarning), WarningTime);
        // Health stops at empty: a killing blow bigger than what was left reads 0, never a negative amount.
        playerHealth = MathF.Max(0f, playerHealth - damage);
        warning?.gameObject.SetActive(true);
        if (HealthSlider is not null)
        {
            HealthSlider.value = playerHealth;
        }
        if (playerHealth <= 0f && deadOnce)
        {
            Die();
        }
    }

    /// <summary>Hides the hit warning; reached only as the delayed call "StopWarning".</summary>
    public void StopWarning() => warning?.gameObject.SetActive(false);

    // Game time at which the death's loss falls due; the win that falls due in the same frame gives way to it.
    private double _lossDue = double.PositiveInfinity;

    /// <summary>True when the player has died and the loss is due at or before <paramref name="now"/>.</summary>
    internal bool LossDueBy(double now) => gameOver && _lossDue <= now;

    private void Die()
    {
        deadOnce = false;
        gameOver = true;
        var form = activePlayer;
        // Only the robot has a death animation and leaves an explosion; the beast and the car just stop.
        if (form is not null && form == robotPlayer)
        {
            (form.GetComponent<Animator>() ?? form.GetComponentInChildren<Animator>())?.SetTrigger(DeathTrigger);
            if (blast is not null)
            {
                var copy = Instantiate(blast, form.Transform.Position, form.Transform.Rotation);
                Destroy(copy, BlastLifetime);
            }
        }
        var ui = UIManager.instance;
        if (ui is not null)
        {
            SetEntryActive(ui.Controls, UIManager.RobotControls, false);
            SetEntryActive(ui.Controls, UIManager.BeastControls, false);
            _lossDue = Time.time + LoseDelayTime;
            ui.Invoke(nameof(UIManager.LoseDelay), LoseDelayTime);
        }
    }
}
