using System.Diagnostics;
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using Camera = Ironshift.Platform.Rendering.Camera;

namespace Ironshift.Desktop.Tests;

/// <summary>A real mouse click, sent to the window through the X server by xdotool, reaches a UI button.</summary>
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

    [XdotoolFact]
    public void MouseClick_OnAButton_ClicksIt_AndAClickBesideItDoesNot()
    {
        var window = fixture.Window;
        var engine = new Engine();
        int clicks = 0;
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
            button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        window.RunFrame(engine);
        string id = Xdotool($"search --name \"{window.Options.Title}\"").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(id), "xdotool could not find the window");
        // Raised and focused, so the click lands on this window even if another one shares the display.
        Xdotool($"windowraise {id}");
        Xdotool($"windowfocus --sync {id}");

        void ClickAt(Vector2 canvasPoint)
        {
            float scale = window.Width / 1280f;
            Xdotool($"mousemove --window {id} {(int)(canvasPoint.X * scale)} {(int)(canvasPoint.Y * scale)}");
            for (int i = 0; i < 3; i++)
            {
                window.RunFrame(engine);
            }
            Xdotool("mousedown 1");
            for (int i = 0; i < 3; i++)
            {
                window.RunFrame(engine);
            }
            Xdotool("mouseup 1");
            for (int i = 0; i < 3; i++)
            {
                window.RunFrame(engine);
            }
        }

        ClickAt(new Vector2(ButtonRect.X - 60, ButtonRect.Y + 50));
        Assert.Equal(0, clicks);
        ClickAt(ButtonRect.Center);
        Assert.Equal(1, clicks);
    }
}
