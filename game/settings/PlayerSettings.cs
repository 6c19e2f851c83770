using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Settings;

/// <summary>
/// The settings in force for this run, across scenes: applies them to the sound, the window, the UI scale and the
/// controls, saves each change to the settings file at once, pauses and mutes the game while the window is in the
/// background, and notes which device the player used last. Runs on the game thread, once per frame as a global
/// system. A run's command-line options sit on top of the saved settings without being saved (<see cref="Install"/>).
/// </summary>
public sealed class PlayerSettings : ISceneSystem
{
    private readonly Engine _engine;
    private DisplayRequest? _appliedDisplay;
    private string? _appliedBindings = "\0";
    private bool _focused;
    private IDisplay? _watched;
    private WindowMode _fullMode = WindowMode.Borderless;

    private PlayerSettings(Engine engine, GameSettings saved, GameSettings current, string? path)
    {
        _engine = engine;
        Saved = saved;
        Current = current;
        FilePath = path;
    }

    /// <summary>The engine's settings; defaults, kept in no file, when none were installed (tests, tools).</summary>
    public static PlayerSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<PlayerSettings>() ?? Install(engine, null);
    }

    /// <summary>
    /// Reads the settings from <paramref name="path"/> (null keeps them in memory only), lays
    /// <paramref name="overrides"/> over them for this run, applies them and makes them the engine's settings.
    /// </summary>
    public static PlayerSettings Install(Engine engine, string? path, Func<GameSettings, GameSettings>? overrides = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var saved = path is null ? new GameSettings() : SettingsFile.Load(path, engine.Log);
        var current = (overrides?.Invoke(saved) ?? saved).Normalised();
        var existing = engine.GetGlobalSystem<PlayerSettings>();
        var settings = existing ?? engine.AddGlobalSystem(new PlayerSettings(engine, saved, current, path));
        if (existing is not null)
        {
            existing.Saved = saved;
            existing.Current = current;
            existing.FilePath = path;
        }
        settings.Apply();
        return settings;
    }

    /// <summary>What is in force now: the saved settings with this run's command-line options on top.</summary>
    public GameSettings Current { get; private set; }

    /// <summary>What the settings file holds.</summary>
    public GameSettings Saved { get; private set; }

    /// <summary>The settings file, or null when settings are not kept.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The device used last; the pointer until a key is pressed, so the touch controls show until then.</summary>
    public InputDevice LastDevice => FocusNavigator.Of(_engine)?.LastDevice ?? InputDevice.Pointer;

    /// <summary>Raised after every change, with the settings now in force (screens that show them refresh).</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>
    /// Changes settings: <paramref name="edit"/> is applied to both the settings in force and the saved ones, so a
    /// command-line size stays in force while a changed volume is saved. Applies the result at once and saves it.
    /// </summary>
    public void Change(Func<GameSettings, GameSettings> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        Current = edit(Current).Normalised();
        if (Current.WindowMode != WindowMode.Windowed)
        {
            _fullMode = Current.WindowMode;
        }
        Saved = edit(Saved).Normalised();
        Apply();
        if (FilePath is not null)
        {
            SettingsFile.Save(FilePath, Saved, _engine.Log);
        }
        Changed?.Invoke(Current);
    }

    /// <summary>The input bindings the settings hold (the defaults when they hold none).</summary>
    public InputBindings Bindings => Current.Bindings is { } text ? InputBindings.Parse(text, _engine.Log) : GameControls.CreateDefault();

    /// <summary>Pushes <see cref="Current"/> to the sound, the window, the UI and the controls.</summary>
    public void Apply()
    {
        var s = Current;
        var audio = _engine.GetGlobalSystem<AudioSystem>();
        if (audio is not null)
        {
            audio.masterVolume = s.MasterVolume;
            audio.musicVolume = s.MusicVolume;
            audio.effectsVolume = s.EffectsVolume;
        }
        UISystem.SetUiScale(_engine, s.UiScale);
        var display = new DisplayRequest(s.WindowMode, s.Size, s.VSync, s.FrameCap);
        if (display != _appliedDisplay)
        {
            _appliedDisplay = display;
            _engine.Services.Display.Request(display);
        }
        if (s.Bindings != _appliedBindings)
        {
            _appliedBindings = s.Bindings;
            InputSystem.Of(_engine).Bindings = Bindings;
        }
    }

    /// <summary>
    /// Flips between the window and full screen (F11, Alt+Enter) and keeps the choice. Full screen is the kind the player
    /// last chose in the settings, borderless unless they chose otherwise: it switches fastest and keeps the desktop's size.
    /// </summary>
    public void ToggleFullscreen()
    {
        var next = Current.WindowMode == WindowMode.Windowed ? _fullMode : WindowMode.Windowed;
        _engine.Log.Info($"Settings: window mode {Current.WindowMode} -> {next}");
        Change(s => s with { WindowMode = next });
    }

    /// <summary>True while the on-screen touch controls should be drawn.</summary>
    public bool TouchControlsVisible => Current.TouchControls switch
    {
        TouchControlsMode.Show => true,
        TouchControlsMode.Hide => false,
        _ => LastDevice == InputDevice.Pointer,
    };

    void ISceneSystem.Update(float dt)
    {
        WatchFocus(_engine.GetGlobalSystem<AudioSystem>());
        var input = _engine.GetGlobalSystem<InputSystem>();
        if (input is not null && (input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && IsAltHeld(input))))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>True while either Alt key is held: Alt+Enter is the full-screen switch, never a press of the focused button.</summary>
    public static bool IsAltHeld(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
    }

    private void WatchFocus(AudioSystem? audio)
    {
        var display = _engine.Services.Display;
        if (display != _watched)
        {
            // A new window: it may open without the focus (the desktop gives it a moment later); only losing it counts.
            _watched = display;
            _focused = false;
        }
        bool focused = display.Focused;
        if (focused == _focused)
        {
            return;
        }
        bool lost = _focused && !focused;
        _focused = focused;
        if (!focused && !lost)
        {
            return;
        }
        if (audio is not null)
        {
            audio.backgroundMute = !focused && Current.MuteOnFocusLoss;
        }
        if (!focused && Current.PauseOnFocusLoss)
        {
            // The same pause the player's Esc gives; scenes without a pause button have nothing to pause.
            var ui = _engine.ActiveScene.GetSystem<UISystem>();
            if (ui?.FindPressable("Pause") is not null)
            {
                _engine.Log.Info("Settings: the window lost focus; pausing");
                ui.Tap("Pause");
            }
        }
    }
}
