using System.Numerics;
using Engine;

/// <summary>
/// Keeps the aisle's fixed parts inside the view of every screen shape: the anchor of the task bar and the progress
/// scale hangs a little below the view's top edge, and the family stands on the floor line or, on a view too short for it, just
/// above the view's bottom edge.
/// </summary>
public sealed class AisleViewFit : Behaviour, IUpdate
{
    public Transform? top, players, controls;
    public float topMargin = 0.85f, bottomMargin = 0.35f;
    public float floorY = MainDepartmentScene.FloorY;

    private float fittedFor = float.NaN;

    protected override void Start() => Fit();

    public void Update() => Fit();

    private void Fit()
    {
        if (Camera.Main is not { } cam) return;
        var view = cam.VisibleRect;
        float key = view.Y * 1000 + view.Height + view.Width * 1e6f;
        if (key == fittedFor) return;
        fittedFor = key;
        float top = view.Y + view.Height - topMargin;
        if (controls != null) controls.Position = new Vector3(view.X + view.Width, view.Y, controls.Position.Z);
        if (this.top != null) this.top.Position = new Vector3(this.top.Position.X, top, this.top.Position.Z);
        if (players != null)
        {
            float lift = MathF.Max(0, view.Y + bottomMargin - floorY);
            players.Position = new Vector3(players.Position.X, lift, players.Position.Z);
        }
    }
}
