using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

// The scene data names this stage by its own lower-case name.
#pragma warning disable CS8981

/// <summary>The ship arriving: after its wait the ship's inner view shows, the arriving ship and its panel go. The wait begins when the stage first becomes active.</summary>
public sealed class nextsceneforspaceshipinnerview : Component
{
    public const float WaitSeconds = 26f;

    public GameObject? InnerView;
    public GameObject? SpaceshipComing;
    public GameObject? panel;

    protected override void Start() => StartCoroutine(NextStage());

    private IEnumerator NextStage()
    {
        yield return new WaitForSeconds(WaitSeconds);
        InnerView?.SetActive(true);
        SpaceshipComing?.SetActive(false);
        panel?.SetActive(false);
    }

    /// <summary>The skip button: straight to the main menu.</summary>
    public void skip() => StoryStages.Skip(Engine);
}
#pragma warning restore CS8981
