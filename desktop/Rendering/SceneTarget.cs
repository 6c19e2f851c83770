using System.Numerics;
using Ironshift.Platform.Core;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Where the 3D picture is drawn: straight into the window at full size, or into a smaller texture that is
/// then stretched over the window, so a software rasterizer shades fewer pixels when frames run late. The UI
/// is always drawn at the window's own size, on top.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _active;

    /// <summary>Side of the 3D picture as a fraction of the window's.</summary>
    public float Scale { get; private set; } = 1f;

    public void SetScale(float scale) => Scale = Math.Clamp(scale, 0.25f, 1f);

    /// <summary>Starts the 3D picture of a window of the given size; gives the size it is drawn at and the framebuffer.</summary>
    public uint Begin(int windowWidth, int windowHeight, out int width, out int height)
    {
        if (Scale >= 0.999f)
        {
            width = windowWidth;
            height = windowHeight;
            _active = false;
            return 0;
        }
        width = Math.Max(1, (int)MathF.Round(windowWidth * Scale));
        height = Math.Max(1, (int)MathF.Round(windowHeight * Scale));
        if (_texture.Id == 0 || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            Free();
            _texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_texture);
        _active = true;
        return _texture.Id;
    }

    /// <summary>Ends the 3D picture and, when it was drawn small, stretches it over the window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!_active)
        {
            return;
        }
        Raylib.EndTextureMode();
        var t = _texture.Texture;
        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        _active = false;
    }

    private void Free()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_texture);
            _texture = default;
        }
    }

    public void Dispose() => Free();
}

/// <summary>
/// Picks the 3D picture's scale from how long frames take: a step down when the median of a window of frames
/// runs over the budget, a step up when it runs well under, within a floor. Frames are measured without the
/// wait for the next frame, so a capped frame rate does not look like a slow one. Each step down and each step
/// back up is one log line, so a run's log tells when the picture was coarser than the window.
/// </summary>
internal sealed class ResolutionBudget
{
    public const float MinScale = 0.6f;
    private const float Step = 0.1f;
    private const int WindowFrames = 30;
    private const float StepDownAt = 0.95f;
    private const float StepUpAt = 0.8f;

    private readonly float[] _window = new float[WindowFrames];
    private readonly float[] _sorted = new float[WindowFrames];
    private int _count;
    private int _settle;

    /// <summary>A scene has just taken over: its first frames are not judged (see <see cref="ShadowBudget.SceneChanged"/>).</summary>
    public void SceneChanged()
    {
        _settle = ShadowBudget.SceneSettleFrames;
        _count = 0;
    }

    /// <summary>Notes one frame's work; returns the scale to draw the next frames at, and logs a change to it.</summary>
    public float Next(float workMilliseconds, int targetFrameRate, float scale, Log? log = null)
    {
        float next = Decide(workMilliseconds, targetFrameRate, scale, out float median, out float budget);
        if (MathF.Abs(next - scale) > 0.001f)
        {
            log?.Info(FormattableString.Invariant(
                $"3D picture scale {(next < scale ? "down" : "back up")} to {next:0.0}: frames worked {median:0.0} ms (median of {WindowFrames}) against a budget of {budget:0.0} ms"));
        }
        return next;
    }

    private float Decide(float workMilliseconds, int targetFrameRate, float scale, out float median, out float budget)
    {
        median = 0f;
        budget = 0f;
        if (_settle > 0)
        {
            _settle--;
            return scale;
        }
        _window[_count++] = workMilliseconds;
        if (_count < WindowFrames)
        {
            return scale;
        }
        _count = 0;
        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        median = _sorted[WindowFrames / 2];
        budget = 1000f / (targetFrameRate > 0 ? targetFrameRate : 60);
        if (median > budget * StepDownAt)
        {
            return MathF.Max(MinScale, scale - Step);
        }
        // Shading grows with the pixel count, the square of the scale: step up only if the larger picture would fit.
        float up = MathF.Min(1f, scale + Step);
        if (up > scale && median * (up * up) / (scale * scale) < budget * StepUpAt)
        {
            return up;
        }
        return scale;
    }
}
