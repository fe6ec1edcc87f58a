using System.Numerics;
using Engine;

/// <summary>
/// Keeps a payment view in the middle of what the camera shows, on every screen shape; on a view shorter than the
/// one it was laid out for (a very wide screen) it shrinks to fit, so that nothing at its top or bottom is cut off.
/// </summary>
public sealed class ViewCentre : Behaviour, IUpdate
{
    /// <summary>The height of the view the payment views are laid out for (world units).</summary>
    public const float DesignHeight = 10.8f;

    protected override void OnEnable() => Fit();

    public void Update() => Fit();

    private void Fit()
    {
        if (Camera.Main is not { } cam) return;
        var r = cam.VisibleRect;
        var p = Transform.Position;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        if (p.X != x || p.Y != y) Transform.Position = new Vector3(x, y, p.Z);
        float s = MathF.Min(1f, r.Height / DesignHeight);
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1);
    }
}
