using System.Numerics;

namespace Engine;

/// <summary>
/// A picture book of spreads laid out in its rect: the left half is the left page, the right half the right page,
/// the spine in the middle. Only the open spread's page objects are active.
///
/// <para>Turning: the game's drag handlers call <see cref="DragRightPageToPoint"/> (forward) or
/// <see cref="DragLeftPageToPoint"/> (back) with the pointer's screen position while <see cref="Interactable"/>; the
/// page then follows the pointer until <see cref="ReleasePage"/>. <see cref="FlipRight"/> turns forward by itself
/// (ignored while a turn runs and at the last spread) and always ends with a release, whatever
/// <see cref="Interactable"/> says. Each release raises <see cref="PageReleased"/> (for the player's drags only while
/// interactable) before the book decides: past the middle the page turns, raising <see cref="TurnStarted"/> with the
/// new spread, then <see cref="TurnAnimationStarted"/>, and <see cref="TurnEnded"/> once it lies flat; otherwise it
/// falls back. A drag still held when the book stops being interactable falls back by itself.</para>
///
/// <para>Drawing: the turning page narrows towards the spine by its x scale, shaded as it stands up, and the page on
/// its back widens out on the other side; a whole turn takes <see cref="TurnSeconds"/> of real time. The turning page
/// is drawn above its siblings while it turns.</para>
/// </summary>
public sealed class PageBook : Behaviour, IUpdate
{
    private enum Phase { Idle, Dragging, AutoDragging, Animating }

    [Serialized] private List<PageSheet> sheets = new();
    [Serialized] private UiEvent pageReleased = new();
    [Serialized] private UiEvent<int> turnStarted = new();
    [Serialized] private UiEvent turnAnimationStarted = new();
    [Serialized] private UiEvent turnEnded = new();
    [Serialized] private int currentSheet;

    private Phase phase;
    private bool forward;
    private float progress;
    private float animFrom, animTo;
    private double animStart;
    private float animSeconds;
    private bool turning;
    private readonly Dictionary<SceneObject, (Vector3 position, Vector3 scale, int sibling)> saved = new(ReferenceEqualityComparer.Instance);

    public List<PageSheet> Sheets => sheets;

    /// <summary>The open spread (0 at the start).</summary>
    public int CurrentSheet => currentSheet;

    public bool Interactable { get; set; } = true;

    /// <summary>Real seconds of a whole turn.</summary>
    public float TurnSeconds { get; set; } = 0.5f;

    public UiEvent PageReleased => pageReleased;
    public UiEvent<int> TurnStarted => turnStarted;
    public UiEvent TurnAnimationStarted => turnAnimationStarted;
    public UiEvent TurnEnded => turnEnded;

    /// <summary>True while a page is held, falling, or turning.</summary>
    public bool IsBusy => phase != Phase.Idle;

    /// <summary>How far the page is turned, 0–1.</summary>
    public float Progress => progress;

    protected override void OnEnable() => ShowSpread();

    protected override void OnDisable()
    {
        if (phase != Phase.Idle) Finish(turned: false, raise: false);
    }

    /// <summary>Opens a spread at once, with no turn and no events.</summary>
    public void ShowSheet(int index)
    {
        if (phase != Phase.Idle) Finish(turned: false, raise: false);
        currentSheet = Math.Clamp(index, 0, Math.Max(0, sheets.Count - 1));
        ShowSpread();
    }

    // ---------------- input ----------------

    public void DragRightPageToPoint(Vector2 screenPoint) => Drag(true, screenPoint);

    public void DragLeftPageToPoint(Vector2 screenPoint) => Drag(false, screenPoint);

    private void Drag(bool fwd, Vector2 screenPoint)
    {
        if (!Interactable) return;
        if (phase == Phase.Idle)
        {
            if (fwd ? currentSheet >= sheets.Count - 1 : currentSheet <= 0) return;
            Begin(fwd);
            phase = Phase.Dragging;
        }
        if (phase != Phase.Dragging || forward != fwd) return;
        if (TryProgressAt(screenPoint, out var t)) SetProgress(t);
    }

    /// <summary>Lets go of the held page: <see cref="PageReleased"/>, then the turn or the fall back.</summary>
    public void ReleasePage()
    {
        if (phase != Phase.Dragging) return;
        if (!Interactable)
        {
            FallBack();
            return;
        }
        Release();
    }

    /// <summary>Turns to the next spread by itself.</summary>
    public void FlipRight()
    {
        if (phase != Phase.Idle || currentSheet >= sheets.Count - 1) return;
        Begin(true);
        phase = Phase.AutoDragging;
        Animate(0f, 0.55f);
    }

    private void Release()
    {
        pageReleased.Invoke();
        if (phase is not (Phase.Dragging or Phase.AutoDragging)) return; // a listener finished it
        if (progress > 0.5f)
        {
            turning = true;
            phase = Phase.Animating;
            turnStarted.Invoke(Target);
            Animate(progress, 1f);
            turnAnimationStarted.Invoke();
        }
        else FallBack();
    }

    private void FallBack()
    {
        turning = false;
        phase = Phase.Animating;
        Animate(progress, 0f);
    }

    private int Target => forward ? currentSheet + 1 : currentSheet - 1;

