using Engine;

namespace Vumo.AssetBundles;

/// <summary>Base of the bundle components: they set themselves up only with bundle storage on, and remove themselves otherwise.</summary>
public abstract class BundleBehaviour : Behaviour
{
    protected override void Awake()
    {
        if (VumoSettings.settings.asset_bundle_storage_enabled && BundlesManager.settings != null) Init();
        else
        {
            Enabled = false;
            SceneObject.Destroy(this);
        }
    }

    /// <summary>Called at creation when bundle storage is on.</summary>
    public abstract void Init();
}
