using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

/// <summary>Carries its object (music, say) into the game-play scene: it survives scene loads, and three seconds
/// after it starts it loads "GamePlay" at once.</summary>
public sealed class DonotDestroy : Component
{
    public const float LoadDelay = 3f;

    protected override void Start()
    {
        Engine.DontDestroyOnLoad(gameObject);
        Invoke(nameof(LoadScene), LoadDelay);
    }

    private void LoadScene() => Engine.LoadScene(SceneNames.GamePlay);
}
