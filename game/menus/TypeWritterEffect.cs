using System.Collections;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// Types <see cref="FullText"/> into the text on its own object one character at a time, with a typing sound at
/// every step, once, from the object's first activation. The waits are game time, so a paused game holds the typing.
/// </summary>
public sealed class TypeWritterEffect : Component
{
    /// <summary>Seconds of game time between two steps.</summary>
    public float delay = 0.1f;

    public string FullText = "";

    public AudioSource? asource;
    public AudioClip? aclip;

    private string CurrentText = "";
    private Text? _text;

    /// <summary>The part of the text shown so far.</summary>
    public string Shown => CurrentText;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        StartCoroutine(ShowText());
    }

    private IEnumerator ShowText()
    {
        var wait = new WaitForSeconds(delay);
        // L + 1 steps: the empty text first, the whole text last.
        for (int i = 0; i <= FullText.Length; i++)
        {
            CurrentText = FullText[..i];
            if (_text is not null)
            {
                _text.text = CurrentText;
            }
            asource?.PlayOneShot(aclip);
            yield return wait;
        }
    }
}
