using System.Numerics;
using Engine;

/// <summary>
/// Keeps a counter scene's edges in the view of every screen shape: the task board hangs a little below the view's
/// top edge, and the family (father and trolley on the left) moves in so the father stays inside the left edge.
/// </summary>
public sealed class CounterViewFit : Behaviour, IUpdate
{
    public Transform? board, family;
    public float boardMargin = 1.25f, leftMargin = 0.5f;
    /// <summary>The left edge of the family as laid out, in world units.</summary>
    public float familyLeft = -9.2f;
    public float boardY = 4.1f;

    private float fittedFor = float.NaN;

    protected override void Start() => Fit();

    public void Update() => Fit();

    private void Fit()
    {
        if (Camera.Main is not { } cam) return;
        var view = cam.VisibleRect;
        float key = view.X * 1000 + view.Width * 7 + view.Y * 13 + view.Height;
        if (key == fittedFor) return;
        fittedFor = key;
        if (board != null)
        {
            float y = MathF.Min(boardY, view.Y + view.Height - boardMargin);
            board.Position = new Vector3(board.Position.X, y, board.Position.Z);
        }
        if (family != null)
        {
            float shift = MathF.Max(0, view.X + leftMargin - familyLeft);
            family.LocalPosition = new Vector3(shift, family.LocalPosition.Y, family.LocalPosition.Z);
        }
    }
}
