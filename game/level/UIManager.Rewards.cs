using System.Globalization;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

public sealed partial class UIManager
{
    /// <summary>Seconds the reward text stays after a reward (the first of a series decides).</summary>
    public const float RewardTextTime = 1.5f;

    /// <summary>Seconds between the reward that reaches the goal and the win panel.</summary>
    public const float WinDelayTime = 3.5f;

    /// <summary>Seconds after a level start at which the new-power notices are hidden.</summary>
    public const float UnlockNoticeTime = 10f;

    /// <summary>The level whose win shows no next-level button.</summary>
    public const int LastLevel = GameManager.LastLevel;

    private bool _resultShown;

    /// <summary>The result panels' own lines: why the level ended, and the points earned against the goal.</summary>
    public Text? loseReasonText, losePointsText, winPointsText;

    /// <summary>What the loss panel says when the player was destroyed, and when the time ran out.</summary>
    public const string DestroyedReason = "DESTROYED", TimeUpReason = "TIME UP";

    /// <summary>A destroyed enemy placed by the spawner reports its points and its spawn point, where a
    /// replacement appears 7 seconds later.</summary>
    public void AddToReward(int enemyPoints, int spawnvalue)
    {
        Reward(enemyPoints);
        StartCoroutine(_respawns.Start(spawnvalue));
        ScheduleWinIfReached();
    }

    /// <summary>A destroyed traffic car or a hit civilian reports its points; nothing replaces it.</summary>
    public void AddToReward(int enemyPoints)
    {
        Reward(enemyPoints);
        ScheduleWinIfReached();
    }

    private void Reward(int enemyPoints)
    {
        currentPoints += enemyPoints;
        ShowLevelPoints();
        count++;
        if (inGameRewardTxt is not null)
        {
            var text = inGameRewardTxt.GetComponent<Text>() ?? inGameRewardTxt.GetComponentInChildren<Text>(includeInactive: true);
            if (text is not null)
            {
                text.text = RewardText(enemyPoints);
            }
            if (!inGameRewardTxt.ActiveInHierarchy)
            {
                inGameRewardTxt.SetActive(true);
            }
        }
        // Every reward schedules its own hide; none is moved, so the text goes 1.5 s after the first of a series.
        Invoke(nameof(DisableReawrdTxt), RewardTextTime);
    }

    // A level rewards a handful of different amounts, so each text is made once, not at every kill.
    private readonly Dictionary<int, string> _rewardTexts = [];

    private string RewardText(int points)
    {
        if (!_rewardTexts.TryGetValue(points, out var text))
        {
            text = "+ " + points.ToString(CultureInfo.InvariantCulture);
            _rewardTexts[points] = text;
        }
        return text;
    }

    private void ScheduleWinIfReached()
    {
        // Before the level has started (level 0's tutorial) there is no goal yet to reach.
        var stats = GameManager.instance?.levelStats;
        if (stats is not null && currentPoints >= stats.pointsToWin)
        {
            Invoke(nameof(WinDelay), WinDelayTime);
        }
    }

    /// <summary>Refreshes the level points, experience and power bars and the points texts.</summary>
    public void ShowLevelPoints()
    {
        var store = Engine.Store;
        if (levelPoints is not null)
        {
            levelPoints.value = currentPoints;
        }
        if (XP is not null)
        {
            XP.value = store.GetInt(ProgressKeys.LevelPoints);
        }
        if (powerBar is not null)
        {
            powerBar.value = store.GetInt(ProgressKeys.RoboStrength);
        }
        // Each number is written out only when it changed: a reward changes the points, hardly ever the goal.
        if (gainedPTS is not null && (currentPoints != _shownPoints || gainedPTS.text.Length == 0))
        {
            _shownPoints = currentPoints;
            gainedPTS.text = NumberTexts.Of(currentPoints);
        }
        var stats = GameManager.instance?.levelStats;
        if (totalPTS is not null && stats is not null && (stats.pointsToWin != _shownGoal || totalPTS.text.Length == 0))
        {
            _shownGoal = stats.pointsToWin;
            totalPTS.text = NumberTexts.Of(stats.pointsToWin);
        }
    }

    private int _shownPoints = int.MinValue;
    private int _shownGoal = int.MinValue;

    /// <summary>Hides the reward text; reached as the delayed call "DisableReawrdTxt".</summary>
    public void DisableReawrdTxt() => inGameRewardTxt?.SetActive(false);

    /// <summary>Shows the win; reached as the delayed call "WinDelay".</summary>
    public void WinDelay()
    {
        // A player who died just as the goal was reached has a loss falling due in this very frame, after this
        // call; dying before the win settled is a loss, so leave the result to it.
        if (GameManager.instance is { gameOver: true } gm && gm.LossDueBy(Time.time))
        {
            return;
        }
        GameOverUI(true);
    }

    /// <summary>Shows the loss; reached as the delayed call "LoseDelay", scheduled at the player's death.</summary>
    public void LoseDelay() => GameOverUI(false);

