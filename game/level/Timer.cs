using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>
/// The level countdown. Started by the level controller with the level's time limit; its bar shows the time
/// left; the level is lost in the first frame in which the time left is below zero. It runs on game time, so
/// the pause and the result screens stop it.
/// </summary>
public sealed class Timer : Component
{
    public const float InitialTimeLeft = 1000f;
    private const float SecondsPerMinute = 60f;
    private const float LastSecond = 59f;

    /// <summary>Seconds left.</summary>
    public float timeLeft = InitialTimeLeft;

    /// <summary>While true the timer does nothing.</summary>
    public bool stop = true;

    /// <summary>Time bar: maximum the level's limit, value the time left.</summary>
    public Slider? timeSlider;

    private float minutes;
    private float seconds;
    private float totalTime;

    /// <summary>Whole minutes left, rounded down; negative once the time has run out (before the stop resets it).</summary>
    internal float Minutes => minutes;

    /// <summary>Whole seconds within the minute, at most 59.</summary>
    internal float Seconds => seconds;

    /// <summary>The limit given to the last <see cref="StartTimer"/>.</summary>
    internal float TotalTime => totalTime;

    /// <summary>Restarts the countdown from <paramref name="from"/> seconds.</summary>
    public void StartTimer(float from)
    {
        stop = false;
        timeLeft = from;
        totalTime = from;
        if (timeSlider is not null)
        {
            timeSlider.maxValue = from;
        }
    }

    protected override void Update()
    {
        if (stop)
        {
            return;
        }
        timeLeft -= Time.deltaTime;
        minutes = MathF.Floor(timeLeft / SecondsPerMinute);
        seconds = MathF.Min(MathF.Floor(timeLeft % SecondsPerMinute), LastSecond);
        // The sign of the minutes catches the time-out: floor of a negative time is -1 or less, never -0.
        if (minutes < 0f)
        {
            minutes = 0f;
            seconds = 0f;
            stop = true;
            UIManager.instance?.GameOverUI(false);
        }
        if (timeSlider is not null)
        {
            timeSlider.value = timeLeft;
        }
    }
}
