using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>A looping fill for an image: from empty to full in 100 / <c>Speed</c> seconds of game time, then again.</summary>
public sealed class Filler : Component
{
    private const float Full = 100f;
    private const float DefaultSpeed = 10f;

    private const float InitialAmount = 1f;

    private float currentAmount = InitialAmount;
    private float Speed = DefaultSpeed;
    private Image? _image;

    /// <summary>Fill in percent.</summary>
    internal float CurrentAmount => currentAmount;

    /// <summary>Percent added per second.</summary>
    internal float FillSpeed
    {
        get => Speed;
        set => Speed = value;
    }

    protected override void OnEnable()
    {
        currentAmount = 0f;
    }

    protected override void Start()
    {
        _image = GetComponent<Image>();
    }

    protected override void Update()
    {
        currentAmount += Speed * Time.deltaTime;
        var image = _image;
        if (image is null)
        {
            return;
        }
        image.fillAmount = Math.Clamp(currentAmount / Full, 0f, 1f);
        if (image.fillAmount == 1f)
        {
            image.fillAmount = 0f;
            currentAmount = 0f;
        }
    }
}
