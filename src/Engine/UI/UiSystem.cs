using System.Numerics;

namespace Engine;

/// <summary>
/// The UI of one engine run: the canvases, the overlay draw pass (after every camera), the layout pass, pointer
/// dispatch in the input phase (before gestures) and the debug GUI.
/// </summary>
internal sealed partial class UiSystem
{
    /// <summary>Render-pass order of the overlay canvases: after the world (0).</summary>
    public const int OverlayPassOrder = 1000;
    /// <summary>Render-pass order of the debug GUI: above every canvas.</summary>
    public const int DebugGuiPassOrder = 2000;

    private readonly EngineContext ctx;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortScratch = new();
    private readonly UiDrawContext drawContext = new();
    private readonly Dictionary<SceneObject, Color> subtreeTints = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> subtreeClips = new(ReferenceEqualityComparer.Instance);
    private readonly List<ScrollView> scrollViews = new();
    private readonly List<Selectable> selectables = new();
    private UiFont? defaultFont;
    private readonly HashSet<string> warnedFonts = new(StringComparer.Ordinal);

    private UiSystem(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.Render.AddPass(OverlayPassOrder, DrawOverlays);
        ctx.Render.AddPass(DebugGuiPassOrder, DrawDebugGui);
        ctx.AddPhaseHook(FramePhase.Input, Dispatch, FrameOrder.UiDispatch);
        ctx.AddPhaseHook(FramePhase.Layout, LayoutPass, FrameOrder.UiLayout);
        GestureModule.Of(ctx).OverUi = IsOverUi;
        ctx.Screen.Resized += (_, _) => UiRect.generation++;
    }

    public static UiSystem For(EngineContext ctx) => ctx.GetModule(static c => new UiSystem(c));

    internal EngineContext Context => ctx;

    /// <summary>The font a text without its own uses: the engine's default face, one object per run.</summary>
    public UiFont DefaultFont
    {
        get
        {
            if (defaultFont == null)
            {
                var fonts = Fonts.For(ctx);
                defaultFont = new UiFont(UiFont.DefaultName, fonts.Regular, fonts.Bold);
            }
            return defaultFont;
        }
    }

    /// <summary>True the first time a font name is reported.</summary>
    public bool WarnFontOnce(string name) => warnedFonts.Add(name ?? "");

    // ---------------- registries ----------------

    public void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    public void RemoveCanvas(Canvas c) => canvases.Remove(c);

    public void AddScrollView(ScrollView s) { if (!scrollViews.Contains(s)) scrollViews.Add(s); }
    public void RemoveScrollView(ScrollView s) => scrollViews.Remove(s);
    public void AddSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    public void RemoveSelectable(Selectable s) => selectables.Remove(s);

    /// <summary>Darkens or tints a whole subtree while drawing (page shading); <see cref="Color.White"/> clears it.</summary>
    public void SetSubtreeTint(SceneObject o, Color tint)
    {
        if (tint == Color.White) subtreeTints.Remove(o);
        else subtreeTints[o] = tint;
    }

    /// <summary>Clips a subtree's drawing to its own rect while set (a page squeezed by a turn keeps its text inside).</summary>
    public void SetSubtreeClip(SceneObject o, bool clip)
    {
        if (clip) subtreeClips.Add(o);
        else subtreeClips.Remove(o);
    }

    /// <summary>Root overlay canvases in draw order: ascending sorting order, then creation.</summary>
    private List<Canvas> OverlayRoots()
    {
        sortScratch.Clear();
        foreach (var c in canvases)
            if (c.IsAlive() && c.IsActiveAndEnabled && c.RenderMode == RenderMode.Overlay && c.IsRootCanvas) sortScratch.Add(c);
        sortScratch.Sort(static (a, b) =>
        {
            int k = a.SortingOrder.CompareTo(b.SortingOrder);
            return k != 0 ? k : a.CreationSequence.CompareTo(b.CreationSequence);
        });
        return sortScratch;
    }

    /// <summary>Enabled root world canvases.</summary>
    private IEnumerable<Canvas> WorldRoots()
    {
        foreach (var c in canvases.ToArray())
            if (c.IsAlive() && c.IsActiveAndEnabled && c.RenderMode == RenderMode.World && c.IsRootCanvas) yield return c;
    }

    // ---------------- layout ----------------

