/*
 * Drives layout in two directions. RebuildTree walks down the active hierarchy and applies each
 * group before its descendants, so an inner group divides a rect its parent has already sized.
 * While applying, a group calls ChildSizes for each child, which asks nested groups for GroupSizes
 * and so recurses back up from the leaves.
 */
using System.Numerics;

namespace Engine;

/// <summary>Runs layout groups.</summary>
public static class Layout
{
    /// <summary>Applies the layout groups in and under <paramref name="rect"/> now, outer groups first.</summary>
    public static void ForceRebuild(UiRect rect)
    {
        if (rect == null || !rect.IsAlive()) return;
        rect.SyncChain();
        RebuildTree(rect.Transform);
    }

    internal static void RebuildTree(Transform t)
    {
        var o = t.Object;
        if (!o.ActiveSelf) return;
        foreach (var c in o.components)
        {
            if (c is LayoutGroup g && !g.dead && g.Enabled)
            {
                // An exception is reported here, so one failing group does not stop its siblings
                // or descendants from being laid out.
                try { g.Apply(); }
                catch (Exception e) { Report.Caught(e, "Layout group " + g.Name); }
            }
        }
        using var children = new ListCopy<Transform>(t.children);
        foreach (var child in children.Items) RebuildTree(child);
    }

    /// <summary>A child's min, preferred and flexible size along an axis, as a group sees it.</summary>
    internal static (float min, float pref, float flex) ChildSizes(UiRect child, int axis, LayoutGroup group)
    {
        var o = child.Object;
        var le = o.GetComponent<LayoutElement>();
        if (le != null && !le.Enabled) le = null;
        // -1 marks a size as still unset, so each later source fills only what is missing.
        float min = -1, pref = -1, flex = -1;
        if (le != null)
        {
            min = axis == 0 ? le.MinWidth : le.MinHeight;
            pref = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            flex = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        }
        if (pref < 0)
        {
            var nested = o.GetComponent<LayoutGroup>();
            if (nested != null && nested.Enabled)
            {
                var (nMin, nPref, _) = nested.GroupSizes(axis);
                pref = nPref;
                // A minimum set on the element wins: with MinWidth 40 and a nested minimum of 60,
                // 40 stays.
                if (min < 0) min = nMin;
            }
            else
            {
                var size = child.Size;
                Vector2? fromGraphic = null;
                foreach (var c in o.components)
                {
                    if (c.dead || c is not Graphic g || !g.Enabled) continue;
                    // The current width is passed for either axis, so a preferred height belongs
                    // to the width the child has now.
                    fromGraphic = g.PreferredSize(size.X);
                    if (fromGraphic != null) break;
                }
                pref = fromGraphic is { } p ? (axis == 0 ? p.X : p.Y) : (axis == 0 ? size.X : size.Y);
            }
        }
        if (min < 0) min = 0;
        if (flex < 0) flex = 0;
        // The preferred size can be below the minimum here; LayoutGroup raises it when it uses the
        // two.
        return (min, MathF.Max(0, pref), flex);
    }
}
