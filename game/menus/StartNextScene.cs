using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

/// <summary>A timed hand-off: some seconds after it starts, it loads the scene at <see cref="mNextScene"/> at once.</summary>
public sealed class StartNextScene : Component
{
    /// <summary>The frame rate the game aims for from here on (a process-wide setting).</summary>
    public const int TargetFrameRate = 60;

    public int mNextScene = 1;
    public float mPlaySceneInSeconds = 6f;

    protected override void Start()
    {
        Time.targetFrameRate = TargetFrameRate;
        StartCoroutine(PlayNextScene());
    }

    private IEnumerator PlayNextScene()
    {
        yield return new WaitForSeconds(mPlaySceneInSeconds);
        Engine.LoadScene(mNextScene);
    }
}