    private void LayoutPass()
    {
        using (var roots = new ListCopy<Canvas>(canvases))
        foreach (var c in roots.Items)
        {
            if (!c.IsAlive() || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            try
            {
                c.RootRect.SyncChain();
                Layout.RebuildTree(c.Transform);
            }
            catch (Exception e) { Report.Caught(e, "UI layout of " + c.Name); }
        }
        using (var views = new ListCopy<ScrollView>(scrollViews))
        foreach (var s in views.Items)
        {
            if (!s.IsAlive() || !s.IsActiveAndEnabled) continue;
            try { s.LayoutUpdate(); }
            catch (Exception e) { Report.Caught(e, "ScrollView " + s.Name); }
        }
        using (var tints = new ListCopy<Selectable>(selectables))
        foreach (var s in tints.Items)
        {
            if (!s.IsAlive() || !s.IsActiveAndEnabled) continue;
            try { s.RefreshTint(); }
            catch (Exception e) { Report.Caught(e, "Selectable " + s.Name); }
        }
        RunDebugGui();
    }

    // ---------------- drawing ----------------

    private void DrawOverlays(DrawList list)
    {
        using var roots = new ListCopy<Canvas>(OverlayRoots());
        foreach (var c in roots.Items)
        {
            try { DrawCanvas(c, list, UiSpace.Overlay); }
            catch (Exception e) { Report.Caught(e, "Draw canvas " + c.Name); }
            list.CloseClips();
        }
    }

    /// <summary>Draws a root canvas's tree: parents before children, siblings in order, masks clipping their children.</summary>
    public void DrawCanvas(Canvas canvas, DrawList list, UiSpace space)
    {
        var root = canvas.Object;
        if (!root.ActiveInHierarchy) return;
        canvas.RootRect.SyncChain();
        var dc = drawContext;
        dc.List = list;
        dc.Space = space;
        dc.Canvas = canvas;
        dc.Alpha = GroupAlphaAbove(root);
        dc.Tint = Color.White;
        int depth = list.ClipDepth;
        DrawNode(root.Transform, dc);
        while (list.ClipDepth > depth) list.PopClip();
    }

    // Groups above the canvas still apply (a canvas inside a faded panel object), up to one that ignores its parents.
    private static float GroupAlphaAbove(SceneObject root)
    {
        float a = 1f;
        for (var t = root.Transform.Parent; t != null; t = t.Parent)
        {
            bool ignoresAbove = false;
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.dead || !g.Enabled) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) ignoresAbove = true;
            }
            if (ignoresAbove) break;
        }
        return a;
    }

    private void DrawNode(Transform t, UiDrawContext dc)
    {
        var o = t.Object;
        if (!o.ActiveSelf) return;
        float savedAlpha = dc.Alpha;
        var savedTint = dc.Tint;
        bool clipped = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.dead && g.Enabled)
                dc.Alpha = g.IgnoreParentGroups ? g.Alpha : dc.Alpha * g.Alpha;
        if (subtreeTints.Count > 0 && subtreeTints.TryGetValue(o, out var tint)) dc.Tint *= tint;
        UiRect? rect = null;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.dead) continue;
            if (c is UiRect r) rect = r;
            else if (c is Mask m && m.Enabled) mask = m;
        }
        // Top-down, so every parent is placed before its children are drawn.
        rect?.Sync();
        if (rect != null && (mask != null || (subtreeClips.Count > 0 && subtreeClips.Contains(o))))
        {
            dc.List.PushClip(dc.Space.Map(t).Quad(rect.Rect).Enclosing());
            clipped = true;
        }
        if (dc.Alpha > 0)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || gr.dead || !gr.Enabled) continue;
                if (mask != null && !mask.ShowMaskGraphic) continue;
                try { gr.DrawInto(dc); }
                catch (Exception e) { Report.Caught(e, "Draw " + gr); }
            }
            var children = t.children;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], dc);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiAfterChildrenDrawer after && !comps[i].dead && comps[i].IsActiveAndEnabled)
                {
                    try { after.DrawAfterChildren(dc); }
                    catch (Exception e) { Report.Caught(e, "Draw " + comps[i]); }
                }
        }
        if (clipped) dc.List.PopClip();
        dc.Alpha = savedAlpha;
        dc.Tint = savedTint;
    }
}

/// <summary>Draws over its object's children (a text field's caret).</summary>
internal interface IUiAfterChildrenDrawer
{
    void DrawAfterChildren(UiDrawContext dc);
}
