using System.Numerics;
using Engine;
using Vumo.ADS;

namespace Vumo.ADS.Core;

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
