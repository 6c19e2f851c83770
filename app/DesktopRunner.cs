using Ironshift.Desktop;
using Ironshift.Desktop.Gallery;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopRunner
{
    public static DesktopOptions Options(CommandLine cl) => new()
    {
        Width = cl.Width,
        Height = cl.Height,
        Fullscreen = cl.Fullscreen,
        Mute = cl.Mute,
        Frames = cl.Frames,
        Seconds = cl.Seconds,
        ScreenshotPath = cl.Screenshot,
    };

    /// <summary>Gives the engine the sound card before the first scene is built, so its sources find it.</summary>
    public static void Prepare(Engine engine, CommandLine cl) => DesktopBackend.InstallAudio(engine, Options(cl));

    /// <summary>The gallery of every model, for looking at the content: <c>--scene Gallery</c>.</summary>
    public static void RegisterGallery(Engine engine) =>
        GalleryScene.Register(engine, [.. ContentCatalog.All.Select(e => new GalleryModel(e.Name, s => e.Build(s, null), e.Kind.ToString()))]);

    public static int Run(Engine engine, CommandLine cl, ScriptDriver driver, TextWriter stderr)
    {
        int code = DesktopBackend.Run(engine, Options(cl), _ =>
        {
            driver.BeforeFrame();
            if (driver.QuitRequested)
            {
                Quit.Request();
            }
        });
        if (code == DesktopBackend.ExitNoWindow)
        {
            stderr.WriteLine("ironshift: no window could be opened (is there a display?); try --headless");
            return Program.ExitFailure;
        }
        return Program.ExitOk;
    }
}
