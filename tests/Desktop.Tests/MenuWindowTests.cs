/*
 * Drives the menus, and one level's fire button, in the real window and checks both the layout's
 * rectangles and the pixels drawn in them. A test loads a scene, runs frames, taps or presses
 * keys, takes a shot, and then asks the UI system where an object is and counts the bright, dark
 * or coloured pixels there. Reading both catches an object that is laid out but not drawn, or
 * drawn in the wrong place. The window is shared with other tests, so the test that resizes it
 * must put its size back.
 */
using System.Numerics;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Tests;

/// <summary>The menus in the real window: the focus ring, the settings screen, and the level grid on narrow windows.</summary>
[Collection(WindowCollection.Name)]
public class MenuWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Scenes are loaded by name, so they must be registered first. No frame has been run when this
    /// returns; callers run their own before they tap or look.
    /// </summary>
    private static Engine Menu(string scene)
    {
        var engine = new Engine();
        GameScenes.Register(engine);
        engine.LoadSceneNow(scene);
        return engine;
    }

    /// <summary>
    /// Gives the press a frame of its own before the release, so the game sees the key held, and a
    /// second frame so it sees the key up and the next press counts as new.
    /// </summary>
    private static void Key(DesktopWindow window, Engine engine, Key key)
    {
        var input = InputSystem.Of(engine);
        input.PressKey(key);
        window.RunFrame(engine);
        input.ReleaseKey(key);
        window.RunFrame(engine);
    }

    /// <summary>
    /// The ceiling on blue is what keeps white and pale grey pixels from passing as the ring.
    /// </summary>
    private static bool IsRingYellow(Color c) => c.R > 0.8f && c.G > 0.6f && c.B < 0.45f;

    [WindowFact]
    public void FocusRing_ShowsAroundTheFocusedButton_OnceAKeyIsUsed()
    {
        var window = fixture.Window;
        var engine = Menu(GameScenes.MainMenu);
        for (int i = 0; i < 5; i++)
        {
            window.RunFrame(engine);
        }
        var nav = FocusNavigator.Of(engine)!;
        Assert.False(nav.ShowsRing);
        // The type's name is qualified because the method Key above hides it inside this class.
        Key(window, engine, Platform.Input.Key.Down);
        Assert.Equal("ShowNextPanel", nav.Focused?.Name);
        Assert.True(nav.TryGetFocusRect(out var r));
        var shot = Shot.Take(window, engine, "focus-ring", frames: 3);
        // Just outside the button's top and bottom edges, in the middle: the ring's yellow.
        int x = (int)r.Center.X;
        // The strip is about 40 by 6 pixels, some 240 in all, and starts 2 pixels clear of the
        // button so its own face isn't counted. More than 30 yellow ones are enough for a ring.
        int above = shot.Count(x - 20, (int)r.Y - 8, x + 20, (int)r.Y - 2, IsRingYellow);
        int below = shot.Count(x - 20, (int)r.yMax + 2, x + 20, (int)r.yMax + 8, IsRingYellow);
        Assert.True(above > 30 && below > 30, $"no ring around {r}: {above} yellow pixels above, {below} below");
        // The button that had the focus before has none any more.
        Assert.True(UISystem.Of(engine.ActiveScene).TryGetScreenRect(engine.ActiveScene.Find("PlayButton")!, out var play));
        // The same strip over the old button must hold no yellow at all, which shows that the ring
        // moved and wasn't drawn twice.
        Assert.Equal(0, shot.Count((int)play.Center.X - 20, (int)play.Y - 8, (int)play.Center.X + 20, (int)play.Y - 2, IsRingYellow));
    }

    [WindowFact]
    public void SettingsScreen_DrawsItsRowsOverTheMenu()
    {
        var window = fixture.Window;
        var engine = Menu(GameScenes.MainMenu);
        window.RunFrame(engine);
        Assert.True(UISystem.Of(engine.ActiveScene).Tap(SettingsPanel.OpenButton));
        var shot = Shot.Take(window, engine, "settings-screen", frames: 5);
        var ui = UISystem.Of(engine.ActiveScene);
        // A raycast at the button's centre returns what a tap there would hit, so this proves that
        // the settings are on top of the menu and nothing covers the button.
        Assert.Equal(SettingsPanel.CloseButton, ui.RaycastObject(ButtonCentre(engine, SettingsPanel.CloseButton))?.Name);
        // The master volume's fill is the experience blue at full volume, across the slider.
        var slider = engine.ActiveScene.Find("MasterVolume")!.GetComponent<RectTransform>()!.Rect;
        // Three tenths along is well inside the fill, away from both ends of the slider.
        var inFill = new Vector2(slider.X + slider.Width * 0.3f, slider.Center.Y);
        Assert.True(Hue.IsBluish(shot.Average(inFill, 2)), $"slider fill is {Hue.Describe(shot.Average(inFill, 2))}");
        Assert.True(shot.DistinctColours() > 200, "the settings screen looks blank");
    }

    [WindowFact]
    public void ControlsScreen_DrawsEveryRowWithItsKeyOverTheSettings()
    {
        var window = fixture.Window;
        var engine = Menu(GameScenes.MainMenu);
        window.RunFrame(engine);
        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Tap(SettingsPanel.OpenButton));
        // The controls are opened from the settings, so the settings get a frame to come up before
        // the second tap.
        window.RunFrame(engine);
        Assert.True(ui.Tap(ControlsPanel.OpenButton));
        var shot = Shot.Take(window, engine, "controls-screen", frames: 5);
        Assert.Equal(ControlsPanel.CloseButton, ui.RaycastObject(ButtonCentre(engine, ControlsPanel.CloseButton))?.Name);
        // Every key cell is on the screen with its name written inside its frame.
        foreach (var row in Game.Settings.ControlsScreen.Rows)
        {
            // Each key cell is found by its row's name plus a shared suffix, so a new row is
            // checked without a change here.
            Assert.True(ui.TryGetScreenRect(engine.ActiveScene.Find(row.Name + Game.Settings.ControlsScreen.KeySuffix)!, out var cell));
            Assert.True(Inside(cell, shot.Width, shot.Height), $"{row.Name}'s key at {cell} is off the screen");
            // The inset of 20 and 12 pixels leaves the cell's frame out, so only the label can
            // supply the bright pixels.
            int lit = shot.Count((int)cell.X + 20, (int)cell.Y + 12, (int)cell.xMax - 20, (int)cell.yMax - 12, c => Hue.Brightness(c) > 0.6f);
            Assert.True(lit > 12, $"{row.Name}'s key cell shows no label ({lit} bright pixels)");
        }
        Assert.True(shot.DistinctColours() > 200, "the controls screen looks blank");
    }

    [WindowFact]
    public void ProgressNotice_ShowsOnTheHomeScreen_WhenAnotherCopyHoldsTheProgress()
    {
        var window = fixture.Window;
        // A new folder name for each run keeps this test away from real progress and from other
        // runs.
        var dir = Path.Combine(Path.GetTempPath(), "ironshift-desktop-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "progress.db");
        // Order matters: the first store opened takes hold of the file, and the engine is given
        // the second, which finds it in use. Both stay open until the test ends, so the hold lasts
        // through the shot.
        using var first = new SqliteStore(path);
        using var second = new SqliteStore(path);
        var engine = new Engine(new EngineOptions { Store = second });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.MainMenu);
        var shot = Shot.Take(window, engine, "progress-notice", frames: 5);

        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.TryGetScreenRect(engine.ActiveScene.Find(MainMenuScene.ProgressNoticeName)!, out var line));
        Assert.True(Inside(line, shot.Width, shot.Height), $"the notice at {line} is off the screen");
        // Orange letters on a dark shade, clear of the buttons below it.
        int orange = shot.Count((int)line.X, (int)line.Y, (int)line.xMax, (int)line.yMax, Hue.IsOrange);
        int dark = shot.Count((int)line.X, (int)line.Y, (int)line.xMax, (int)line.yMax, c => Hue.Brightness(c) < 0.2f);
        Assert.True(orange > 300, $"only {orange} orange pixels in the notice");
        // A third of the area must be dark: a notice of 600 by 30 pixels needs more than 6000 dark
        // ones. This shows the shade is there as well as the letters.
        Assert.True(dark > line.Width * line.Height / 3, $"only {dark} dark pixels behind the notice");
        Assert.True(ui.TryGetScreenRect(engine.ActiveScene.Find("Reset")!, out var reset));
        // Screen y grows downwards, so the notice's lower edge must not pass the button's upper
        // edge; touching is allowed.
        Assert.True(line.yMax <= reset.Y, "the notice covers the bottom buttons");
    }

    /// <summary>
    /// Edges may lie exactly on the window's border, so a rectangle that fills the window counts as
    /// inside.
    /// </summary>
    private static bool Inside(Rect r, int width, int height) => r.X >= 0f && r.Y >= 0f && r.xMax <= width && r.yMax <= height;

    [WindowFact]
    public void PromptGlyph_NamesTheFireKeyInACornerOfItsButton()
    {
        var window = fixture.Window;
        var store = new Platform.Storage.MemoryStore();
        // Set before the scene loads, so that the play scene starts in level 1.
        store.SetInt(Game.Level.ProgressKeys.CurrentLevel, 1);
        var engine = new Engine(new EngineOptions { Store = store });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        // Enough frames for the font, loaded beside the first frames, to be drawing.
        var shot = Shot.Take(window, engine, "prompt-glyph", frames: 90);
        // Single throws unless exactly one active object has this name, so hidden ones of the same
        // name are skipped and a second visible fire button fails the test.
        var fire = engine.ActiveScene.AllObjects.Single(o => o.Name == "Fire" && o.ActiveInHierarchy);
        var badge = fire.Transform.Find("Prompt")!.GameObject;
        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.TryGetScreenRect(badge, out var r), "the fire button's badge is not drawn");
        Assert.True(ui.TryGetScreenRect(fire, out var button));
        // The badge must touch the button, with its centre to the right of and above the button's
        // centre; smaller y is higher.
        Assert.True(r.Overlaps(button) && r.Center.X > button.Center.X && r.Center.Y < button.Center.Y, $"badge {r} is not at the top right of {button}");
        // The key's name, light on the badge's dark ground.
        int letters = shot.Count((int)r.X, (int)r.Y, (int)r.xMax, (int)r.yMax, c => Hue.Brightness(c) > 0.6f);
        // Asking for dark ground as well as light letters rejects a badge that is one flat bright
        // patch.
        int ground = shot.Count((int)r.X, (int)r.Y, (int)r.xMax, (int)r.yMax, c => Hue.Brightness(c) < 0.25f);
        Assert.True(letters > 15 && ground > 100, $"badge at {r}: {letters} letter pixels, {ground} dark");
    }

    /// <summary>
    /// Converts the centre from canvas units to window pixels with the first canvas's factor: (640,
    /// 360) at 1.5 becomes (960, 540). It throws if the object or its RectTransform is missing.
    /// </summary>
    private static Vector2 ButtonCentre(Engine engine, string name) =>
        engine.ActiveScene.Find(name)!.GetComponent<RectTransform>()!.Rect.Center * UISystem.Of(engine.ActiveScene).Canvases[0].ScaleFactor;

    [WindowTheory]
    [InlineData(960, 720)]
    [InlineData(720, 720)]
    public void LevelGrid_OnA4By3OrSquareWindow_KeepsItsArrowOffTheTilesAndEveryTileOnScreen(int width, int height)
    {
        var window = fixture.Window;
        var engine = Menu(GameScenes.LevelSelection);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            // The new size may take some frames to reach the window, so it waits for up to ten;
            // the assertion below then reports a size that never arrived, before any layout is
            // judged.
            for (int i = 0; i < 10 && (window.Width != width || window.Height != height); i++)
            {
                window.RunFrame(engine);
            }
            Assert.Equal((width, height), (window.Width, window.Height));
            var shot = Shot.Take(window, engine, $"level-grid-{width}x{height}", frames: 4);
            var ui = UISystem.Of(engine.ActiveScene);
            ui.BuildDrawList();
            Assert.True(ui.TryGetScreenRect(engine.ActiveScene.Find("RightArrow")!, out var arrow));
            for (int level = 1; level <= 10; level++)
            {
                Assert.True(ui.TryGetScreenRect(engine.ActiveScene.Find("Level" + level)!, out var tile));
                // Each of the ten tiles is checked against the arrow, since a narrow window leaves
                // the least room between them.
                Assert.False(tile.Overlaps(arrow), $"the arrow {arrow} covers level {level} at {tile}");
                Assert.True(Inside(tile, width, height), $"level {level} at {tile} runs off the {width}x{height} window");
            }
            Assert.True(Inside(arrow, width, height), $"the arrow at {arrow} runs off the window");
            // The arrow is drawn where the layout says: its white chevron and rim.
            int white = shot.Count((int)arrow.X, (int)arrow.Y, (int)arrow.xMax, (int)arrow.yMax, c => Hue.Brightness(c) > 0.8f);
            Assert.True(white > 100, $"only {white} white pixels in the arrow at {arrow}");
        }
        finally
        {
            // Restored even after a failure, because other tests sample positions that assume the
            // fixture's size. The frames that follow let the window take it up before the next
            // test draws.
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (int i = 0; i < 10 && window.Width != WindowFixture.Width; i++)
            {
                window.RunFrame(engine);
            }
        }
    }
}
