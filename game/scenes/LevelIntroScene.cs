using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Menus;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// A short "get ready" card that carries its music into the level: the music object survives the load, and three
/// seconds in, it opens "GamePlay". The menus open the level directly, so a run meets this card only when started
/// in it (--scene LevelIntro); it is the place for a level's entry music.
/// </summary>
public static class LevelIntroScene
{
    public const string Name = SceneNames.LevelIntro;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AdManagerObject.AddIfMissing(scene);
        MenuUi.BackdropCamera(scene, Color.FromHex(0x0B1018));
        var canvas = MenuUi.Canvas(scene, "IntroCanvas");
        MenuUi.TextBox(scene, "GetReady", canvas.Transform, MenuUi.Middle, Vector2.Zero, new Vector2(900f, 120f), "Get ready", 72, colour: Palette.UiAccent);

        var music = scene.CreateObject("LevelMusic");
        music.AddComponent<AudioSource>(a => { a.clip = MenuContent.MenuMusic; a.channel = AudioChannel.Music; a.loop = true; a.volume = 0.4f; });
        music.AddComponent<DonotDestroy>();
    }
}
