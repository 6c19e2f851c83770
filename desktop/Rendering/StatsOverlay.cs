using System.Globalization;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// The frame figures over the top-left corner, shown and hidden with F3: frame times, the last frame's parts, the
/// 3D picture's scale and shadows now, and the share of frames at each scale and with shadows so far. The text is
/// made again twice a second, so a shown overlay costs a few rectangles and glyphs a frame.
/// </summary>
internal sealed class StatsOverlay
{
    private const int RefreshFrames = 30;
    private const int FontSize = 18;
    private const int Margin = 8;
    private const int LineHeight = 22;

    private string[] _lines = [];
    private int _width;
    private long _sinceRefresh = RefreshFrames;

    public bool Visible { get; set; }

    /// <summary>The lines shown now (for tests).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Notes a finished frame; makes the text again when it is due (and at once after being shown).</summary>
    public void Update(FrameStats stats)
    {
        if (!Visible)
        {
            _sinceRefresh = RefreshFrames;
            return;
        }
        if (++_sinceRefresh < RefreshFrames)
        {
            return;
        }
        _sinceRefresh = 0;
        _lines = Describe(stats);
        _width = 0;
        foreach (var line in _lines)
        {
            _width = Math.Max(_width, Raylib.MeasureText(line, FontSize));
        }
    }

    public static string[] Describe(FrameStats stats)
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            string.Format(c, "frame {0:0.0} ms median, p99 {1:0.0}, longest {2:0.0} ({3} frames)",
                stats.Percentile(0.5), stats.Percentile(0.99), stats.Longest(), stats.FrameCount),
            string.Format(c, "last: step {0:0.0}, scene {1:0.0}, ui {2:0.0}, present {3:0.0} ms",
                stats.StepMilliseconds, stats.SceneMilliseconds, stats.UiMilliseconds, stats.PresentMilliseconds),
            string.Format(c, "3D picture now: scale {0:0.0}, shadows {1}", stats.RenderScale, stats.ShadowsDrawn ? "on" : "off"),
            stats.PictureSummary(),
        ];
    }

    /// <summary>Draws the overlay; call after the UI, before the frame ends.</summary>
    public void Draw()
    {
        if (!Visible || _lines.Length == 0)
        {
            return;
        }
        Raylib.DrawRectangle(0, 0, _width + 2 * Margin, _lines.Length * LineHeight + 2 * Margin, new Raylib_cs.Color(0, 0, 0, 190));
        for (int i = 0; i < _lines.Length; i++)
        {
            Raylib.DrawText(_lines[i], Margin, Margin + i * LineHeight, FontSize, new Raylib_cs.Color(255, 236, 120, 255));
        }
    }
}
