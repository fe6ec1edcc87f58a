using System.Numerics;

namespace Engine;

/// <summary>
/// Places its active children in a row or a column inside its rect, less <see cref="Padding"/>, with
/// <see cref="Spacing"/> between them.
///
/// <para>Along the main axis, with <see cref="ControlChildSize"/>, each child gets its preferred size; extra room is
/// shared by flexible size (every child counts as flexible 1 with <see cref="ForceExpand"/>), and too little room
/// shrinks the children from preferred towards their minimum. Without it the children keep their sizes and
/// <see cref="ForceExpand"/> spreads them over the room. Across, a controlled child fills the room with
/// <see cref="ForceExpand"/> (or when flexible) and else takes its preferred size; <see cref="ChildAlignment"/> places
/// what does not fill. <see cref="FitContent"/> resizes the group itself along its main axis to what its children
/// need. A child's sizes come from its <see cref="LayoutElement"/>, else its layout group, else its text, else its rect.</para>
///
/// <para>Defaults: padding 0, spacing 0, upper-left alignment, child size controlled, force-expand on. Groups apply
/// in the layout pass of each frame, outer groups first, or at once with <see cref="Layout.ForceRebuild"/>.</para>
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [Serialized] private Padding padding = new();

    public Padding Padding
    {
        get => padding;
        set => padding = value ?? new Padding();
    }

    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ControlChildSize { get; set; } = true;
    public bool ForceExpand { get; set; } = true;
    public bool FitContent { get; set; }

    /// <summary>0 lays out along x, 1 along y.</summary>
    internal abstract int MainAxis { get; }

    protected override void OnEnable()
    {
        if (Object.GetComponent<UiRect>() == null) Object.AddComponent<UiRect>();
    }

    internal List<UiRect> LayoutChildren()
    {
        var list = new List<UiRect>();
        foreach (var c in Transform.Children)
        {
            var o = c.Object;
            if (!o.ActiveSelf) continue;
            var r = o.GetComponent<UiRect>();
            if (r == null) continue;
            if (o.GetComponent<LayoutElement>() is { } le && le.Enabled && le.IgnoreLayout) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>Min, preferred and flexible size of the whole group along an axis.</summary>
    internal (float min, float pref, float flex) GroupSizes(int axis)
    {
        var kids = LayoutChildren();
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        float min = 0, pref = 0;
        bool along = axis == MainAxis;
        foreach (var k in kids)
        {
            var (cMin, cPref, _) = Layout.ChildSizes(k, axis, this);
            if (along)
            {
                min += cMin;
                pref += cPref;
            }
            else
            {
                min = MathF.Max(min, cMin);
                pref = MathF.Max(pref, cPref);
            }
        }
        if (along && kids.Count > 1)
        {
            min += Spacing * (kids.Count - 1);
            pref += Spacing * (kids.Count - 1);
        }
        return (min + pad, MathF.Max(min, pref) + pad, 0);
    }

    /// <summary>Sizes the group (with <see cref="FitContent"/>) and places its children.</summary>
    internal void Apply()
    {
        var rect = Object.GetComponent<UiRect>();
        if (rect == null) return;
        if (FitContent) rect.SetSizeWithCurrentAnchors(MainAxis, GroupSizes(MainAxis).pref);
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var size = rect.Size;
        ApplyAxis(kids, size, MainAxis);
        ApplyAxis(kids, size, 1 - MainAxis);
    }

    private void ApplyAxis(List<UiRect> kids, Vector2 size, int axis)
    {
        float total = axis == 0 ? size.X : size.Y;
        float padStart = axis == 0 ? padding.Left : padding.Top;
        float inner = total - (axis == 0 ? padding.Horizontal : padding.Vertical);
        // 0 = start (left/top), 0.5 = middle, 1 = end.
        float align = axis == 0 ? ((int)ChildAlignment % 3) / 2f : ((int)ChildAlignment / 3) / 2f;
        int n = kids.Count;
        var sizes = new (float min, float pref, float flex)[n];
        for (int i = 0; i < n; i++)
        {
            sizes[i] = Layout.ChildSizes(kids[i], axis, this);
            if (ForceExpand) sizes[i].flex = MathF.Max(sizes[i].flex, 1);
        }
        if (axis != MainAxis)
        {
            for (int i = 0; i < n; i++)
            {
                float s;
                if (ControlChildSize)
                {
                    float min = sizes[i].min, pref = MathF.Max(min, sizes[i].pref);
                    s = sizes[i].flex > 0 ? MathF.Max(min, inner) : MathF.Min(pref, MathF.Max(inner, min));
                }
                else s = axis == 0 ? kids[i].Size.X : kids[i].Size.Y;
                float offset = padStart + (inner - s) * align;
                Place(kids[i], axis, offset, s);
            }
            return;
        }
        float spacing = Spacing * (n - 1);
        float room = inner - spacing;
        var final = new float[n];
        float used = 0;
        if (ControlChildSize)
        {
            float totalMin = 0, totalPref = 0, totalFlex = 0;
            foreach (var (min, pref, flex) in sizes)
            {
                totalMin += min;
                totalPref += MathF.Max(min, pref);
                totalFlex += flex;
            }
            for (int i = 0; i < n; i++)
            {
                float min = sizes[i].min, pref = MathF.Max(min, sizes[i].pref);
                float s;
                if (room >= totalPref)
                    s = pref + (totalFlex > 0 ? (room - totalPref) * sizes[i].flex / totalFlex : 0);
                else if (room > totalMin && totalPref > totalMin)
                    s = min + (pref - min) * (room - totalMin) / (totalPref - totalMin);
                else s = min;
                final[i] = s;
                used += s;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                final[i] = axis == 0 ? kids[i].Size.X : kids[i].Size.Y;
                used += final[i];
            }
        }
        float gap = Spacing;
        float start = padStart;
        float free = room - used;
        if (free > 0)
        {
            if (!ControlChildSize && ForceExpand && n > 0)
            {
                // Each child's slot grows by an equal share; the child sits in its slot by the alignment.
                float share = free / n;
                float pos = padStart;
                for (int i = 0; i < n; i++)
                {
                    Place(kids[i], axis, pos + share * align, final[i]);
                    pos += final[i] + share + gap;
                }
                return;
            }
            bool anyFlex = ControlChildSize && sizes.Any(s => s.flex > 0);
            if (!anyFlex) start += free * align;
        }
        float p = start;
        for (int i = 0; i < n; i++)
        {
            Place(kids[i], axis, p, final[i]);
            p += final[i] + gap;
        }
    }

    private static void Place(UiRect child, int axis, float inset, float size)
        => child.SetInsetAndSizeFromParentTopLeft(axis, inset, size);
}
