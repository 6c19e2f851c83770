using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

// The scene data names this stage by its own lower-case name.
#pragma warning disable CS8981

/// <summary>The city at peace: after its wait the story text goes, the arriving ship shows and the city view goes. The wait begins when the stage first becomes active.</summary>
public sealed class nextsceneforspaceshipcoming : Component
{
    public const float WaitSeconds = 30f;

    public GameObject? CityLife;
    public GameObject? SpaceShipComing;
    public GameObject? text;

    protected override void Start() => StartCoroutine(NextStage());

    private IEnumerator NextStage()
    {
        yield return new WaitForSeconds(WaitSeconds);
        text?.SetActive(false);
        SpaceShipComing?.SetActive(true);
        CityLife?.SetActive(false);
    }

    /// <summary>The skip button: straight to the main menu.</summary>
    public void skip() => StoryStages.Skip(Engine);
}
#pragma warning restore CS8981
