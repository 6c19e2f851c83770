using System.Collections;
using System.Globalization;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// A loading screen: a second after it starts it loads the scene at <see cref="SceneIndex"/> in the background and
/// shows the progress on a bar and as a percentage until the new scene takes over.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>Seconds the screen shows before the load begins.</summary>
    public const float StartDelay = 1f;

    /// <summary>The loader's progress at the end of its loading phase: it maps onto a full bar.</summary>
    public const float LoadedProgress = 0.9f;

    public Slider? slider;
    public Text? percentageText;

    /// <summary>Build index of the scene to load.</summary>
    public int SceneIndex;

    // One text per whole percentage, made once, so the bar's frames allocate nothing.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101)
        .Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    protected override void Start() => StartCoroutine(LoadAsynchronously());

    private IEnumerator LoadAsynchronously()
    {
        yield return new WaitForSeconds(StartDelay);
        var operation = Engine.LoadSceneAsync(SceneIndex);
        while (!operation.IsDone)
        {
            float p = BarValue(operation.Progress);
            if (slider is not null)
            {
                slider.value = p;
            }
            if (percentageText is not null)
            {
                percentageText.text = PercentText(p);
            }
            yield return null;
        }
    }

    /// <summary>The bar's value for a load progress: the loading phase (0 to 0.9) fills the whole bar.</summary>
    public static float BarValue(float progress) => Math.Clamp(progress / LoadedProgress, 0f, 1f);

    /// <summary>"0%" to "100%": the bar's value as a whole percentage, truncated.</summary>
    public static string PercentText(float barValue) => PercentTexts[(int)(Math.Clamp(barValue, 0f, 1f) * 100f)];
}
