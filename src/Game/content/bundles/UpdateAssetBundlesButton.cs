using Engine;

namespace Vumo.AssetBundles;

/// <summary>A button that starts the catalogue's update and reload, on its first click only.</summary>
public class UpdateAssetBundlesButton : BundleBehaviour, IPointerClick
{
    public bool valid;

    public override void Init() => valid = true;

    public void OnPointerClick(PointerEventData? e)
    {
        if (!valid) return;
        valid = false;
        BundlesManager.UpdateAndReloadAllBundles();
    }
}
