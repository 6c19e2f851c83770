using System.Collections;
using Ironshift.Game.Ads;
using Ironshift.Game.Level;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// The main menu's controller. Play loads the level selection behind a loading dialog; the menu's own screens
/// follow one another behind a fake loading panel; reset deletes the saved progress; more games and rate us open
/// the store pages. On phones Play also asks the ad manager for an interstitial.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Seconds the fake loading panel shows before the next screen.</summary>
    public const float FakeLoadingSeconds = 7f;

    /// <summary>The loading dialog; shown by Play and never hidden again (the scene is replaced).</summary>
    public Transform? LoadingDailog;

    /// <summary>The progress image inside the loading dialog.</summary>
    public Image? loadingSlider;

    public AudioClip? startBtnSound;

    /// <summary>The full-screen panel shown during a fake loading; it carries an image.</summary>
    public GameObject? Fake_Loading_Panel;

    /// <summary>The menu's screens in order; the one at <see cref="panelCounter"/> is shown.</summary>
    public GameObject[] screens = [];

    /// <summary>Pictures for the fake loading panel.</summary>
    public Sprite[] images_loading = [];

    /// <summary>The load Play started; empty until then.</summary>
    public SceneLoad? asyncLevelLoad;

    /// <summary>Plays the click sound (its own clip) and the start sound.</summary>
    public AudioSource? myAudio;

    /// <summary>The store page of the maker's games (a setting).</summary>
    public string MoreGamesLink = "";

    /// <summary>This game's store page (a setting).</summary>
    public string RateUsLink = "";

    private int panelCounter;
    private ADManager? admanager;

    /// <summary>The index of the screen shown.</summary>
    public int PanelCounter => panelCounter;

    protected override void Start()
    {
        admanager = FindObjectOfType<ADManager>();
        // The in-level pause may have left game time stopped.
        Time.timeScale = 1f;
        Engine.Services.SleepTimeout = MenuRules.NeverSleep;
    }

    protected override void Update() => MenuRules.ShowLoading(Log, asyncLevelLoad, loadingSlider);

    public void PlayButton()
    {
        // A load under way takes no second press.
        if (asyncLevelLoad is not null)
        {
            return;
        }
        myAudio?.PlayOneShot(startBtnSound);
        LoadingDailog?.GameObject.SetActive(true);
        if (MenuRules.IsPhone(Engine) && Engine.Store.GetInt(ProgressKeys.RemoveAds) == 0)
        {
            admanager?.ShowInterstitial();
        }
        StartCoroutine(LoadLevelSelection());
    }

    private IEnumerator LoadLevelSelection()
    {
        asyncLevelLoad = Engine.LoadSceneAsync(SceneNames.LevelSelection);
        yield return asyncLevelLoad;
    }

    /// <summary>Fake loading, then the next screen. Offered only on screens that have one; on the last it does nothing.</summary>
    public void ShowNextPanel()
    {
        if (panelCounter + 1 >= screens.Length)
        {
            return;
        }
        if (Fake_Loading_Panel is not null)
        {
            // The engine's range leaves out its upper bound, so the last picture never shows (and one picture always does).
            int index = Random.Range(0, images_loading.Length - 1);
            var image = Fake_Loading_Panel.GetComponent<Image>();
            if (image is not null && index < images_loading.Length)
            {
                image.sprite = images_loading[index];
            }
            Fake_Loading_Panel.SetActive(true);
        }
        StartCoroutine(nextPanel());
    }

    private IEnumerator nextPanel()
    {
        yield return new WaitForSeconds(FakeLoadingSeconds);
        Fake_Loading_Panel?.SetActive(false);
        if (panelCounter + 1 >= screens.Length)
        {
            // A second fake loading begun on the way to the last screen has nowhere further to go.
            yield break;
        }
        panelCounter++;
        screens[panelCounter - 1]?.SetActive(false);
        screens[panelCounter]?.SetActive(true);
    }

    /// <summary>Back to the screen before this one at once (how to play's Back, Esc); on the first screen it does nothing.</summary>
    public void ShowPreviousPanel()
    {
        if (panelCounter <= 0 || panelCounter >= screens.Length)
        {
            return;
        }
        screens[panelCounter]?.SetActive(false);
        panelCounter--;
        screens[panelCounter]?.SetActive(true);
    }

    /// <summary>Deletes the whole saved progress.</summary>
    public void Reset() => Engine.Store.DeleteAll();

    /// <summary>Asks the ad manager for an interstitial, whatever the platform and "RemoveAds" say.</summary>
    public void ADCAll() => admanager?.ShowInterstitial();

    public void RemoveAdsButton() => PlayClick();

    public void MoreGamesButton()
    {
        PlayClick();
        Engine.Services.OpenUrl(MoreGamesLink);
    }

    public void RateUsButton()
    {
        PlayClick();
        Engine.Services.OpenUrl(RateUsLink);
    }

    private void PlayButtonSound() => PlayClick();

    private void PlayClick() => myAudio?.Play();
}
