using Ironshift.Desktop;
using Ironshift.Desktop.Gallery;
using Ironshift.Game.Content;
using Ironshift.Game.Player;
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.UI;

namespace Ironshift.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopRunner
{
    /// <summary>The window as the settings in force ask for it (the command line's options are already laid over them).</summary>
    public static DesktopOptions Options(CommandLine cl, GameSettings settings) => new()
    {
        FixedStep = cl.Record is null ? null : Recorder.Step,
        Width = settings.Width,
        Height = settings.Height,
        Mode = settings.WindowMode,
        VSync = settings.VSync,
        FrameCap = settings.FrameCap,
        Mute = cl.Mute,
        Frames = cl.Frames,
        Seconds = cl.Seconds,
        ScreenshotPath = cl.Screenshot,
    };

    /// <summary>The gallery of every model, for looking at the content: <c>--scene Gallery</c>.</summary>
    public static void RegisterGallery(Engine engine) =>
        GalleryScene.Register(engine, [.. ContentCatalog.All.Select(e => new GalleryModel(e.Name, s => e.Build(s, null), e.Kind.ToString()))]);

    /// <summary>
    /// The first frame hands the controls table to the UI: queries over (button, key) pairs whose code is compiled on
    /// first use, tens of milliseconds of the first frame. Doing the same with a table of its own while the window opens
    /// compiles it beforehand; nothing of the game is touched.
    /// </summary>
    private static void WarmInputTables()
    {
        var table = GameControls.CreateDefault();
        foreach (var (_, key) in table.UiButtonKeys)
        {
            _ = UIInputBridge.ControlName(key);
        }
        foreach (var (_, button) in table.UiButtonGamepadButtons)
        {
            _ = UIInputBridge.ControlName(button);
        }
        foreach (var (_, axis) in table.UiButtonGamepadAxes)
        {
            _ = UIInputBridge.ControlName(axis);
        }
    }

    /// <summary>Opens the window with <paramref name="firstScene"/> and runs the game in it until it closes. The sound card
    /// opens beside the window, after the settings were read: it is given their volumes before the first scene wakes.</summary>
    public static int Run(Engine engine, CommandLine cl, ScriptDriver driver, TextWriter stderr, string firstScene, Recorder? recorder = null)
    {
        // The ad networks' settings file is read beside the window too; the first scene's ad manager finds them installed.
        var log = engine.Log;
        var adSettings = Task.Run(() => AdSettings.Load(AdSettings.DefaultPath, log.Info, log.Warning));
        _ = Task.Run(WarmInputTables);
        int code = DesktopBackend.Run(engine, Options(cl, PlayerSettings.Of(engine).Current), _ =>
        {
            Program.TakeSignal(engine);
            recorder?.BeforeFrame();
            driver.BeforeFrame();
            if (driver.QuitRequested)
            {
                Quit.Request();
            }
        }, firstScene, beforeFirstScene: e =>
        {
            PlayerSettings.Of(e).Apply();
            if (e.GetGlobalSystem<AdNetworks>() is null)
            {
                AdNetworks.Install(e, adSettings.GetAwaiter().GetResult());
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
