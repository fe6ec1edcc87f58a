using Engine;
using Vumo.Localization;

namespace Vumo.AssetBundles;

/// <summary>
/// The language button's download overlay: while a language pack loads, the button greys and the overlay shows
/// the target language's flag filling up with the download; at the end the button turns white again.
/// </summary>
public class LanguageBundleProgress : BundleLoadingProgress
{
    public static readonly Color greyed = new(0.5f, 0.5f, 0.5f, 1f);

    public LangButton? langButton;
    private LocalizationBundles? storage;

    public override void Init()
    {
        base.Init();
        langButton = GetComponent<LangButton>();
        progress ??= GetComponentInChildren<Image>(includeInactive: true);
        percent ??= GetComponentInChildren<Text>(includeInactive: true);
        if (progress != null) progress.Object.SetActive(false);
    }

    protected override void Start()
    {
        storage = LocalizationManager.storage as LocalizationBundles;
        if (storage != null) storage.OnTargetChanged += OnTargetChanged;
    }

    protected override void OnDestroy()
    {
        if (storage != null) storage.OnTargetChanged -= OnTargetChanged;
        storage = null;
    }

    public void OnTargetChanged(Languages.Language target)
    {
        if (!this.IsAlive()) return;
        if (langButton?.GetButtonImage() is { } image) image.Color = greyed;
        if (progress != null)
        {
            progress.Sprite = langButton?.GetLangSprite(target);
            progress.Object.SetActive(true);
        }
        // Shown afresh from the next frame on, so a pack that arrives at once (or a switch back to the loaded
        // language) still reaches the end and the button never stays grey.
        lastValue = -1f;
        Enabled = true;
    }

    public override void OnDone()
    {
        if (langButton?.GetButtonImage() is { } image) image.Color = Color.White;
        if (progress != null)
        {
            progress.Sprite = null;
            progress.Object.SetActive(false);
        }
    }
}
