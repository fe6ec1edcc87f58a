using System.Numerics;
using Engine;
using Vumo.ADS;

namespace Vumo.ADS.Core;

/// <summary>A scene component that follows the banner's area on screen while it is active.</summary>
public abstract class BannerListener : Behaviour
{
    /// <summary>The banner's size in pixels and the anchor of its position, in screen fractions from the bottom left.</summary>
    public virtual void BannerUpdated(Vector2 size, Vector2 anchor) { }

    protected override void OnEnable()
    {
        UpdateBannerPanel();
        AdsManager.OnAdsEnabled += OnAdsEnabled;
        AdsManager.OnBannerHidden += UpdateBannerPanel;
        AdsManager.OnBannerShown += UpdateBannerPanel;
    }

    protected override void OnDisable()
    {
        AdsManager.OnAdsEnabled -= OnAdsEnabled;
        AdsManager.OnBannerHidden -= UpdateBannerPanel;
        AdsManager.OnBannerShown -= UpdateBannerPanel;
    }

    private void OnAdsEnabled(bool _) => UpdateBannerPanel();

    public void UpdateBannerPanel()
    {
        if (AdsManager.GetBannerVisible()) BannerUpdated(AdsManager.GetBannerSizeInPX(), Anchor(AdsManager.GetAdPos()));
        else BannerUpdated(Vector2.Zero, new Vector2(0.5f, 0));
    }

    /// <summary>The screen point a banner position hangs from (x, y in fractions, origin bottom left).</summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.TopCenter => new Vector2(0.5f, 1),
        AdPosition.TopLeft => new Vector2(0, 1),
        AdPosition.TopRight => new Vector2(1, 1),
        AdPosition.BottomCenter => new Vector2(0.5f, 0),
        AdPosition.BottomLeft => new Vector2(0, 0),
        AdPosition.BottomRight => new Vector2(1, 0),
        _ => Vector2.Zero,
    };
}

/// <summary>
/// Keeps a box collider over the banner, a margin larger on each side (a fraction of the banner's height), so that
/// touches on the banner do not reach the scene beneath.
/// </summary>
public class BannerPannelCollider : BannerListener
{
    public float margin = 0.2f;
    public BoxCollider? collider2d;
    public Camera? mainCamera;

    /// <summary>
    /// A blocker for a scene: an object of its own with the box collider and this component (the collider first, as
    /// the component takes it when it is made), in the scene being built.
    /// </summary>
    public static BannerPannelCollider Create(string name = "BannerPannelCollider", float margin = 0.2f)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<BoxCollider>();
        var blocker = o.AddComponent<BannerPannelCollider>();
        blocker.margin = margin;
        o.SetActive(true);
        return blocker;
    }

    protected override void Awake()
    {
        collider2d = GetComponent<BoxCollider>();
        mainCamera = GetScreen.FindCamera();
    }

    public override void BannerUpdated(Vector2 size, Vector2 anchor)
    {
        var box = collider2d;
        if (!box.IsAlive()) return;
        var worldSize = Vector2.Zero;
        var position = Vector2.Zero;
        var camera = mainCamera;
        if (camera.IsAlive())
        {
            var a = camera!.ScreenToWorld(new Vector3(size.X, size.Y, 0));
            var b = camera.ScreenToWorld(new Vector3(0, 0, 0));
            worldSize = new Vector2(a.X - b.X, a.Y - b.Y);
            var p = camera.ScreenToWorld(new Vector3(anchor.X * Screen.Width, anchor.Y * Screen.Height, 0));
            position = new Vector2(p.X, p.Y);
        }
        box!.Size = new Vector2(worldSize.X + worldSize.Y * margin, worldSize.Y + worldSize.Y * margin);
        box.Offset = new Vector2((1 - 2 * anchor.X) * worldSize.X / 2, (1 - 2 * anchor.Y) * worldSize.Y / 2);
        Transform.Position = new Vector3(position.X, position.Y, 0);
    }
}
