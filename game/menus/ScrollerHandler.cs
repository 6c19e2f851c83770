using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// A horizontal scroller of level buttons: between drags it slides its panel so that the button nearest the centre
/// marker lands on it, and it shows lock marks on the entries past the unlocked count.
/// </summary>
/// <remarks>The layout it assumes: the buttons are children of <see cref="panel"/>, evenly spaced along x, and button 0
/// sits on the centre marker when the panel's anchored x is 0.</remarks>
public sealed class ScrollerHandler : Component
{
    /// <summary>How fast the panel closes on its target: the blend factor per second.</summary>
    public const float SnapRate = 5f;

    /// <summary>The content panel that slides; its anchored x is what the scroller moves.</summary>
    public RectTransform? panel;

    /// <summary>The buttons inside the panel, left to right; at least two.</summary>
    public Button[] btn = [];

    /// <summary>Lock mark of each button, in the same order.</summary>
    public GameObject[] locks = [];

    /// <summary>Marker at the centre of the visible area.</summary>
    public RectTransform? centre;

    /// <summary>The saved key whose value is the last unlocked entry. Nothing in the game writes "Unlocked", so a
    /// scroller that should follow the player's progress names "UnlockedLevels" here.</summary>
    public string unlockedKey = ProgressKeys.Unlocked;

    private float[] distance = [];
    private RectTransform?[] _buttonRects = [];
    private bool dragging;
    private int btnDistance;
    private int minButtonNum;
    private int unlockedLevels;

    /// <summary>The index of the button nearest the centre, as of the last frame.</summary>
    public int MinButtonNum => minButtonNum;

    /// <summary>The spacing used between neighbouring buttons.</summary>
    public int BtnDistance => btnDistance;

    public bool IsDragging => dragging;

    protected override void Start()
    {
        Time.timeScale = 1f;
        distance = new float[btn.Length];
        _buttonRects = new RectTransform?[btn.Length];
        for (int i = 0; i < btn.Length; i++)
        {
            _buttonRects[i] = btn[i]?.GetComponent<RectTransform>();
        }
        if (_buttonRects.Length >= 2 && _buttonRects[0] is { } first && _buttonRects[1] is { } second)
        {
            btnDistance = (int)MathF.Abs(second.anchoredPosition.X - first.anchoredPosition.X);
        }
        else
        {
            Log.Warning($"'{name}' ScrollerHandler needs at least two buttons with rect transforms; it will not snap");
        }
        unlockedLevels = Engine.Store.GetInt(unlockedKey);
        for (int i = Math.Max(0, unlockedLevels + 1); i < locks.Length; i++)
        {
            locks[i]?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (centre is null || panel is null)
        {
            return;
        }
        float centreX = centre.Position.X;
        float min = float.MaxValue;
        for (int i = 0; i < distance.Length; i++)
        {
            distance[i] = _buttonRects[i] is { } r ? MathF.Abs(centreX - r.Position.X) : float.MaxValue;
            min = MathF.Min(min, distance[i]);
        }
        if (distance.Length == 0)
        {
            min = 0f;
        }
        // Walking upward and taking every match leaves the highest index on a tie.
        for (int i = 0; i < distance.Length; i++)
        {
            if (distance[i] == min)
            {
                minButtonNum = i;
            }
        }
        if (!dragging)
        {
            float target = -(minButtonNum * btnDistance);
            float t = MathF.Min(1f, SnapRate * Time.deltaTime);
            var p = panel.anchoredPosition;
            // This form of the blend lands exactly on the target when the factor reaches 1.
            panel.anchoredPosition = p with { X = p.X * (1f - t) + target * t };
        }
    }

    /// <summary>A drag of the scroll area began.</summary>
    public void StartDrag() => dragging = true;

    /// <summary>The drag ended: the panel snaps to whichever button is now nearest the centre.</summary>
    public void EndDrag() => dragging = false;
}
