/*
 * Reads the objects and components of a built scene and turns each piece of missing or
 * inconsistent level data into a line of text, changing nothing in the scene. Validate calls
 * Collect and throws when the list is not empty; Collect finds the two controllers and hands each
 * to its own check. One fault list is passed by reference through the checks, and they append to
 * it instead of stopping, so a single run reports independent faults together. The small helpers
 * at the end both report a missing value and let the caller go on to deeper tests only when the
 * value is there.
 */
using System.Globalization;
using System.Text;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>
/// Checks the data a game-play scene gives its level and UI controllers, when the scene is built: a wrong scene
/// fails at load with every fault named by its object and field, rather than part way through a level.
/// </summary>
public static class LevelSceneCheck
{
    /// <summary>Level objects the level numbers 0..19 need.</summary>
    public const int LevelCount = GameManager.LastLevel + 1;

    /// <summary>Spawn points the first wave cannot use: point 0 and the last one.</summary>
    public const int UnusableSpawnPoints = 2;

    /// <summary>Enemies aim at this child of the robot and the beast.</summary>
    public const int AimChild = 4;

    /// <summary>Form indicators: robot, beast and car.</summary>
    public const int FormCount = 3;

    /// <summary>Transformation numbers: robot to beast, beast to robot, robot to car, car to robot.</summary>
    public const int TransformationCount = 4;

    /// <summary>Canvas 0's child 3 is shown when the car turns back into the robot.</summary>
    public const int MainCanvasChildren = 4;

