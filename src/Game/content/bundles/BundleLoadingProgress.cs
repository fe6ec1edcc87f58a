using Engine;

namespace Vumo.AssetBundles;

/// <summary>
/// Shows the load of one catalogue bundle: the fill of an image and a whole percentage; a blank text and a full
/// image once it is held. Image and text can be empty.
/// </summary>
public class BundleLoadingProgress : BundleBehaviour, IUpdate
{
    public int bundle;
    public Image? progress;
    public Text? percent;
    public ManagedBundle? managedBundle;
    public float lastValue;

    public override void Init()
    {
        var count = BundlesManager.CountBundles();
        if (bundle < 0 || bundle >= count)
        {
            VumoDebug.AssetBundles.Error("Bundle progress: no bundle with index " + bundle);
            return;
        }
        managedBundle = BundlesManager.GetBundle(bundle);
    }

    public void Update()
    {
        if (managedBundle == null) return;
        float value = managedBundle.progress;
        if (value == lastValue) return;
        if (progress != null) progress.FillAmount = value;
        if (percent != null) percent.Value = PercentText(value);
        if (value == 1f) NextFrameCall.Add(() => { if (this.IsAlive()) OnDone(); });
        lastValue = value;
    }

    /// <summary>The percentage shown: whole numbers cut towards zero, a blank at the end.</summary>
    public static string PercentText(float value)
        => value == 1f ? " " : ((int)(value * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>The bundle's progress reached its end.</summary>
    public virtual void OnDone() { }
}
