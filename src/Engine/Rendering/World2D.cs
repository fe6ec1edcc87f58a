namespace Engine;

/// <summary>
/// The cameras and world renderers of one engine run: draws every enabled camera into the frame's draw list (the
/// world pass, order 0) and evaluates renderer visibility in the layout phase.
/// </summary>
internal sealed class World2D
{
    /// <summary>Render-pass order of the world; overlay canvases use higher numbers.</summary>
    public const int PassOrder = 0;

    private readonly EngineContext ctx;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer2D> renderers = new();
    private readonly List<Renderer2D> changed = new();
    private DrawOrder[] keys = new DrawOrder[256];
    private Renderer2D[] batch = new Renderer2D[256];
    private bool camerasSorted = true;

    private World2D(EngineContext ctx)
    {
        this.ctx = ctx;
        ctx.Render.AddPass(PassOrder, Draw);
        ctx.AddPhaseHook(FramePhase.Layout, EvaluateVisibility, FrameOrder.Visibility);
    }

    public static World2D For(EngineContext ctx) => ctx.GetModule(c => new World2D(c));

    // ---------------- cameras ----------------

    public void AddCamera(Camera c)
    {
        if (cameras.Contains(c)) return;
        cameras.Add(c);
        camerasSorted = false;
    }

    public void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Enabled cameras by depth, then creation.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    private void SortCameras()
    {
        // Depth can change at any time, so the order is checked on each use; it is almost always already sorted.
        for (int i = 1; i < cameras.Count && camerasSorted; i++)
            if (CompareCameras(cameras[i - 1], cameras[i]) > 0) camerasSorted = false;
        if (camerasSorted) return;
        cameras.Sort(CompareCameras);
        camerasSorted = true;
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.Object.Tag == Camera.MainCameraTag && (best == null || c.Sequence < best.Sequence)) best = c;
            return best;
        }
    }

    // ---------------- renderers ----------------

    public void AddRenderer(Renderer2D r)
    {
        if (r.slot >= 0) return;
        r.slot = renderers.Count;
        renderers.Add(r);
    }

    public void RemoveRenderer(Renderer2D r)
    {
        int i = r.slot;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        // Swap-remove keeps scene unloads linear; every order the game can see is by sequence, never by slot.
        var last = renderers[^1];
        renderers[i] = last;
        last.slot = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.slot = -1;
    }

    public int RendererCount => renderers.Count;

    /// <summary>Whether any enabled camera sees the renderer now.</summary>
    public bool ComputeVisible(Renderer2D r)
    {
        if (!r.IsDrawn || !r.HasContent) return false;
        int layer = r.Object.Layer;
        var box = r.Bounds.ToRect();
        foreach (var c in cameras)
            if (c.Sees(layer) && c.VisibleRect.Overlaps(box)) return true;
        return false;
    }

    private void EvaluateVisibility()
    {
        changed.Clear();
        // One rectangle per camera for the whole pass.
        Span<Rect> views = cameras.Count <= 16 ? stackalloc Rect[cameras.Count] : new Rect[cameras.Count];
        for (int i = 0; i < cameras.Count; i++) views[i] = cameras[i].VisibleRect;
        foreach (var r in renderers)
        {
            bool visible = false;
            if (r.IsDrawn && r.HasContent)
            {
                int layer = r.Object.Layer;
                var box = r.Bounds.ToRect();
                for (int i = 0; i < views.Length && !visible; i++)
                    visible = cameras[i].Sees(layer) && views[i].Overlaps(box);
            }
            r.evaluated = true;
            if (visible == r.reportedVisible) continue;
            r.reportedVisible = visible;
            changed.Add(r);
        }
        if (changed.Count == 0) return;
        changed.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var r in changed)
        {
            if (!r.IsAlive()) continue;
            bool visible = r.reportedVisible;
            r.Object.GetComponents(listeners);
            foreach (var listener in listeners)
            {
                try
                {
                    if (visible) listener.OnBecameVisible();
                    else listener.OnBecameInvisible();
                }
                catch (Exception e) { Report.Caught(e, visible ? "OnBecameVisible" : "OnBecameInvisible"); }
            }
        }
        listeners.Clear();
    }

    private readonly List<IVisibilityListener> listeners = new();

    // ---------------- drawing ----------------

    private void Draw(DrawList list)
    {
        SortCameras();
        bool first = true;
        // A reused copy: a camera switched on or off while the frame draws does not upset the walk.
        int count = cameras.Count;
        if (cameraRun.Length < count) cameraRun = new Camera[Math.Max(count, 4)];
        cameras.CopyTo(cameraRun);
        for (int i = 0; i < count; i++)
        {
            var cam = cameraRun[i];
            cameraRun[i] = null!;
            if (!cam.IsAlive() || !cam.IsActiveAndEnabled) continue;
            if (first) list.ClearColor = cam.ClearColor;
            first = false;
            DrawCamera(cam, list);
        }
    }

    private Camera[] cameraRun = Array.Empty<Camera>();

    private void DrawCamera(Camera cam, DrawList list)
    {
        var view = new CameraView(cam);
        var rect = view.WorldRect;
        int n = 0;
        foreach (var r in renderers)
        {
            if (!r.IsDrawn || !cam.Sees(r.Object.Layer) || !r.HasContent) continue;
            if (!rect.Overlaps(r.Bounds.ToRect())) continue;
            if (n == keys.Length)
            {
                Array.Resize(ref keys, n * 2);
                Array.Resize(ref batch, n * 2);
            }
            keys[n] = r.DrawOrder;
            batch[n] = r;
            n++;
        }
        // Keys are unique (the creation sequence breaks every tie), so an unstable sort gives one fixed order.
        Array.Sort(keys, batch, 0, n);
        for (int i = 0; i < n; i++)
        {
            try { batch[i].Draw(view, list); }
            catch (Exception e) { Report.Caught(e, "Draw " + batch[i]); }
            batch[i] = null!;
        }
    }
}
