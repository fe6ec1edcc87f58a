using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle.
///
/// <para><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle; the object's
/// size is the parent's size × (max − min) + <see cref="SizeDelta"/>; <see cref="Pivot"/> is the point of the
/// object's own rectangle (a fraction of its size) that sits at the object's position, and the object is turned and
/// scaled about it. <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point,
/// min + (max − min) × pivot of the parent's rectangle. A new rect has anchors and pivot at (0.5, 0.5), a size of
/// 100 × 100 and an anchored position of (0, 0).</para>
///
/// <para>The object's <see cref="Transform.LocalPosition"/> (x and y) is kept equal to the reference point plus the
/// anchored position, so transforms, tweens and children see the laid-out place. Moving the transform directly
/// (a tween of the local position, re-parenting that keeps the world position) moves the anchored position with it.
/// Sizes are worked out on every read, so a parent's change applies at once. Adding a rect to an object that was
/// already moved off its parent's origin keeps it where it is.</para>
///
/// <para>Units are canvas units: screen pixels ÷ the canvas scale on an overlay canvas, the canvas object's local
/// units on a world canvas.</para>
/// </summary>
public sealed class UiRect : Component
{
    public const float DefaultSize = 100f;

    [Serialized] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchoredPosition;
    [Serialized] private Vector2 sizeDelta = new(DefaultSize, DefaultSize);

    // Placement bookkeeping: what was last written into the transform, against which reference point and parent.
    private bool baselined;
    private bool fromClone;
    private Vector2 written;
    private Vector2 lastReference;
    private Transform? syncedParent;
    private Transform? cachedParentTransform;
    private UiRect? cachedParentRect;
    private int syncedVersion = -1;
    private int syncedGeneration = -1;

