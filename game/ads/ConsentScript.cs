using Ironshift.Game.Level;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Ads;

/// <summary>
/// The consent screen: on a first start it shows its dialog (the first child of its object) with the privacy
/// policy and terms links and the agree and decline buttons. Agreeing is remembered; either answer moves on to the
/// scene at <see cref="nextSceneIndex"/>. A player who agreed before goes on at once without seeing the dialog.
/// </summary>
public sealed class ConsentScript : Component
{
    /// <summary>Build index of the scene that follows the consent screen.</summary>
    public int nextSceneIndex = 1;

    /// <summary>Web address of the privacy policy (opened only when it is http or https).</summary>
    public string PrivacyPolicyLink = "";

    /// <summary>Web address of the terms and conditions.</summary>
    public string TermConditionsLink = "";

    private GameObject? dialog;

    protected override void Start()
    {
        if (transform.ChildCount == 0)
        {
            Log.Error($"'{name}' ConsentScript has no dialog: its object needs the dialog as its first child");
        }
        else
        {
            dialog = transform.GetChild(0).GameObject;
        }
        if (Engine.Store.GetInt(ProgressKeys.IsFirstTime, 0) != 0)
        {
            No();
        }
        else
        {
            dialog?.SetActive(true);
        }
    }

    public void Yes()
    {
        Engine.Store.SetInt(ProgressKeys.IsFirstTime, 1);
        dialog?.SetActive(false);
        Engine.LoadScene(nextSceneIndex);
    }

    /// <summary>Declining stores nothing, so the dialog comes back on the next start.</summary>
    public void No()
    {
        dialog?.SetActive(false);
        Engine.LoadScene(nextSceneIndex);
    }

    public void openPrivacyPolicy() => Engine.Services.OpenUrl(PrivacyPolicyLink);

    public void openTermPolicy() => Engine.Services.OpenUrl(TermConditionsLink);
}
