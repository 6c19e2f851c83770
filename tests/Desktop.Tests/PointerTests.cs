using System.Diagnostics;
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;
using Camera = Ironshift.Platform.Rendering.Camera;

namespace Ironshift.Desktop.Tests;

/// <summary>Real mouse clicks, sent to the window through the X server by xdotool, reach the UI once each.</summary>
[Collection(WindowCollection.Name)]
public class PointerTests(WindowFixture fixture)
{
    private static readonly Rect ButtonRect = new(1000, 80, 200, 100);

    public sealed class XdotoolFactAttribute : FactAttribute
    {
        public XdotoolFactAttribute()
        {
            if (DisplayProbe.Problem() is { } problem)
            {
                Skip = problem;
            }
            else if (!File.Exists("/usr/bin/xdotool"))
            {
                Skip = "xdotool is not installed (apt-get install xdotool) to send the window a real click";
            }
        }
    }

    private static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Trim();
    }

    /// <summary>The test window, raised and focused so a click lands on it even if another window shares the display.</summary>
    private string FocusWindow(Engine engine)
    {
        var window = fixture.Window;
        window.RunFrame(engine);
        string id = Xdotool($"search --name \"{window.Options.Title}\"").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(id), "xdotool could not find the window");
        Xdotool($"windowraise {id}");
        Xdotool($"windowfocus --sync {id}");
        return id;
    }

    private void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++)
        {
            fixture.Window.RunFrame(engine);
        }
    }

    /// <summary>Moves the pointer to a window pixel and clicks: held over a few frames, or (quick) pressed and let go at once.</summary>
    private void ClickAt(Engine engine, string id, Vector2 pixel, bool quick = false)
    {
        Xdotool($"mousemove --window {id} {(int)pixel.X} {(int)pixel.Y}");
        Frames(engine, 3);
        if (quick)
        {
            // Both events reach the window before its next poll: the click is shorter than a frame.
            Xdotool("click 1");
        }
        else
        {
            Xdotool("mousedown 1");
            Frames(engine, 3);
            Xdotool("mouseup 1");
        }
        Frames(engine, 3);
    }

    [XdotoolFact]
    public void MouseClick_OnAButton_PressesAndClicksItOnce_AndAClickBesideItDoesNot()
    {
        var engine = new Engine();
        int clicks = 0, presses = 0;
        engine.CreateScene("Click", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = s.CreateObject("Press", canvas.Transform);
            button.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, ButtonRect.Min, ButtonRect.Size));
            button.AddComponent<Image>(i => i.color = Color.FromHex(0x2F6FD0));
            var b = button.AddComponent<Button>();
            b.onClick.AddListener(() => clicks++);
            b.onPress.AddListener(() => presses++);
        });
        string id = FocusWindow(engine);
        float scale = fixture.Window.Width / 1280f;

        ClickAt(engine, id, new Vector2(ButtonRect.X - 60, ButtonRect.Y + 50) * scale);
        Assert.Equal((0, 0), (presses, clicks));
        ClickAt(engine, id, ButtonRect.Center * scale);
        // One physical press is one press: the mouse reaches the UI by one road only.
        Assert.Equal((1, 1), (presses, clicks));
        ClickAt(engine, id, ButtonRect.Center * scale, quick: true);
        Assert.Equal((2, 2), (presses, clicks));
    }

    [XdotoolFact]
    public void QuickKeyTaps_ShorterThanAFrame_EachPress()
    {
        var engine = new Engine();
        engine.CreateScene("Keys");
        var input = InputSystem.Of(engine);
        input.Bindings.SetButton("Fire", [Key.Space]);
        FocusWindow(engine);
        int downs = 0;
        for (int tap = 0; tap < 4; tap++)
        {
            // Down and up back to back: both reach the window before its next poll.
            Xdotool("key space");
            for (int i = 0; i < 3; i++)
            {
                Frames(engine, 1);
                downs += input.GetButtonDown("Fire") ? 1 : 0;
            }
        }
        Assert.Equal(4, downs);
    }

    [XdotoolFact]
    public void MouseClick_OnTheRobotsFireButton_InTheRealLevel_FiresOneVolley()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, 1);
        store.SetInt(ProgressKeys.RemoveAds, 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        string id = FocusWindow(engine);
        var ui = UISystem.Of(engine.ActiveScene);
        for (int i = 0; i < 300 && (ui.FindPressable("Fire") is null || engine.Time.time < 0.5f); i++)
        {
            Frames(engine, 1);
        }
        var fireButton = ui.FindPressable("Fire") ?? throw new InvalidOperationException("no pressable Fire button");
        var fire = ui.ScreenCentre(fireButton)!.Value;
        int presses = 0;
        fireButton.GetComponent<Button>()!.onPress.AddListener(() => presses++);

        Xdotool($"mousemove --window {id} {(int)fire.X} {(int)fire.Y}");
        Frames(engine, 3);
        var lit = Flashes(engine).ToHashSet();
        Xdotool("mousedown 1");
        // The first volley lights in the frame after the press (the window runs on the wall clock, so a held button
        // may fire again later: only that first frame is counted).
        int volley = 0;
        for (int i = 0; i < 20 && volley == 0; i++)
        {
            Frames(engine, 1);
            volley = Flashes(engine).Count(f => !lit.Contains(f));
        }
        Xdotool("mouseup 1");
        Frames(engine, 3);
        // One press, and one volley: a flash at each of the robot's two guns.
        Assert.Equal((1, 2), (presses, volley));
    }

    private static IEnumerable<GameObject> Flashes(Engine engine) =>
        engine.ActiveScene.AllObjects.Where(o => o.IsAlive && o.ActiveInHierarchy && o.Name == "MuzzleFlash");
}
