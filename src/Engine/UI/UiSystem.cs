using System.Numerics;

namespace Engine;

/// <summary>Where UI world points land on the screen: as they are for overlay canvases, through a camera for world ones.</summary>
internal readonly struct UiSpace
{
    private readonly bool world;
    private readonly CameraView view;

    private UiSpace(bool world, CameraView view)
    {
        this.world = world;
        this.view = view;
    }

    public static UiSpace Overlay => default;

    public static UiSpace World(in CameraView view) => new(true, view);

    public Camera? Camera => world ? view.Camera : null;

    public Vector2 ToScreen(Vector3 p) => world ? view.ToScreen(new Vector2(p.X, p.Y)) : new Vector2(p.X, p.Y);

    /// <summary>The screen affine map of a transform's local x/y plane.</summary>
    public ScreenMap Map(Transform t)
    {
        var o = ToScreen(t.TransformPoint(Vector3.Zero));
        var x = ToScreen(t.TransformPoint(Vector3.UnitX)) - o;
        var y = ToScreen(t.TransformPoint(Vector3.UnitY)) - o;
        return new ScreenMap(o, x, y);
    }
}

/// <summary>Local point → screen point for one object: origin plus the screen images of the local unit axes.</summary>
internal readonly record struct ScreenMap(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 Map(float x, float y) => Origin + AxisX * x + AxisY * y;
    public Vector2 Map(Vector2 p) => Origin + AxisX * p.X + AxisY * p.Y;

    public Quad Quad(Rect r) => new(Map(r.XMin, r.YMin), Map(r.XMax, r.YMin), Map(r.XMax, r.YMax), Map(r.XMin, r.YMax));

    /// <summary>True when local rectangles stay upright, unmirrored rectangles on the screen.</summary>
    public bool Upright => MathF.Abs(AxisX.Y) < 1e-5f && MathF.Abs(AxisY.X) < 1e-5f && AxisX.X > 0 && AxisY.Y > 0;

    /// <summary>Screen pixels per local unit, vertically (font sizes).</summary>
    public float ScaleY => AxisY.Length();

    /// <summary>Counter-clockwise turn of the local x axis on the screen, in degrees.</summary>
    public float Degrees => MathF.Atan2(AxisX.Y, AxisX.X) * MathX.Rad2Deg;
}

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
