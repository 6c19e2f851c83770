using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Desktop.Gallery;

/// <summary>
/// The gallery's camera: an overview of every row, or one row framed from the front. Right and Left (or D and
/// A) step through the rows, Home returns to the overview; the camera glides to its new place.
/// </summary>
public sealed class GalleryCamera : Component
{
    private const float Glide = 4f;
    private const float Elevation = 0.45f;
    private const float HalfFovDegrees = 25f;
    private const float Margin = 1.3f;

    private Vector3 _targetPosition;
    private Vector3 _targetLook;
    private Vector3 _look;
    private bool _placed;

    /// <summary>The rows, set by the scene builder.</summary>
    public IReadOnlyList<GalleryRow> rows = [];

    /// <summary>-1 for the overview, else the index of the row in view.</summary>
    public int row { get; private set; } = -1;

    /// <summary>Frames <paramref name="index"/> (-1: the overview); <paramref name="immediate"/> jumps there without gliding.</summary>
    public void Focus(int index, bool immediate = false)
    {
        row = rows.Count == 0 ? -1 : Math.Clamp(index, -1, rows.Count - 1);
        // A row in view stands alone: the rows behind it (tall, smoky) would only clutter the picture.
        for (int i = 0; i < rows.Count; i++)
        {
            foreach (var model in rows[i].Models)
            {
                model.SetActive(row < 0 || i == row);
            }
        }
        Frame(out _targetPosition, out _targetLook);
        if (immediate || !_placed)
        {
            transform.Position = _targetPosition;
            _look = _targetLook;
            transform.LookAt(_look);
            _placed = true;
        }
    }

    /// <summary>The name of what is in view, for the panel.</summary>
    public string Caption => row < 0 ? "All models" : $"{rows[row].Name}: {string.Join(", ", rows[row].Models.Select(m => m.Name))}";

    protected override void Start()
    {
        if (!_placed)
        {
            Focus(row, immediate: true);
        }
    }

    protected override void Update()
    {
        var input = Engine.GetGlobalSystem<InputSystem>();
        if (input is not null)
        {
            if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D))
            {
                Focus(row + 1 >= rows.Count ? -1 : row + 1);
            }
            else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A))
            {
                Focus(row - 1 < -1 ? rows.Count - 1 : row - 1);
            }
            else if (input.GetKeyDown(Key.Escape))
            {
                Focus(-1);
            }
        }
        // Unscaled, so the camera still moves while a paused effect is being looked at.
        float k = 1f - MathF.Exp(-Glide * Time.unscaledDeltaTime);
        transform.Position = Vector3.Lerp(transform.Position, _targetPosition, k);
        _look = Vector3.Lerp(_look, _targetLook, k);
        transform.LookAt(_look);
    }

    private void Frame(out Vector3 position, out Vector3 look)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        if (rows.Count == 0)
        {
            min = new Vector3(-2f, 0f, -2f);
            max = new Vector3(2f, 2f, 2f);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            if (row >= 0 && i != row)
            {
                continue;
            }
            var r = rows[i];
            min = Vector3.Min(min, r.Centre - r.Size * 0.5f);
            max = Vector3.Max(max, r.Centre + r.Size * 0.5f);
        }
        var size = max - min;
        look = (min + max) * 0.5f;
        // Fit the wider of the row's width (at 16:9) and its height, seen from a little above.
        float span = MathF.Max(size.X / 1.6f, size.Y + size.Z * 0.3f) * 0.5f * Margin;
        float distance = span / MathF.Tan(HalfFovDegrees * MathUtil.Deg2Rad) + size.Z * 0.5f;
        position = look + Vector3.Normalize(new Vector3(0f, Elevation, -1f)) * MathF.Max(distance, 3f);
    }
}
