using System.Collections;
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

    protected override void Start() => StartCoroutine(IdleRandomAnimation());

    protected override void OnReuse() => random = 0;

    /// <summary>Stops the robot shooter's walking; called by a clip.</summary>
    public void DisableThings() => GetComponent<EnemyRobotShooter>()?.DisableAgent();

    private IEnumerator IdleRandomAnimation()
    {
        // One long-lived loop rather than a new sequence per run: the same order of steps, without the garbage.
        while (true)
        {
            if (animator is null)
            {
                yield break;
            }
            int i = (int)animator.GetFloat(IdleFloat);
            while (i != random)
            {
                float idle = animator.GetFloat(IdleFloat);
                animator.SetFloat(IdleFloat, i < random ? idle + BlendStep : idle - BlendStep);
                yield return null;
                i = (int)animator.GetFloat(IdleFloat);
            }
            yield return Hold;
            random = Random.Range(0, maxIdleAnim);
        }
    }
}
