using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

/// <summary>The attack: after its wait the main menu's loading panel shows and the attack's panel goes. The wait begins when the stage first becomes active.</summary>
public sealed class nextsceneFormainmenu : Component
{
    public const float WaitSeconds = 45f;

    public GameObject? loadingpanel;
    public GameObject? panel;

    protected override void Start() => StartCoroutine(NextStage());

    private IEnumerator NextStage()
    {
        yield return new WaitForSeconds(WaitSeconds);
        loadingpanel?.SetActive(true);
        panel?.SetActive(false);
    }

    /// <summary>The skip button: straight to the main menu.</summary>
    public void skip() => StoryStages.Skip(Engine);
}