    public void Update()
    {
        if (phase == Phase.Idle) return;
        var ctx = Object.World.Context;
        if (phase == Phase.Dragging)
        {
            if (!Interactable)
            {
                FallBack();
                return;
            }
            var input = ctx.Input;
            var p = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
            if (TryProgressAt(p, out var t)) SetProgress(t);
            return;
        }
        float k = animSeconds <= 0 ? 1f : Math.Clamp((float)((ctx.Time.UnscaledTime - animStart) / animSeconds), 0f, 1f);
        SetProgress(animFrom + (animTo - animFrom) * k);
        if (k < 1f) return;
        if (phase == Phase.AutoDragging)
        {
            Release();
            return;
        }
        Finish(turning, raise: true);
    }

    private void Animate(float from, float to)
    {
        animFrom = from;
        animTo = to;
        animStart = Object.World.Context.Time.UnscaledTime;
        animSeconds = TurnSeconds * MathF.Abs(to - from);
    }

    // ---------------- geometry ----------------

    private UiRect BookRect => Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    /// <summary>How far a page held at a screen point is turned: 0 at its own edge, 1 at the far edge.</summary>
    private bool TryProgressAt(Vector2 screen, out float t)
    {
        t = 0;
        var rect = BookRect;
        var canvas = rect.RootCanvas;
        var cam = canvas != null && canvas.RenderMode == RenderMode.World ? Camera.Main : null;
        if (!UiRect.ScreenToLocal(rect, screen, cam, out var local)) return false;
        var r = rect.Rect;
        if (r.Width <= 0) return false;
        t = forward ? (r.XMax - local.X) / r.Width : (local.X - r.XMin) / r.Width;
        t = Math.Clamp(t, 0f, 1f);
        return true;
    }

    private void Begin(bool fwd)
    {
        forward = fwd;
        progress = 0;
        turning = false;
        var from = Sheet(currentSheet);
        var to = Sheet(Target);
        // Under the turning page: the new spread's far page shows through from the start.
        SetActive(forward ? to?.Right : to?.Left, true);
        Save(forward ? from?.Right : from?.Left);
        Save(forward ? to?.Left : to?.Right);
        SetProgress(0);
    }

    private void SetProgress(float t)
    {
        progress = t;
        var from = Sheet(currentSheet);
        var to = Sheet(Target);
        var lifting = forward ? from?.Right : from?.Left;
        var landing = forward ? to?.Left : to?.Right;
        var ui = UiSystem.For(Object.World.Context);
        bool firstHalf = t < 0.5f;
        SetActive(lifting, firstHalf);
        SetActive(landing, !firstHalf);
        var page = firstHalf ? lifting : landing;
        float width = firstHalf ? 1 - 2 * t : 2 * t - 1;
        if (page != null && saved.ContainsKey(page))
        {
            Squeeze(page, width);
            // Darkest when the page stands on its edge.
            float shade = 1f - 0.45f * MathF.Sin(MathF.PI * t);
            ui.SetSubtreeTint(page, new Color(shade, shade, shade, 1f));
            ui.SetSubtreeClip(page, true);
        }
        var other = firstHalf ? landing : lifting;
        if (other != null)
        {
            ui.SetSubtreeTint(other, Color.White);
            ui.SetSubtreeClip(other, false);
        }
    }

    /// <summary>Scales a page's width about the spine.</summary>
    private void Squeeze(SceneObject page, float width)
    {
        var (position, scale, _) = saved[page];
        var t = page.Transform;
        var book = BookRect;
        var spineWorld = book.Transform.TransformPoint(new Vector3(book.Rect.Center.X, 0, 0));
        var parent = t.Parent;
        var spine = parent == null ? spineWorld : parent.InverseTransformPoint(spineWorld);
        t.LocalScale = new Vector3(scale.X * width, scale.Y, scale.Z);
        t.LocalPosition = new Vector3(spine.X + (position.X - spine.X) * width, position.Y, position.Z);
    }

    private void Save(SceneObject? page)
    {
        if (page == null || !page.IsAlive() || saved.ContainsKey(page)) return;
        var t = page.Transform;
        saved[page] = (t.LocalPosition, t.LocalScale, t.GetSiblingIndex());
        t.SetAsLastSibling();
    }

    private void Finish(bool turned, bool raise)
    {
        var ui = UiSystem.For(Object.World.Context);
        // Put back in reverse, so each page returns to the place it had among its siblings.
        foreach (var (page, (position, scale, sibling)) in saved.Reverse())
        {
            if (!page.IsAlive()) continue;
            var t = page.Transform;
            t.LocalScale = scale;
            t.LocalPosition = position;
            t.SetSiblingIndex(sibling);
            ui.SetSubtreeTint(page, Color.White);
            ui.SetSubtreeClip(page, false);
        }
        saved.Clear();
        if (turned) currentSheet = Target;
        phase = Phase.Idle;
        progress = 0;
        turning = false;
        ShowSpread();
        if (turned && raise) turnEnded.Invoke();
    }

    private PageSheet? Sheet(int i) => i >= 0 && i < sheets.Count ? sheets[i] : null;

    private void ShowSpread()
    {
        for (int i = 0; i < sheets.Count; i++)
        {
            bool open = i == currentSheet;
            SetActive(sheets[i]?.Left, open);
            SetActive(sheets[i]?.Right, open);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive() && o!.ActiveSelf != active) o.SetActive(active);
    }
}
