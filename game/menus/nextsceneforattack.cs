using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

// The scene data names this stage by its own lower-case name.
#pragma warning disable CS8981

/// <summary>The ship's inner view: after its wait the attack shows, the inner view and its panel go. The wait begins when the stage first becomes active.</summary>
public sealed class nextsceneforattack : Component
{
    public const float WaitSeconds = 25f;

    public GameObject? Attack;
    public GameObject? InnerView;
    public GameObject? panel;

    protected override void Start() => StartCoroutine(NextStage());

    private IEnumerator NextStage()
    {
        yield return new WaitForSeconds(WaitSeconds);
        Attack?.SetActive(true);
        InnerView?.SetActive(false);
        panel?.SetActive(false);
    }

    /// <summary>The skip button: straight to the main menu.</summary>
    public void skip() => StoryStages.Skip(Engine);
}
#pragma warning restore CS8981
