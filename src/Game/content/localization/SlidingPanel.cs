/*
 * Slides a UI panel between its home position and a point one panel size away, turning a second
 * element by half a turn as it goes. Awake finds the rectangle and the list, then Start runs Init,
 * which relies on them to collect the language toggles and set the resting state. Each ShowMenu
 * call flips sliderShown and starts the coroutines that carry out the movement. The isMoving flag
 * tells the next call that movements may still be running and must be stopped first.
 */
using System.Numerics;
using Engine;

namespace Vumo.Localization;

/// <summary>
/// A panel that slides out by its own size in <see cref="slide_direction"/> and back on each
/// <see cref="ShowMenu"/>, turning <see cref="Rotator"/> on the way, and scrolls its list to the current language.
/// Movements run on game time.
/// </summary>
public class SlidingPanel : Behaviour
{
    public bool default_hidden = true;
    public bool sliderShown;
    public bool isMoving;
    public UiRect? Slider;
    public UiRect? Rotator;
    public ScrollView? scroller;
    /// <summary>Set y = 1 to slide up or y = -1 to slide down.</summary>
    public Vector2 slide_direction = new(0, -1);
    public float sliderDeuration = 0.5f;
    public LangToggle[] children = Array.Empty<LangToggle>();

    protected override void Awake()
    {
        Slider = Object.GetComponent<UiRect>();
        scroller ??= Object.GetComponentInChildren<ScrollView>();
    }

    protected override void Start() => Init();

    public virtual void Init()
    {
        // Inactive toggles are left out, so an index in children matches a row's place in the
        // visible list.
        if (scroller != null && scroller.Content != null)
            children = scroller.Content.Object.GetComponentsInChildren<LangToggle>().Where(t => t.Object.ActiveInHierarchy).ToArray();
        else VumoDebug.Localization.Warning("SlidingPanel have no ScrollRect in childrens");
        if (Rotator != null) Rotator.Transform.LocalRotation = Quaternion.Identity;
        isMoving = false;
        sliderShown = !default_hidden;
        // Only a hidden start sets the position; a panel that starts shown stays where it was
        // placed.
        if (default_hidden && Slider != null) Slider.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Where the panel rests: home when hidden, out by its own size when shown.</summary>
    public Vector2 Target(bool shown)
    {
        if (!shown || Slider == null) return Vector2.Zero;
        var size = Slider.Rect;
        // A 300 by 200 panel with direction (0, -1) rests at (0, -200) when shown.
        return new Vector2(size.Width * slide_direction.X, size.Height * slide_direction.Y);
    }

    public void ShowMenu()
    {
        // Old movements must end before new ones write the same transforms; the new ones start
        // from the current pose, so a reversal halfway doesn't jump.
        if (isMoving) StopAllCoroutines();
        sliderShown = !sliderShown;
        if (sliderShown && scroller != null && children.Length > 0)
        {
            var current = Languages.GetLanguage();
            int index = Array.FindIndex(children, t => t.lang == current);
            if (index >= 0)
            {
                // Index 1 of 5 gives 0.25, which becomes 0.75 on a vertical list; a single entry
                // would divide by zero, so it takes 1.
                float position = children.Length < 2 ? 1 : index / (float)(children.Length - 1);
                var view = scroller;
                NextFrameCall.Add(() =>
                {
                    // The list may have been destroyed in the frame between scheduling and
                    // running.
                    if (!view.IsAlive()) return;
                    if (view.Vertical) view.VerticalNormalizedPosition = 1 - position;
                    else view.HorizontalNormalizedPosition = position;
                });
            }
        }
        isMoving = true;
        if (Rotator != null)
        {
            var rotator = Rotator;
            float from = RotationZ(rotator);
            StartCoroutine(new DoSmoothInstruction(from, sliderShown ? 180 : 0, sliderDeuration, v =>
            {
                if (rotator.IsAlive()) rotator.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180);
            }).OnComplete(() => isMoving = false));
        }
        if (Slider != null)
        {
            var slider = Slider;
            var to = Target(sliderShown);
            var from = slider.AnchoredPosition;
            StartCoroutine(new DoSmoothInstruction(new Vector3(from, 0), new Vector3(to, 0), sliderDeuration, v =>
            {
                if (slider.IsAlive()) slider.AnchoredPosition = new Vector2(v.X, v.Y);
            }).OnComplete(() =>
            {
                if (slider.IsAlive()) slider.AnchoredPosition = to;
                isMoving = false;
            }));
        }
    }

    private static float RotationZ(UiRect r)
    {
        var q = r.Transform.LocalRotation;
        // For a turn about Z alone, Z and W hold the sine and cosine of half the angle, hence the
        // doubling: Z = 1, W = 0 gives 180 degrees.
        return 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
    }
}
