using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Actors;

/// <summary>
/// Keeps a standing robot alive-looking: it blends its float "Idle" towards a randomly drawn idle animation,
/// 0.01 a frame, and holds each one 8 seconds. On the robot shooter it is also the holder of the animation
/// controller that the shooter and its health drive.
/// </summary>
public sealed class EnemyRobotMover : Component
{
    public const string IdleFloat = "Idle";

    /// <summary>Change of "Idle" per frame while blending (so the blend time follows the frame rate).</summary>
    public const float BlendStep = 0.01f;

    /// <summary>Seconds each idle animation is held.</summary>
    public const float HoldTime = 8f;

    private static readonly WaitForSeconds Hold = new(HoldTime);

    /// <summary>The robot's controller; its float "Idle" picks the idle animation (0, 1, 2, ...).</summary>
    public Animator? animator;

    /// <summary>Idle animations to choose from: targets are drawn from 0 to maxIdleAnim − 1.</summary>
    public int maxIdleAnim;

    private int random;

    /// <summary>The idle animation the blend is heading for.</summary>
    public int TargetIdle => random;

    // One long-lived loop for the robot's life, a run of a routine made with it: a robot that comes back from the
    // pool starts it again without a new iterator.
    private readonly Routine<bool> _idle;

    // Where the loop resumes: the top of a round, the next frame of a blend, or the end of a hold.
    private const int RoundTop = 0, Blending = 1, Held = 2;

    public EnemyRobotMover()
    {
        _idle = new Routine<bool>(IdleStep);
    }

    protected override void Start() => StartCoroutine(_idle.Start(false));

    protected override void OnReuse() => random = 0;

    /// <summary>Stops the robot shooter's walking; called by a clip.</summary>
    public void DisableThings() => GetComponent<EnemyRobotShooter>()?.DisableAgent();

    /// <summary>
    /// A round of the idle loop: blend "Idle" a step a frame towards the drawn animation until it reads as that one,
    /// hold it <see cref="HoldTime"/> seconds, draw the next and go round again. Ends if the robot has no animator.
    /// </summary>
    private object? IdleStep(bool _, ref int step)
    {
        if (step == Held)
        {
            random = Random.Range(0, maxIdleAnim);
            step = RoundTop;
        }
        if (animator is null)
        {
            return Routine.End;
        }
        int i = (int)animator.GetFloat(IdleFloat);
        if (i != random)
        {
            float idle = animator.GetFloat(IdleFloat);
            animator.SetFloat(IdleFloat, i < random ? idle + BlendStep : idle - BlendStep);
            step = Blending;
            return null;
        }
        step = Held;
        return Hold;
    }
}
