using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

public sealed partial class TigerController
{
    /// <summary>Seconds the attack buttons stay locked after a use.</summary>
    public const float LockTime = 3f;

    /// <summary>The attack buttons by their number in <see cref="LockControls"/>.</summary>
    public const int LeftButton = 0, RightButton = 1, JumpButton = 2;

    /// <summary>The power whose notice also marks the left punch as in use.</summary>
    public const int LeftPunchPower = 3;

    private static readonly string LeftUnlockKey = ProgressKeys.UnlockAnim(LeftPunchPower);
    private static readonly WaitForSeconds LockWait = new(LockTime);

    /// <summary>Button 0: the left punch; takes part in the lock only once "UnlockAnim3" reads 1.</summary>
    public Button? left;

    /// <summary>Button 1: the right punch.</summary>
    public Button? right;

    /// <summary>Button 2: the lunge.</summary>
    public Button? jumpSprite;

    /// <summary>Locks the attack buttons after button <paramref name="num"/> was used: that one turns red, the
    /// others only go dull; <see cref="LockTime"/> seconds of game time later the same call frees them again.</summary>
    public void LockControls(int num)
    {
        if (num is < LeftButton or > JumpButton)
        {
            return;
        }
        SetLocks(num, locked: true);
        var pending = new PendingLock(num, Time.time + LockTime);
        _pendingLocks.Add(pending);
        StartCoroutine(_lockWaits.Start((pending, LockWait)));
    }

    /// <summary>A lock whose wait has not ended: the button it was for and when, in game time, it ends. Two locks
    /// alike in both are interchangeable, so either may be the one a wait takes off.</summary>
    private readonly record struct PendingLock(int Index, double EndsAt);

    // The three buttons each locked once, and again after the beast comes back, fit without growing.
    private const int LocksReady = 6;
    private readonly List<PendingLock> _pendingLocks = new(LocksReady);
    private readonly Routine<(PendingLock Pending, WaitForSeconds Wait)> _lockWaits;

    /// <summary>The sequence that frees what <see cref="LockControls"/> locked with the same number. Each call
    /// has its own, so overlapping locks each end on their own time.</summary>
    private object? LockWaitStep((PendingLock Pending, WaitForSeconds Wait) lockWait, ref int step)
    {
        if (step++ == 0)
        {
            return lockWait.Wait;
        }
        _pendingLocks.Remove(lockWait.Pending);
        SetLocks(lockWait.Pending.Index, locked: false);
        return Routine.End;
    }

    /// <summary>
    /// Putting the beast away (a transformation back to the robot) stops its sequences, waits included, and its
    /// attack buttons would stay locked for good the next time it comes out. So when it comes back, each lock that
    /// was still waiting waits out what is left of its time, or ends at once if that has passed.
    /// </summary>
    protected override void OnEnable()
    {
        for (int i = 0; i < _pendingLocks.Count;)
        {
            var pending = _pendingLocks[i];
            float left = (float)(pending.EndsAt - Time.time);
            if (left <= 0f)
            {
                _pendingLocks.RemoveAt(i);
                SetLocks(pending.Index, locked: false);
            }
            else
            {
                // Rare (a switch within a lock's time), and the wait's length is its own: made here.
                StartCoroutine(_lockWaits.Start((pending, new WaitForSeconds(left))));
                i++;
            }
        }
    }

    private void SetLocks(int pressed, bool locked)
    {
        // Read at each end of the lock: the left punch joins in only while its power is in use.
        bool leftInUse = Engine.Store.GetInt(LeftUnlockKey) == 1;
        var tint = locked ? Color.Red : Color.White;
        switch (pressed)
        {
            case LeftButton:
                if (leftInUse)
                {
                    Lock(left, locked, tint);
                }
                Lock(right, locked, null);
                Lock(jumpSprite, locked, null);
                break;
            case RightButton:
                Lock(right, locked, tint);
                if (leftInUse)
                {
                    Lock(left, locked, null);
                }
                Lock(jumpSprite, locked, null);
                break;
            default:
                Lock(jumpSprite, locked, tint);
                Lock(right, locked, null);
                if (leftInUse)
                {
                    Lock(left, locked, null);
                }
                break;
        }
    }

    private static void Lock(Button? button, bool locked, Color? tint)
    {
        if (button is null)
        {
            return;
        }
        button.interactable = !locked;
        if (tint is { } colour && ImageOf(button) is { } image)
        {
            image.color = colour;
        }
    }

    /// <summary>The image a button's tint goes on: its target graphic when that is an image, else the one on its object.</summary>
    public static Image? ImageOf(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.targetGraphic as Image ?? button.GetComponent<Image>();
    }
}
