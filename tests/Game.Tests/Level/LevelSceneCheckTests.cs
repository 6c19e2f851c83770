/*
 * Checks the scene check itself: it has to stay silent on the standard fixture and name the object
 * and field in a broken one. Collect returns the faults as a list of texts, while Validate throws
 * an InvalidDataException whose message carries them. Most cases break the scene through
 * LevelSetup; the last two alter a built scene or use one without controllers.
 */
using Ironshift.Game.Level;

namespace Ironshift.Game.Tests.Level;

public class LevelSceneCheckTests
{
    [Fact]
    public void Collect_SoundFixture_FindsNothing()
    {
        var f = new LevelFixture();
        Assert.Empty(LevelSceneCheck.Collect(f.Engine.ActiveScene));
    }

    /// <summary>
    /// Each row departs from the sound defaults in one respect and gives part of the text expected.
    /// With 4 spawn points and a wave of 3, for example, the need is 3 + 2 = 5.
    /// </summary>
    public static TheoryData<LevelSetup, string> BrokenSetups => new()
    {
        { new LevelSetup { Levels = 19 }, "GameManager.Levels 'Levels' has 19 level objects" },
        { new LevelSetup { SpawnPoints = 4, WaveSize = 3 }, "GameManager.spawnPoints 'SpawnPoints' has 4 spawn points; a first wave of 3 needs at least 5" },
        { new LevelSetup { PowerButtons = 3 }, "UIManager.powerButtons has 3 entries, it needs at least 4" },
        { new LevelSetup { StartPoints = 0 }, "GameManager.playerPosition 'PlayerPosition' has no start points" },
        { new LevelSetup { EnemyCounter = 4, Templates = 3 }, "GameManager.enemyCounter is 4; it must lie in 1..3" },
        { new LevelSetup { WaveSize = 0 }, "GameManager.alwaysActiveEnemies is 0" },
        { new LevelSetup { Health = 0f }, "GameManager.playerHealth is 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void Collect_BrokenSetup_NamesObjectAndField(LevelSetup setup, string expected)
    {
        var f = new LevelFixture(setup);
        var faults = LevelSceneCheck.Collect(f.Engine.ActiveScene);
        // Looks for the text inside any fault, so further faults caused by the same setup do not
        // fail the test.
        Assert.Contains(faults, l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Validate_LevelObjectWithoutStatsOrActive_ThrowsNamingIt()
    {
        var f = new LevelFixture();
        var levels = f.Gm.Levels!.Transform;
        f.Engine.Destroy(levels.GetChild(4).GameObject.GetComponent<LevelStats>());
        levels.GetChild(7).GameObject.SetActive(true);
        f.Gm.warning = null;
        // Two null entries are reported as 0 clips: the check counts clips that are set, not the
        // array's length.
        f.Gm.transformAudio = [null, null];
        f.Frames(1);
        // Four separate faults are expected in one message, so Validate must gather them all
        // before it throws.
        var error = Assert.Throws<InvalidDataException>(() => LevelSceneCheck.Validate(f.Engine.ActiveScene));
        Assert.Contains("level object 4 'Level4' has no LevelStats", error.Message, StringComparison.Ordinal);
        Assert.Contains("level object 7 'Level7' is active", error.Message, StringComparison.Ordinal);
        Assert.Contains("'Level' GameManager.warning is not set", error.Message, StringComparison.Ordinal);
        Assert.Contains("transformAudio needs a clip for each of the 4 transformation numbers, it has 0", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_SceneWithoutControllers_SaysSo()
    {
        var engine = new Ironshift.Platform.Core.Engine();
        // No frame is stepped, because the check needs only a built scene.
        var scene = engine.CreateScene("Empty", s => s.CreateObject("Nothing"));
        var error = Assert.Throws<InvalidDataException>(() => LevelSceneCheck.Validate(scene));
        Assert.Contains("exactly one GameManager, it has 0", error.Message, StringComparison.Ordinal);
    }
}
