using System.Numerics;

namespace Engine;

/// <summary>What a graphic draws with: the frame's list, the screen mapping and the alpha and tint of the groups above it.</summary>
internal sealed class UiDrawContext
{
    public DrawList List = null!;
    public UiSpace Space;
    public Canvas Canvas = null!;
    public float Alpha = 1f;
    public Color Tint = Color.White;

    /// <summary>The colour a graphic draws in: its own, times the tint, with the group alpha applied.</summary>
    public Color Apply(Color c, Color graphicTint)
    {
        var t = Tint * graphicTint;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * Alpha);
    }

    /// <summary>A plain local rectangle: a screen rectangle when upright, else two triangles.</summary>
    public void FillLocalRect(in ScreenMap m, Rect r, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A <= 0) return;
        if (m.Upright)
        {
            var a = m.Map(r.XMin, r.YMin);
            var b = m.Map(r.XMax, r.YMax);
            List.FillRect(Rect.MinMax(a.X, a.Y, b.X, b.Y), c);
            return;
        }
        var q = m.Quad(r);
        List.DrawTriangles(new[] { q.BottomLeft, q.BottomRight, q.TopRight, q.BottomLeft, q.TopRight, q.TopLeft }, c);
    }
}
