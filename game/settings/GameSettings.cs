using System.Text.Json.Serialization;
using Ironshift.Platform.Services;

namespace Ironshift.Game.Settings;

/// <summary>When the on-screen touch controls are drawn.</summary>
public enum TouchControlsMode
{
    /// <summary>Shown after a touch or a click on them, hidden while a keyboard or pad is in use.</summary>
    Auto,
    Show,
    Hide,
}

/// <summary>
/// The player's settings, as kept in the settings file. Every value has a default that plays the game; values read
/// from a file are brought into range by <see cref="Normalised"/>. Edit with <c>with</c>: the record is immutable.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The frame caps the settings offer; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>The UI scales the settings offer.</summary>
    public static readonly float[] UiScales = [0.75f, 0.9f, 1f, 1.1f, 1.25f];

    public const int MinimumWidth = 320, MinimumHeight = 240;

    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 0.8f;
    public float EffectsVolume { get; init; } = 1f;

    [JsonConverter(typeof(JsonStringEnumConverter<WindowMode>))]
    public WindowMode WindowMode { get; init; } = WindowMode.Windowed;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;

    /// <summary>The highest frame rate, one of <see cref="FrameCaps"/>; 0 for unlimited.</summary>
    public int FrameCap { get; init; } = 60;

    public float UiScale { get; init; } = 1f;
    public bool CameraShake { get; init; } = true;

    [JsonConverter(typeof(JsonStringEnumConverter<TouchControlsMode>))]
    public TouchControlsMode TouchControls { get; init; } = TouchControlsMode.Auto;

    public bool PauseOnFocusLoss { get; init; } = true;
    public bool MuteOnFocusLoss { get; init; } = true;

    /// <summary>The controls in the text form of the bindings table; null for the game's defaults.</summary>
    public string? Bindings { get; init; }

    [JsonIgnore]
    public DisplaySize Size => new(Width, Height);

    /// <summary>
    /// A copy with every value in range: volumes 0..1, a size of at least 320x240, the nearest offered frame cap and
    /// UI scale. <paramref name="fixes"/> names each value that had to change, for the log.
    /// </summary>
    public GameSettings Normalised(List<string>? fixes = null)
    {
        var s = this;
        s = Fix(s, fixes, "masterVolume", MasterVolume, Unit(MasterVolume), v => s with { MasterVolume = v });
        s = Fix(s, fixes, "musicVolume", MusicVolume, Unit(MusicVolume), v => s with { MusicVolume = v });
        s = Fix(s, fixes, "effectsVolume", EffectsVolume, Unit(EffectsVolume), v => s with { EffectsVolume = v });
        s = Fix(s, fixes, "uiScale", UiScale, Nearest(UiScales, float.IsFinite(UiScale) ? UiScale : 1f), v => s with { UiScale = v });
        int cap = FrameCaps.Contains(FrameCap) ? FrameCap : FrameCap <= 0 ? 0 : FrameCaps.Where(c => c > 0).MinBy(c => Math.Abs(c - FrameCap));
        if (cap != FrameCap)
        {
            fixes?.Add($"frameCap {FrameCap} -> {cap}");
            s = s with { FrameCap = cap };
        }
        if (Width < MinimumWidth || Height < MinimumHeight)
        {
            fixes?.Add($"size {Width}x{Height} -> at least {MinimumWidth}x{MinimumHeight}");
            s = s with { Width = Math.Max(Width, MinimumWidth), Height = Math.Max(Height, MinimumHeight) };
        }
        if (!Enum.IsDefined(WindowMode))
        {
            fixes?.Add($"windowMode {(int)WindowMode} -> Windowed");
            s = s with { WindowMode = WindowMode.Windowed };
        }
        if (!Enum.IsDefined(TouchControls))
        {
            fixes?.Add($"touchControls {(int)TouchControls} -> Auto");
            s = s with { TouchControls = TouchControlsMode.Auto };
        }
        return s;
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float Nearest(float[] options, float v) => options.MinBy(o => MathF.Abs(o - v));

    private static GameSettings Fix(GameSettings s, List<string>? fixes, string name, float was, float now, Func<float, GameSettings> with)
    {
        if (was.Equals(now))
        {
            return s;
        }
        fixes?.Add($"{name} {was} -> {now}");
        return with(now);
    }
}
