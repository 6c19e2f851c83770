using System.Collections;
using Ironshift.Game.Ads;
using Ironshift.Game.Level;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// The level selection: twenty level buttons on two pages of ten, the unlocked ones pressable. A level button stores
/// its level (zero-based) and loads the game-play scene behind a loading dialog; Back returns to the main menu.
/// </summary>
public sealed class LevelSelection : Component
{
    /// <summary>The load a level choice or Back started; empty until then.</summary>
    public SceneLoad? asyncLevelLoad;

    public AudioSource? myAudio;

    /// <summary>The progress image of the loading dialog.</summary>
    public Image? LoadingFiller;

    public Transform? LoadingDailog;

    /// <summary>The level buttons in level order: entry i is the button of level i + 1.</summary>
    public GameObject[] levelBtns = [];

    /// <summary>The page with levels 1 to 10.</summary>
    public GameObject? firstTenLevels;

    /// <summary>The page with levels 11 to 20.</summary>
    public GameObject? lastTenLevels;

    /// <summary>Highest level number there is.</summary>
    private const int LastLevel = 19;

    private int unlocklevels;
    private ADManager? admanager;

    protected override void Start()
    {
        admanager = FindObjectOfType<ADManager>();
        unlocklevels = Engine.Store.GetInt(ProgressKeys.UnlockedLevels);
        if (unlocklevels is < 0 or > LastLevel)
        {
            // Left as it is (a later win may still raise it), but said, since no run of the game writes such a value.
            Log.Warning($"Saved \"{ProgressKeys.UnlockedLevels}\" is {unlocklevels}, outside 0..{LastLevel}; the first level stays open");
        }
        // The scene starts every button locked; only the unlocked ones are freed, none is locked here. The first
        // level is always free, so an impossible saved value never leaves a player with nothing to play.
        for (int i = 0; i <= Math.Max(unlocklevels, 0) && i < levelBtns.Length; i++)
        {
            var button = levelBtns[i]?.GetComponent<Button>();
            if (button is not null)
            {
                button.interactable = true;
            }
        }
        Engine.Services.SleepTimeout = MenuRules.NeverSleep;
        firstTenLevels?.SetActive(true);
        lastTenLevels?.SetActive(false);
    }

    protected override void FixedUpdate() => MenuRules.ShowLoading(Log, asyncLevelLoad, LoadingFiller);

    /// <summary>A level button: <paramref name="levelNo"/> counts from 1; the level is stored counting from 0.</summary>
    public void SelectLevel(int levelNo)
    {
        // A load under way takes no second press: a double click must not pick a level twice.
        if (asyncLevelLoad is not null)
        {
            return;
        }
        PlayClickSound();
        Engine.Store.SetInt(ProgressKeys.CurrentLevel, levelNo - 1);
        StartCoroutine(LoadScene(SceneNames.GamePlay));
        // The load is already under way; the interstitial shows over it.
        if (MenuRules.IsPhone(Engine) && Engine.Store.GetInt(ProgressKeys.RemoveAds) == 0)
        {
            admanager?.ShowInterstitial();
        }
    }

    public void BackToMenu()
    {
        if (asyncLevelLoad is not null)
        {
            return;
        }
        PlayClickSound();
        StartCoroutine(LoadScene(SceneNames.MainMenu));
    }

    public void RightArrow()
    {
        firstTenLevels?.SetActive(false);
        lastTenLevels?.SetActive(true);
    }

    public void LeftArrow()
    {
        firstTenLevels?.SetActive(true);
        lastTenLevels?.SetActive(false);
    }

    private IEnumerator LoadScene(string scene)
    {
        LoadingDailog?.GameObject.SetActive(true);
        asyncLevelLoad = Engine.LoadSceneAsync(scene);
        yield return asyncLevelLoad;
    }

    private void PlayClickSound() => myAudio?.Play();
}