    /// <summary>Bumped by every change to a rect or a canvas size, so unchanged rects skip their placement check.</summary>
    internal static int generation;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set => Change(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            var d = value - OffsetMin;
            Sync();
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Place();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var d = value - OffsetMax;
            Sync();
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Place();
        }
    }

    /// <summary>The rectangle in the object's own space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivenCanvas is { } canvas)
            {
                var cs = canvas.CanvasSize;
                if (cs != drivenSize)
                {
                    drivenSize = cs;
                    generation++;
                }
                return cs;
            }
            var parentTransform = owner?.Transform.Parent;
            var parent = ParentRect;
            if (sizeGeneration == generation && ReferenceEquals(sizeParent, parentTransform)) return size;
            var parentSize = parent?.Size ?? Vector2.Zero;
            size = parentSize * (anchorMax - anchorMin) + sizeDelta;
            sizeGeneration = generation;
            sizeParent = parentTransform;
            return size;
        }
    }

    private Vector2 size, drivenSize;
    private int sizeGeneration = -1;
    private Transform? sizeParent;

    /// <summary>The rectangle of the parent object, or null when the parent has none (or there is no parent).</summary>
    public UiRect? ParentRect
    {
        get
        {
            var p = owner?.Transform.Parent;
            if (p == null) return null;
            if (!ReferenceEquals(p, cachedParentTransform) || cachedParentRect == null || cachedParentRect.dead)
            {
                var found = p.Object.GetComponent<UiRect>();
                if (!ReferenceEquals(found, cachedParentRect)) generation++;
                cachedParentTransform = p;
                cachedParentRect = found;
            }
            return cachedParentRect;
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetWorldCorners(corners);
            return corners;
        }
    }

    /// <summary>Fills <paramref name="corners"/> (length 4) with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncChain();
        var r = Rect;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = t.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = t.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var before = sizeDelta;
        if (axis == 0) sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (before != sizeDelta) Place();
    }

    /// <summary>
    /// Pins the rect to the parent's left or top edge: anchors on that edge, the rect <paramref name="inset"/> units in
    /// from it with <paramref name="size"/> along the axis. Axis 0 is x (from the left), 1 is y (from the top).
    /// </summary>
    public void SetInsetAndSizeFromParentTopLeft(int axis, float inset, float size)
    {
        Sync();
        var before = (anchorMin, anchorMax, sizeDelta, anchoredPosition);
        if (axis == 0)
        {
            anchorMin.X = 0;
            anchorMax.X = 0;
            sizeDelta.X = size;
            anchoredPosition.X = inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = 1;
            anchorMax.Y = 1;
            sizeDelta.Y = size;
            anchoredPosition.Y = -inset - size * (1 - pivot.Y);
        }
        // Layout groups set every child every frame; only a real change re-places anything.
        if (before != (anchorMin, anchorMax, sizeDelta, anchoredPosition)) Place();
    }

    // ---------------- hierarchy ----------------

    /// <summary>Re-parents the object (see <see cref="Transform.SetParent"/>).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Transform.SetParent(parent, worldPositionStays);

    public void SetParent(UiRect? parent, bool worldPositionStays = true) => Transform.SetParent(parent?.Transform, worldPositionStays);

    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();
    public void SetAsLastSibling() => Transform.SetAsLastSibling();
    public void SetSiblingIndex(int index) => Transform.SetSiblingIndex(index);
    public int GetSiblingIndex() => Transform.GetSiblingIndex();
    public int ChildCount => Transform.ChildCount;
    public Transform GetChild(int index) => Transform.GetChild(index);

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    // ---------------- screen conversions ----------------

    /// <summary>
    /// The point of the rect's own space (pivot at 0, 0) under a screen point (pixels, origin bottom-left). Pass null
    /// as the camera for an overlay canvas, the camera that draws it for a world canvas. False when the point cannot
    /// be mapped (no camera for a world canvas, a zero scale).
    /// </summary>
    public static bool ScreenToLocal(UiRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (rect == null || !rect.IsAlive()) return false;
        rect.SyncChain();
        var t = rect.Transform;
        var scale = t.LossyScale;
        if (scale.X == 0 || scale.Y == 0) return false;
        Vector3 world;
        var canvas = rect.RootCanvas;
        if (canvas == null || canvas.RenderMode == RenderMode.Overlay) world = new Vector3(screenPoint, t.Position.Z);
        else
        {
            if (camera == null) return false;
            var w = camera.ScreenToWorld(screenPoint);
            world = new Vector3(w.X, w.Y, t.Position.Z);
        }
        var p = t.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Whether a screen point lies inside the rect (edges included); see <see cref="ScreenToLocal"/> for the camera.</summary>
    public static bool ContainsScreenPoint(UiRect rect, Vector2 screenPoint, Camera? camera)
        => ScreenToLocal(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>Where a world point of this rect's canvas lands on the screen (pixels, origin bottom-left).</summary>
    public Vector2 WorldToScreen(Vector3 world, Camera? camera)
    {
        var canvas = RootCanvas;
        if (canvas == null || canvas.RenderMode == RenderMode.Overlay) return new Vector2(world.X, world.Y);
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The outermost canvas above (or on) this object; null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = owner?.Transform; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    // ---------------- placement ----------------

    /// <summary>The root canvas on this object that sizes and places it (an overlay root), or null.</summary>
    private Canvas? DrivenCanvas
    {
        get
        {
            var o = owner;
            if (o == null) return null;
            var c = o.GetComponent<Canvas>();
            return c != null && c.RenderMode == RenderMode.Overlay && c.IsRootCanvas ? c : null;
        }
    }

    protected override void Awake()
    {
        generation++; // the parent's children may now measure against a new rect
        if (!baselined && !fromClone) Sync();
    }

    protected override void OnDestroy() => generation++;

    protected internal override void OnCloned(CloneMap map)
    {
        // A copy keeps the original's anchored position; its transform is placed from it at the first read.
        fromClone = true;
        baselined = false;
    }

    /// <summary>Brings this rect and every rect above it up to date, outermost first.</summary>
    internal void SyncChain()
    {
        var parent = ParentRect;
        if (parent != null && !parent.dead) parent.SyncChain();
        Sync();
    }

    /// <summary>
    /// Reconciles the anchored position with the transform: a transform moved from outside moves the anchored
    /// position; then the transform is placed at the reference point plus the anchored position.
    /// </summary>
    internal void Sync()
    {
        var o = owner;
        if (o == null || o.dead) return;
        if (DrivenCanvas is { } canvas)
        {
            canvas.ApplyOverlayPlacement();
            baselined = true;
            return;
        }
        var t = o.Transform;
        // Nothing moved this transform or an ancestor, and no rect changed anywhere: the placement still holds.
        if (baselined && t.version == syncedVersion && syncedGeneration == generation) return;
        var parentTransform = t.Parent;
        var reference = ReferencePoint();
        var lp = t.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (!baselined)
        {
            // The first look: an object that was already placed keeps its place (the anchored position takes it);
            // a fresh one (at its parent's origin, or a copy) keeps the anchored position. Objects built while
            // callbacks wait are often re-parented before this, which must not turn into an offset.
            baselined = true;
            if (!fromClone && current != Vector2.Zero) anchoredPosition = current - reference;
        }
        else if (current != written)
        {
            anchoredPosition = current - (ReferenceEquals(parentTransform, syncedParent) ? lastReference : reference);
        }
        var want = reference + anchoredPosition;
        if (want != current) t.LocalPosition = new Vector3(want, lp.Z);
        written = want;
        lastReference = reference;
        syncedParent = parentTransform;
        syncedVersion = t.version;
        syncedGeneration = generation;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        value = Finite(value, field);
        if (value == field) return;
        field = value;
        Place();
    }

    private void Place()
    {
        if (owner == null || owner.dead) return;
        baselined = true;
        generation++;
        Sync();
    }

    /// <summary>The anchor reference point in the parent's space.</summary>
    private Vector2 ReferencePoint()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return v;
        Log.Warning("A UI rect value must be finite (got " + v + "); the old value is kept.");
        return fallback;
    }
}
