using System.Collections;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

public sealed partial class UIManager
{
    private readonly List<AudioSource> _audioScratch = [];

    /// <summary>Pause button: mutes, shows the pause panel and freezes game time; then asks for an interstitial
    /// unless ads are removed. A shown result is already frozen and stays as it is.</summary>
    public void Pause()
    {
        if (_resultShown)
        {
            return;
        }
        StopAllAudios();
        PauseDialouge?.SetActive(true);
        Time.timeScale = 0f;
        if (Engine.Store.GetInt(ProgressKeys.RemoveAds) == 0)
        {
            admanager?.ShowInterstitial();
        }
    }

    /// <summary>Resume button: un-mutes, hides the pause panel and lets game time run again; under a shown result game
    /// time stays frozen until another scene loads.</summary>
    public void Resume()
    {
        PauseDialouge?.SetActive(false);
        if (_resultShown)
        {
            return;
        }
        ResumeAllAudios();
        Time.timeScale = 1f;
    }

    /// <summary>Restart button: reloads the game-play scene with the same level.</summary>
    public void Restart()
    {
        if (LoadUnderWay)
        {
            return;
        }
        StartCoroutine(LoadingScene(SceneNames.GamePlay));
        admanager?.ShowInterstitial();
    }

    /// <summary>Menu button: goes back to the main menu.</summary>
    public void Menu()
    {
        if (LoadUnderWay)
        {
            return;
        }
        StartCoroutine(LoadingScene(SceneNames.MainMenu));
        admanager?.ShowInterstitial();
    }

    /// <summary>Next button: moves "CurrentLevel" on by one (never past the last level) and loads the game-play scene.</summary>
    public void NextLevel()
    {
        if (LoadUnderWay)
        {
            return;
        }
        var store = Engine.Store;
        store.SetInt(ProgressKeys.CurrentLevel, Math.Min(store.GetInt(ProgressKeys.CurrentLevel) + 1, LastLevel));
        StartCoroutine(LoadingScene(SceneNames.GamePlay));
        admanager?.ShowInterstitial();
    }

    /// <summary>A press that starts a scene load is taken once: a second click while the load runs does nothing.</summary>
    private bool LoadUnderWay => asyncOperation is not null;

    // The load waits on its handle, not on game time, so it completes from the pause and result panels;
    // the next scene's UI sets the time scale back to 1 when it wakes.
    private IEnumerator LoadingScene(string sceneName)
    {
        LoadingDialouge?.SetActive(true);
        asyncOperation = Engine.LoadSceneAsync(sceneName);
        yield return asyncOperation;
    }

    /// <summary>Mutes the scene's listed sounds and, while the player lives, the player forms' sounds.</summary>
    public void StopAllAudios()
    {
        foreach (var source in stopAudios)
        {
            if (source is not null)
            {
                source.mute = true;
            }
        }
        if (GameManager.instance?.gameOver == true)
        {
            return;
        }
        foreach (var player in players)
        {
            SetMuted(player, true);
        }
    }

    /// <summary>Un-mutes the scene's listed sounds and the player forms' sounds.</summary>
    public void ResumeAllAudios()
    {
        foreach (var source in stopAudios)
        {
            if (source is not null)
            {
                source.mute = false;
            }
        }
        foreach (var player in players)
        {
            SetMuted(player, false);
        }
    }

    // The object's own sources and those of its children that are active.
    private void SetMuted(GameObject? root, bool muted)
    {
        if (root is null)
        {
            return;
        }
        _audioScratch.Clear();
        root.GetComponents(_audioScratch);
        foreach (var source in _audioScratch)
        {
            source.mute = muted;
        }
        // By index: the children are read through their interface, whose enumerator would be a new object for every
        // object of the forms, each time a result panel or the pause mutes them.
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveInHierarchy)
            {
                SetMuted(children[i].GameObject, muted);
            }
        }
    }

    /// <summary>Hides every form control set (a form switch begins).</summary>
    public void DisableAllControls()
    {
        foreach (var set in Controls)
        {
            set?.SetActive(false);
        }
    }

    /// <summary>Shows the robot form's control set.</summary>
    public void EnableRobotControls() => GameManager.ShowEntry(Controls, RobotControls);

    /// <summary>Shows the beast form's control set.</summary>
    public void EnableCrocControls() => GameManager.ShowEntry(Controls, BeastControls);

    /// <summary>Switches the joystick's image off: it stops drawing and taking touches.</summary>
    public void DeActivateJoystick() => SetJoystickImage(false);

    /// <summary>Switches the joystick's image back on.</summary>
    public void ActivateJoystick() => SetJoystickImage(true);

    private void SetJoystickImage(bool on)
    {
        var image = joyStick?.GetComponent<Image>();
        if (image is not null)
        {
            image.enabled = on;
        }
    }
}
