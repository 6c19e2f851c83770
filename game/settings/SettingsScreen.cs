using System.Globalization;
using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Settings;

/// <summary>
/// The settings screen: volume sliders that are heard at once, and options that step through their choices when
/// pressed (or with left and right while they have the focus). Every change goes through <see cref="PlayerSettings"/>,
/// which applies and saves it. The main menu and the pause panel open it; its Back button closes it.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The option names, as the option buttons are named.</summary>
    public const string WindowModeOption = "WindowMode", ResolutionOption = "Resolution", VSyncOption = "VSync",
        FrameCapOption = "FrameCap", UiScaleOption = "UiScale", CameraShakeOption = "CameraShake",
        TouchControlsOption = "TouchControls", PauseOnFocusLossOption = "PauseOnFocusLoss", MuteOnFocusLossOption = "MuteOnFocusLoss";

    public GameObject? dialog;
    public Slider? masterVolume, musicVolume, effectsVolume;
    public ControlsScreen? controls;

    /// <summary>The text that shows each option's value, by option name.</summary>
    public readonly Dictionary<string, Text> values = new(StringComparer.Ordinal);

    /// <summary>The volume sliders' percentage texts, by slider.</summary>
    public readonly Dictionary<Slider, Text> percentages = [];

    private PlayerSettings? _settings;

    private PlayerSettings Settings => _settings ??= PlayerSettings.Of(Engine);

    protected override void Start()
    {
        Bind(masterVolume, v => s => s with { MasterVolume = v });
        Bind(musicVolume, v => s => s with { MusicVolume = v });
        Bind(effectsVolume, v => s => s with { EffectsVolume = v });
        Settings.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_settings is not null)
        {
            _settings.Changed -= OnChanged;
        }
    }

    /// <summary>Shows the screen with the values in force.</summary>
    public void OpenSettings()
    {
        dialog?.SetActive(true);
        Refresh();
    }

    public void CloseSettings()
    {
        controls?.CloseControls();
        dialog?.SetActive(false);
    }

    /// <summary>Opens the controls screen over this one; its Back comes back here.</summary>
    public void OpenControls() => controls?.OpenControls();

    /// <summary>Steps option <paramref name="option"/> one choice on (+1) or back (-1), wrapping round.</summary>
    public void Cycle(string option, int direction)
    {
        var s = Settings.Current;
        int d = Math.Sign(direction) == 0 ? 1 : Math.Sign(direction);
        Func<GameSettings, GameSettings>? edit = option switch
        {
            WindowModeOption => Step(Enum.GetValues<WindowMode>(), s.WindowMode, d, (x, v) => x with { WindowMode = v }),
            ResolutionOption => StepResolution(s, d),
            VSyncOption => x => x with { VSync = !s.VSync },
            FrameCapOption => Step(GameSettings.FrameCaps, s.FrameCap, d, (x, v) => x with { FrameCap = v }),
            UiScaleOption => Step(GameSettings.UiScales, s.UiScale, d, (x, v) => x with { UiScale = v }),
            CameraShakeOption => x => x with { CameraShake = !s.CameraShake },
            TouchControlsOption => Step(Enum.GetValues<TouchControlsMode>(), s.TouchControls, d, (x, v) => x with { TouchControls = v }),
            PauseOnFocusLossOption => x => x with { PauseOnFocusLoss = !s.PauseOnFocusLoss },
            MuteOnFocusLossOption => x => x with { MuteOnFocusLoss = !s.MuteOnFocusLoss },
            _ => null,
        };
        if (edit is null)
        {
            Log.Warning($"Settings: there is no option '{option}'");
            return;
        }
        Settings.Change(edit);
    }

    /// <summary>The text an option shows for the settings <paramref name="s"/>.</summary>
    public static string ValueText(string option, GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return option switch
        {
            WindowModeOption => s.WindowMode switch { WindowMode.Borderless => "Borderless", WindowMode.Fullscreen => "Full screen", _ => "Windowed" },
            ResolutionOption => $"{s.Width} x {s.Height}",
            VSyncOption => OnOff(s.VSync),
            FrameCapOption => s.FrameCap > 0 ? s.FrameCap.ToString(CultureInfo.InvariantCulture) : "Unlimited",
            UiScaleOption => $"{MathF.Round(s.UiScale * 100f).ToString(CultureInfo.InvariantCulture)}%",
            CameraShakeOption => OnOff(s.CameraShake),
            TouchControlsOption => s.TouchControls.ToString(),
            PauseOnFocusLossOption => OnOff(s.PauseOnFocusLoss),
            MuteOnFocusLossOption => OnOff(s.MuteOnFocusLoss),
            _ => "",
        };
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private Func<GameSettings, GameSettings> StepResolution(GameSettings s, int d)
    {
        var list = Engine.Services.Display.Resolutions;
        int at = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == s.Size)
            {
                at = i;
            }
        }
        // A size that is not on the monitor's list (a command-line one) steps to the nearest listed one.
        if (at < 0)
        {
            at = d > 0 ? -1 : list.Count;
        }
        var next = list[((at + d) % list.Count + list.Count) % list.Count];
        return x => x with { Width = next.Width, Height = next.Height };
    }

    private static Func<GameSettings, GameSettings> Step<T>(T[] options, T current, int d, Func<GameSettings, T, GameSettings> with)
    {
        int at = Array.IndexOf(options, current);
        var next = options[((at + d) % options.Length + options.Length) % options.Length];
        return x => with(x, next);
    }

    private void Bind(Slider? slider, Func<float, Func<GameSettings, GameSettings>> edit)
    {
        slider?.onValueChanged.AddListener(v => Settings.Change(edit(v)));
    }

    private void OnChanged(GameSettings s) => Refresh();

    private void Refresh()
    {
        var s = Settings.Current;
        Show(masterVolume, s.MasterVolume);
        Show(musicVolume, s.MusicVolume);
        Show(effectsVolume, s.EffectsVolume);
        foreach (var (option, text) in values)
        {
            if (text.IsAlive)
            {
                text.text = ValueText(option, s);
            }
        }
    }

    private void Show(Slider? slider, float value)
    {
        if (slider is null || !slider.IsAlive)
        {
            return;
        }
        slider.SetValueWithoutNotify(value);
        if (percentages.TryGetValue(slider, out var text) && text.IsAlive)
        {
            text.text = $"{MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture)}%";
        }
    }
}

/// <summary>An option button of the settings screen: a press steps it on, left and right step it while it has the focus.</summary>
public sealed class SettingCycler : Component, IFocusAdjustable
{
    public SettingsScreen? screen;
    public string option = "";

    /// <summary>The button's press.</summary>
    public void Next() => screen?.Cycle(option, 1);

    public void Adjust(int direction) => screen?.Cycle(option, direction);
}
