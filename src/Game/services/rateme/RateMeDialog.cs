using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>
/// The older stand-alone rate panel: "rate now" opens this application's store page and stops the asking, "later"
/// hides it; whether to ask is stored under <see cref="ask_key"/>. Scene data binds its operations to buttons.
/// </summary>
public class RateMeDialog : Behaviour
{
    private sealed class State { public RateMeDialog? instance; }
    private static State S => RunState<State>.Current;

    /// <summary>The panel created last.</summary>
    public static RateMeDialog? Instance => S.instance;

    /// <summary>The panel's object, shown and hidden by the dialog.</summary>
    public SceneObject? dialog;
    public bool enable;
    public bool need_ask;
    public string ask_key = "need_ask";
    /// <summary>The package whose store page <see cref="GoToRate"/> opens.</summary>
    public string package_name = "";

    protected override void Awake() => S.instance = this;

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.instance, this)) S.instance = null;
    }

    public void Init()
    {
        enable = false;
        dialog?.SetActive(false);
        if (!Prefs.HasKey(ask_key))
        {
            need_ask = true;
            Prefs.SetInt(ask_key, 1);
            NextFrameCall.SavePrefs();
        }
        else need_ask = Prefs.GetInt(ask_key) == 1;
    }

    public void EnableDialog(bool enable)
    {
        this.enable = enable;
        dialog?.SetActive(enable);
    }

    public bool IsEnabled() => enable;

    public void AskRate() => EnableDialog(need_ask);

    public void RateLater() => EnableDialog(false);

    public void RateNow()
    {
        need_ask = false;
        Prefs.SetInt(ask_key, 0);
        NextFrameCall.SavePrefs();
        OpenStorePage(Utils.GetApplicationBundle(RuntimePlatform.Android));
        EnableDialog(false);
    }

    public void GoToRate()
    {
        OpenStorePage(package_name);
        EnableDialog(false);
    }

    // Only a package id of the store's form goes into the link.
    private static void OpenStorePage(string package)
    {
        if (!Vumo.AppStore.ApplicationInfo.IsPackageId(package))
        {
            Engine.Log.Warning("RateMeDialog: no store page for the package '" + package + "'.");
            return;
        }
        ConstSettings.OpenStoreLink(ConstSettings.androidStorePagePrefix + package);
    }
}