    /// <summary>Throws <see cref="InvalidDataException"/> listing every fault of <paramref name="scene"/>'s level data.</summary>
    public static void Validate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var faults = Collect(scene);
        // An empty list is the only passing result; a single entry is enough to throw.
        if (faults.Count > 0)
        {
            var text = new StringBuilder();
            // The count comes first and the faults follow on the same line, parted by semicolons,
            // so two faults read as "2 fault(s) in the level data of scene 'X': first; second".
            text.Append(CultureInfo.InvariantCulture, $"{faults.Count} fault(s) in the level data of scene '{scene.Name}': ");
            text.AppendJoin("; ", faults);
            throw new InvalidDataException(text.ToString());
        }
    }

    /// <summary>Every fault of <paramref name="scene"/>'s level data, one line each; empty when it is sound.</summary>
    public static List<string> Collect(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var faults = new List<string>();
        var levelControllers = Find<GameManager>(scene);
        var uiControllers = Find<UIManager>(scene);
        // None and several are both faults, but they go on differently: with none the detailed
        // check below is skipped, with two or more only the first one found is checked in detail.
        if (levelControllers.Count != 1)
        {
            faults.Add($"the scene needs exactly one GameManager, it has {levelControllers.Count}");
        }
        if (uiControllers.Count != 1)
        {
            faults.Add($"the scene needs exactly one UIManager, it has {uiControllers.Count}");
        }
        if (levelControllers.Count > 0)
        {
            CheckLevelController(levelControllers[0], faults);
        }
        if (uiControllers.Count > 0)
        {
            CheckUiController(uiControllers[0], faults);
        }
        return faults;
    }

    /// <summary>
    /// Tests what the level start, the first wave and the form switch read from the level
    /// controller. Much of that code steps over a null field silently, so a field forgotten in the
    /// scene would show up only as something missing in play. Fields not named here, such as
    /// roadCollider or civilians, may stay unset.
    /// </summary>
    private static void CheckLevelController(GameManager gm, List<string> faults)
    {
        string who = $"'{gm.name}' GameManager";
        // Required has already reported a null Levels, so the block runs only when there are
        // children to look at.
        if (Required(gm.Levels, who, nameof(gm.Levels), faults) is { } levels)
        {
            var t = levels.Transform;
            // Child i is level number i, so levels 0 to 19 need 20 children. More than 20 is
            // accepted, and the loop below checks the extra ones too.
            if (t.ChildCount < LevelCount)
            {
                faults.Add($"{who}.Levels '{levels.Name}' has {t.ChildCount} level objects, the levels 0..{LevelCount - 1} need {LevelCount}");
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                var level = t.GetChild(i).GameObject;
                var stats = level.GetComponent<LevelStats>();
                if (stats is null)
                {
                    faults.Add($"level object {i} '{level.Name}' has no LevelStats");
                }
                else if (!(stats.time > 0f) || stats.pointsToWin < 0)
                {
                    faults.Add($"level object {i} '{level.Name}' has LevelStats time {stats.time} and pointsToWin {stats.pointsToWin}; it needs a time above 0 and points of 0 or more");
                }
                // StartLevel switches on the chosen level object and switches no other off, so one
                // left active would show beside it; a LevelAmbience on it would also set its light
                // and fog when enabled.
                if (level.ActiveSelf)
                {
                    faults.Add($"level object {i} '{level.Name}' is active; level objects wait inactive until their level starts");
                }
            }
        }
        // The child test comes after the null test in the same condition, so an unset field gives
        // one fault and not two.
        if (Required(gm.playerPosition, who, nameof(gm.playerPosition), faults) is { } starts && starts.Transform.ChildCount == 0)
        {
            faults.Add($"{who}.playerPosition '{starts.Name}' has no start points");
        }
        if (gm.alwaysActiveEnemies < 1)
        {
            faults.Add($"{who}.alwaysActiveEnemies is {gm.alwaysActiveEnemies}; the first wave needs at least 1");
        }
        if (Required(gm.spawnPoints, who, nameof(gm.spawnPoints), faults) is { } points)
        {
            // The unusable points are added to the wave size: a first wave of 3 needs 3 + 2 = 5
            // spawn points.
            int needed = gm.alwaysActiveEnemies + UnusableSpawnPoints;
            if (points.ChildCount < needed)
            {
                faults.Add($"{who}.spawnPoints '{points.Name}' has {points.ChildCount} spawn points; a first wave of {gm.alwaysActiveEnemies} needs at least {needed}");
            }
        }
        // The counter says how many templates from the front of enemies count, so it may equal the
        // length but not pass it. With an empty array no value is accepted.
        if (gm.enemyCounter < 1 || gm.enemyCounter > gm.enemies.Length)
        {
            faults.Add($"{who}.enemyCounter is {gm.enemyCounter}; it must lie in 1..{gm.enemies.Length} (the templates in enemies)");
        }
        // Only templates below the counter are tested. The smaller bound keeps a counter already
        // reported as too large from reading past the array, and a negative one gives no pass at
        // all.
        for (int i = 0; i < Math.Min(gm.enemyCounter, gm.enemies.Length); i++)
        {
            if (gm.enemies[i] is null)
            {
                faults.Add($"{who}.enemies[{i}] is empty");
            }
        }
        // AimChild is an index, so child 4 exists only from 5 children up. The car is asked for
        // child 0 alone, the one a camera follows.
        CheckForm(gm.robotPlayer, who, nameof(gm.robotPlayer), AimChild + 1, faults);
        CheckForm(gm.crocPlayer, who, nameof(gm.crocPlayer), AimChild + 1, faults);
        CheckForm(gm.carPlayer, who, nameof(gm.carPlayer), 1, faults);
        // GameManager's start switches the robot on only for levels 1 to 19; level 0 relies on the
        // state it was built with.
        if (gm.robotPlayer is { ActiveSelf: false } robot)
        {
            faults.Add($"{who}.robotPlayer '{robot.Name}' is inactive; the first level plays with the robot as built");
        }
        CheckEntries(gm.canvas, who, nameof(gm.canvas), 2, faults);
        // The switch from car to robot shows child 3 of this canvas and skips it without a message
        // when there are fewer than 4 children.
        if (gm.canvas.Length > 0 && gm.canvas[0] is { } main && main.Transform.ChildCount < MainCanvasChildren)
        {
            faults.Add($"{who}.canvas[0] '{main.Name}' has {main.Transform.ChildCount} children, it needs {MainCanvasChildren}");
        }
        Required(gm.timerRef, who, nameof(gm.timerRef), faults);
        Required(gm.HealthSlider, who, nameof(gm.HealthSlider), faults);
        Required(gm.warning, who, nameof(gm.warning), faults);
        Required(gm.bars, who, nameof(gm.bars), faults);
        Required(gm.generalUI, who, nameof(gm.generalUI), faults);
        Required(gm.mainCamera, who, nameof(gm.mainCamera), faults);
        Required(gm.myAudio, who, nameof(gm.myAudio), faults);
        Required(gm.transformation, who, nameof(gm.transformation), faults);
        // The end of a form switch releases the stick through the Joystick on child 0. Only the
        // child's presence is tested here, not the component on it.
        if (Required(gm.joyStick, who, nameof(gm.joyStick), faults) is { } stick && stick.Transform.ChildCount == 0)
        {
            faults.Add($"{who}.joyStick '{stick.Name}' has no child carrying the joystick control");
        }
        // An empty slot at any index is a fault, also past the fourth: five entries with one empty
        // are reported as having 4 clips.
        if (gm.transformAudio.Length < TransformationCount || gm.transformAudio.Any(c => c is null))
        {
            faults.Add($"{who}.transformAudio needs a clip for each of the {TransformationCount} transformation numbers, it has {gm.transformAudio.Count(c => c is not null)}");
        }
        // Written as a negated comparison so that NaN fails as well as zero and negatives.
        // StartLevel also takes this value as the maximum of the health bar.
        if (!(gm.playerHealth > 0f))
        {
            faults.Add($"{who}.playerHealth is {gm.playerHealth}; the player must start alive");
        }
    }

    /// <summary>
    /// Tests the UI controller's arrays first, then its single references, and last the tutorial
    /// data.
    /// </summary>
    private static void CheckUiController(UIManager ui, List<string> faults)
    {
        string who = $"'{ui.name}' UIManager";
        CheckEntries(ui.Controls, who, nameof(ui.Controls), 2, faults);
        CheckEntries(ui.unlockImages, who, nameof(ui.unlockImages), ProgressKeys.PowerCount, faults);
        // The form switch picks an indicator by index, 0 robot, 1 beast, 2 car, so the array needs
        // all three.
        CheckEntries(ui.dummy, who, nameof(ui.dummy), FormCount, faults);
        CheckEntries(ui.powerButtons, who, nameof(ui.powerButtons), ProgressKeys.PowerCount, faults);
        for (int i = 0; i < ui.powerButtons.Length; i++)
        {
            var button = ui.powerButtons[i];
            // CheckEntries above has already reported this empty slot; skipping it avoids a null
            // access and a second fault.
            if (button is null)
            {
                continue;
            }
            if (button.GetComponent<Image>() is null || button.GetComponent<Button>() is null)
            {
                faults.Add($"{who}.powerButtons[{i}] '{button.Name}' needs an Image and a Button");
            }
            if (button.Transform.ChildCount == 0)
            {
                faults.Add($"{who}.powerButtons[{i}] '{button.Name}' has no new-power marker (child 0)");
            }
        }
        // Compared with the actual number of buttons, not with PowerCount, so adding a button
        // calls for another sprite. Only the length is tested, not the entries.
        if (ui.lockImage.Length < ui.powerButtons.Length)
        {
            faults.Add($"{who}.lockImage has {ui.lockImage.Length} sprites for {ui.powerButtons.Length} power buttons");
        }
        Required(ui.playerControls, who, nameof(ui.playerControls), faults);
        Required(ui.PauseDialouge, who, nameof(ui.PauseDialouge), faults);
        Required(ui.LoadingDialouge, who, nameof(ui.LoadingDialouge), faults);
        Required(ui.WinDialouge, who, nameof(ui.WinDialouge), faults);
        Required(ui.LoseDialouge, who, nameof(ui.LoseDialouge), faults);
        Required(ui.Next, who, nameof(ui.Next), faults);
        Required(ui.levelPoints, who, nameof(ui.levelPoints), faults);
        Required(ui.XP, who, nameof(ui.XP), faults);
        Required(ui.powerBar, who, nameof(ui.powerBar), faults);
        Required(ui.gainedPTS, who, nameof(ui.gainedPTS), faults);
        Required(ui.totalPTS, who, nameof(ui.totalPTS), faults);
        Required(ui.winAud, who, nameof(ui.winAud), faults);
        Required(ui.loseAud, who, nameof(ui.loseAud), faults);
        // Inactive children are searched too, so a text that is hidden when the scene is built
        // still counts.
        if (Required(ui.inGameRewardTxt, who, nameof(ui.inGameRewardTxt), faults) is { } reward
            && reward.GetComponentInChildren<Text>(includeInactive: true) is null)
        {
            faults.Add($"{who}.inGameRewardTxt '{reward.Name}' has no Text");
        }
        if (Required(ui.joyStick, who, nameof(ui.joyStick), faults) is { } stick && stick.GetComponent<Image>() is null)
        {
            faults.Add($"{who}.joyStick '{stick.Name}' has no Image to switch off during a form switch");
        }
        CheckTutorial(ui, who, faults);
    }

    // Level 0's clips and story: every clip needs its time and caption, every story line its text widget.
    private static void CheckTutorial(UIManager ui, string who, List<string> faults)
    {
        // Without clips the clip tests are skipped and their objects may stay unset; the story
        // lines are tested either way.
        int clips = ui.animationClips.Length;
        if (clips > 0)
        {
            Required(ui.animObjects, who, nameof(ui.animObjects), faults);
            if (ui.animClipsTime.Length < clips || ui.animClipsText.Length < clips)
            {
                faults.Add($"{who} has {clips} clips but {ui.animClipsTime.Length} clip times and {ui.animClipsText.Length} captions");
            }
            // Stops at the shorter array, since missing times are already reported above.
            for (int i = 0; i < Math.Min(clips, ui.animClipsTime.Length); i++)
            {
                // The negated comparison catches negatives and NaN, and the second test catches
                // positive infinity, which would pass the first. Zero is allowed.
                if (!(ui.animClipsTime[i] >= 0f) || !float.IsFinite(ui.animClipsTime[i]))
                {
                    faults.Add($"{who}.animClipsTime[{i}] is {ui.animClipsTime[i]}; a clip plays 0 seconds or more");
                }
            }
            // Uses UIManager's own caption lookup, so a change to where the caption sits is made
            // there; the wording of this fault must then follow.
            if (Required(ui.instructionBox, who, nameof(ui.instructionBox), faults) is { } box && UIManager.CaptionOf(box) is null)
            {
                faults.Add($"{who}.instructionBox '{box.Name}' has no Text on child 0 of child 0 of child 0 for the caption");
            }
        }
        // Spare texts are allowed, and the loop below leaves them untested: 3 lines with 5 texts
        // pass even if the last two are empty.
        if (ui.initialStory.Length < ui.ss.Length)
        {
            faults.Add($"{who} has {ui.ss.Length} story lines but {ui.initialStory.Length} texts in initialStory");
        }
        for (int i = 0; i < Math.Min(ui.ss.Length, ui.initialStory.Length); i++)
        {
            if (ui.initialStory[i] is null)
            {
                faults.Add($"{who}.initialStory[{i}] is empty");
            }
        }
    }

    /// <summary>
    /// Reports an unset form once, or a form with too few children. The aim point is named in the
    /// message only when more than one child is asked for, so the car's fault speaks of the camera
    /// target alone.
    /// </summary>
    private static void CheckForm(GameObject? form, string who, string field, int children, List<string> faults)
    {
        if (Required(form, who, field, faults) is { } f && f.Transform.ChildCount < children)
        {
            faults.Add($"{who}.{field} '{f.Name}' has {f.Transform.ChildCount} children; it needs {children} (child 0 the camera target{(children > 1 ? ", child 4 the aim point" : "")})");
        }
    }

    /// <summary>
    /// Tests length and content separately: where 2 entries are needed, an array holding one null
    /// gives two faults. Entries beyond the minimum must be filled too. The array itself must not
    /// be null.
    /// </summary>
    private static void CheckEntries<T>(T?[] entries, string who, string field, int atLeast, List<string> faults) where T : class
    {
        if (entries.Length < atLeast)
        {
            faults.Add($"{who}.{field} has {entries.Length} entries, it needs at least {atLeast}");
        }
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] is null)
            {
                faults.Add($"{who}.{field}[{i}] is empty");
            }
        }
    }

    /// <summary>
    /// Hands the value back unchanged, so a caller can report a null and, with a pattern on the
    /// result, go on only when there is something to inspect.
    /// </summary>
    private static T? Required<T>(T? value, string who, string field, List<string> faults) where T : class
    {
        if (value is null)
        {
            faults.Add($"{who}.{field} is not set");
        }
        return value;
    }

    /// <summary>
    /// Gathers matches from all live objects of the scene into one list, so the caller can count
    /// them and take the first.
    /// </summary>
    private static List<T> Find<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        foreach (var go in scene.AllObjects)
        {
            if (go.IsAlive)
            {
                go.GetComponents(found);
            }
        }
        return found;
    }
}
