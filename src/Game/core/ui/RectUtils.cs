using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>Rectangle helpers of the click blocks.</summary>
public static class RectUtils
{
    /// <summary>Moves the pivot to the centre and shifts the anchored position so the rectangle stays where it was.</summary>
    public static void CenterPivot(UiRect rect)
    {
        var center = new Vector2(0.5f, 0.5f);
        var old = rect.Pivot;
        var scale = rect.LocalScale;
        var shift = MultiplyV2(center - old, rect.SizeDelta, new Vector2(scale.X, scale.Y));
        rect.Pivot = center;
        rect.AnchoredPosition += shift;
    }

    /// <summary>The component-wise product, from (1, 1).</summary>
    public static Vector2 MultiplyV2(params Vector2[] vectors)
    {
        var result = Vector2.One;
        foreach (var v in vectors ?? Array.Empty<Vector2>()) result *= v;
        return result;
    }
}
