using Engine;
using Vumo.Localization;

namespace Vumo.AssetBundles;

/// <summary>Puts a sprite named <see cref="sprite_name"/> from a catalogue bundle into its image, again after each language change for a language pack.</summary>
public class ImageFromBundle : BundleBehaviour
{
    public string sprite_name = "";
    public int bundle;
    private ManagedBundle? managed;
    private Image? image;

    public override void Init() { }

    protected override void OnEnable()
    {
        if (!VumoSettings.settings.asset_bundle_storage_enabled || bundle < 0 || bundle >= BundlesManager.CountBundles()) return;
        managed = BundlesManager.GetBundle(bundle);
        image ??= GetComponent<Image>();
        Refresh();
        if (managed.localized) LocalizationManager.OnLanguageLoaded += Refresh;
    }

    protected override void OnDisable()
    {
        if (managed is { localized: true }) LocalizationManager.OnLanguageLoaded -= Refresh;
    }

    public void Refresh(Languages.Language _ = Languages.Language.None)
    {
        if (!this.IsAlive() || managed == null || image == null) return;
        if (managed.TryLoadAsset<Sprite>(sprite_name, out var sprite)) image.Sprite = sprite;
    }
}