    /// <summary>Shows the result (true: a win), stores the progress of a win and freezes game time.</summary>
    public void GameOverUI(bool result)
    {
        // Freezing game time keeps later results from running, except those due in the same frame: the first one settles.
        if (_resultShown)
        {
            return;
        }
        _resultShown = true;
        StopAllAudios();
        var store = Engine.Store;
        var audio = GameManager.instance?.myAudio;
        ShowResultLines(result);
        if (result)
        {
            if (winAud is not null)
            {
                audio?.PlayOneShot(winAud);
            }
            WinDialouge?.SetActive(true);
            // The win's points and the level it opens are stored together or not at all.
            using (store.BeginTransaction())
            {
                store.SetInt(ProgressKeys.LevelPoints, store.GetInt(ProgressKeys.LevelPoints) + currentPoints);
                if (store.GetInt(ProgressKeys.CurrentLevel) == LastLevel)
                {
                    Next?.SetActive(false);
                }
                else
                {
                    UnlockLevel();
                }
            }
        }
        else
        {
            if (loseAud is not null)
            {
                audio?.PlayOneShot(loseAud);
            }
            LoseDialouge?.SetActive(true);
        }
        Time.timeScale = 0f;
    }

    /// <summary>The result panel's lines. A loss with the player alive is the timer's: the death is the only other loss.</summary>
    private void ShowResultLines(bool win)
    {
        int goal = GameManager.instance?.levelStats?.pointsToWin ?? 0;
        string points = $"POINTS {currentPoints.ToString(CultureInfo.InvariantCulture)} / {goal.ToString(CultureInfo.InvariantCulture)}";
        if (win)
        {
            winPointsText?.text = points;
            return;
        }
        loseReasonText?.text = GameManager.instance is { gameOver: true } ? DestroyedReason : TimeUpReason;
        losePointsText?.text = points;
    }

    /// <summary>Opens the next level when the won level was the highest one open.</summary>
    public void UnlockLevel()
    {
        var store = Engine.Store;
        int unlocked = store.GetInt(ProgressKeys.UnlockedLevels);
        if (store.GetInt(ProgressKeys.CurrentLevel) == unlocked)
        {
            store.SetInt(ProgressKeys.UnlockedLevels, unlocked + 1);
        }
    }

    /// <summary>The power unlock rule: at most one power per level start, the first matching line applies.</summary>
    public void UnlockPowers()
    {
        var store = Engine.Store;
        int level = store.GetInt(ProgressKeys.CurrentLevel);
        int power = level switch
        {
            2 when IsLocked(store, 0) => 0,
            7 when IsLocked(store, 1) => 1,
            >= 6 and <= 8 when IsLocked(store, 2) => 2,
            >= 9 when IsLocked(store, 3) => 3,
            _ => -1,
        };
        if (power < 0)
        {
            return;
        }
        using (store.BeginTransaction())
        {
            store.SetInt(ProgressKeys.RobPower(power), 1);
            store.SetInt(ProgressKeys.RoboStrength, store.GetInt(ProgressKeys.RoboStrength) + 1);
        }
    }

    private static bool IsLocked(IKeyValueStore store, int power) => store.GetInt(ProgressKeys.RobPower(power)) == 0;

    /// <summary>Applies the unlock rule, then makes each unlocked power button pressable and draws the lock over the others.</summary>
    public void CheckPowers()
    {
        UnlockPowers();
        var store = Engine.Store;
        for (int i = 0; i < powerButtons.Length; i++)
        {
            var button = powerButtons[i];
            if (button is null)
            {
                continue;
            }
            var image = button.GetComponent<Image>();
            if (store.GetInt(ProgressKeys.RobPower(i)) != 0)
            {
                if (image is not null)
                {
                    image.raycastTarget = true;
                }
                var press = button.GetComponent<Button>();
                if (press is not null)
                {
                    press.interactable = true;
                }
            }
            else if (image is not null && i < lockImage.Length)
            {
                image.overrideSprite = lockImage[i];
            }
        }
    }

    /// <summary>Gives the new-power notices of powers 0 and 1 (level 7 shows its notice at every start)
    /// and hides every notice 10 seconds later.</summary>
    public void UnlockPowerAnimations()
    {
        var store = Engine.Store;
        int level = store.GetInt(ProgressKeys.CurrentLevel);
        if (level == 2 && store.GetInt(ProgressKeys.UnlockAnim(0)) == 0)
        {
            store.SetInt(ProgressKeys.UnlockAnim(0), 1);
            ShowPowerNotice(0);
        }
        if (level == 7)
        {
            if (store.GetInt(ProgressKeys.UnlockAnim(1)) == 0)
            {
                store.SetInt(ProgressKeys.UnlockAnim(1), 1);
                ShowPowerNotice(1);
            }
            ShowPowerNotice(1);
        }
        Invoke(nameof(DisableUnlockAnims), UnlockNoticeTime);
    }

    /// <summary>Shows new-power image <paramref name="power"/> and the marker on its power button.</summary>
    public void ShowPowerNotice(int power) => SetPowerNotice(power, true);

    /// <summary>Hides the notices of the four powers; reached as the delayed call "DisableUnlockAnims".</summary>
    public void DisableUnlockAnims()
    {
        for (int i = 0; i < ProgressKeys.PowerCount; i++)
        {
            SetPowerNotice(i, false);
        }
    }

    private void SetPowerNotice(int power, bool shown)
    {
        GameManager.SetEntryActive(unlockImages, power, shown);
        if ((uint)power < (uint)powerButtons.Length && powerButtons[power] is { } button && button.Transform.ChildCount > 0)
        {
            button.Transform.GetChild(0).GameObject.SetActive(shown);
        }
    }
}
