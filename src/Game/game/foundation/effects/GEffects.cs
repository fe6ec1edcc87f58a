/*
 * Starts colour, position, rotation and scale transitions on a scene object, and cancels,
 * completes or pauses them. Each timed start ends in GTransitions.To, which takes the object's
 * present values as the starting point and returns the transition's id; methods with a from value
 * therefore write it to the sprite first. GTransitions.Update does the work frame by frame, so
 * GTransitions.Init must have run before a timed call. ShowItem and HideItem share ShowOrHide,
 * which can also finish at once without a transition.
 */
using System.Numerics;
using Engine;

/// <summary>Convenience calls over <see cref="GTransitions"/>.</summary>
public static class GEffects
{
    /// <summary>
    /// Without a sprite renderer the colour reads as white and SetColor does nothing, so a fade on
    /// such an object changes nothing but still runs its callbacks.
    /// </summary>
    private static Color ColorOf(SceneObject obj) => obj.GetComponent<SpriteRenderer>()?.Color ?? Color.White;

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    private static void SetColor(SceneObject obj, Color c)
    {
        var r = obj.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = c;
    }

    private static int ToColor(SceneObject obj, float time, Color to, float delay, GTransitions.Callback? onStart, GTransitions.Callback? onEnd)
        => GTransitions.To(obj, time, delay, new GThreadParams { color = to }, TRANSITION_TYPE.TRANSITION_TYPE_COLOR, onStart, onEnd);

    /// <summary>
    /// Red, green and blue are read now, so a colour set by other code during the delay is
    /// overwritten once the fade runs.
    /// </summary>
    public static int FadeIn(SceneObject obj, float time, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
        => ToColor(obj, time, WithAlpha(ColorOf(obj), 1), delay, onStart, onEnd);

    public static int FadeOut(SceneObject obj, float time, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
        => ToColor(obj, time, WithAlpha(ColorOf(obj), 0), delay, onStart, onEnd);

    public static int Fade(SceneObject obj, float time, float from, float to, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
    {
        // Must come before ToColor, which records the present colour as the start. The sprite
        // takes the from alpha at once, even when there is a delay.
        SetColor(obj, WithAlpha(ColorOf(obj), from));
        return ToColor(obj, time, WithAlpha(ColorOf(obj), to), delay, onStart, onEnd);
    }

    public static int ColorFade(SceneObject obj, float time, Color from, Color to, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
    {
        SetColor(obj, from);
        return ToColor(obj, time, to, delay, onStart, onEnd);
    }

    public static int Move(SceneObject obj, float time, float dx, float dy, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
    {
        // The offset counts from the position at the time of the call, not at the end of the
        // delay: at x 2 with dx 3 the target is 5.
        var p = obj.Transform.Position;
        return MoveTo(obj, time, p.X + dx, p.Y + dy, delay, onStart, onEnd);
    }

    public static int MoveTo(SceneObject obj, float time, float x, float y, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
        => GTransitions.To(obj, time, delay, new GThreadParams { position = new Vector2(x, y) }, TRANSITION_TYPE.TRANSITION_TYPE_POSITION, onStart, onEnd);

    public static int Rotate(SceneObject obj, float time, float angle, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
        => RotateTo(obj, time, obj.Transform.EulerAngles.Z + angle, delay, onStart, onEnd);

    public static int RotateTo(SceneObject obj, float time, float angle, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
        => GTransitions.To(obj, time, delay, new GThreadParams { rotation = angle }, TRANSITION_TYPE.TRANSITION_TYPE_ROTATION, onStart, onEnd);

    /// <summary>
    /// Unlike Move and Rotate, this takes the final local scale, not a change: sx 2 on an object
    /// already at 2 leaves it at 2.
    /// </summary>
    public static int Scale(SceneObject obj, float time, float sx, float sy, float delay = 0, GTransitions.Callback? onStart = null, GTransitions.Callback? onEnd = null)
        => GTransitions.To(obj, time, delay, new GThreadParams { scale = new Vector2(sx, sy) }, TRANSITION_TYPE.TRANSITION_TYPE_SCALE, onStart, onEnd);

    /// <summary>
    /// Drops all transitions of the object, whatever their type, without running onEnd; returns
    /// false when it had none.
    /// </summary>
    public static bool CancelTransition(SceneObject obj) => GTransitions.CancelThread(obj);

    /// <summary>
    /// Only moves the clock to the end; for a transition that is not paused, the end value and
    /// onEnd come with the next Update.
    /// </summary>
    public static bool CompleteTransition(SceneObject obj) => GTransitions.CompleteThread(obj);

    public static bool PauseTransition(SceneObject obj, bool pause) => GTransitions.PauseThread(obj, pause);

    public static void ShowItem(SceneObject obj, float time = 0, GTransitions.Callback? callback = null, bool hierarchy = false)
        => ShowOrHide(obj, time, callback, hierarchy, 0f, 1f);

    public static void HideItem(SceneObject obj, float time = 0, GTransitions.Callback? callback = null, bool hierarchy = false)
        => ShowOrHide(obj, time, callback, hierarchy, 1f, 0f);

    private static void ShowOrHide(SceneObject obj, float time, GTransitions.Callback? callback, bool hierarchy, float from, float to)
    {
        var targets = hierarchy
            ? obj.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.Object).ToList()
            : new List<SceneObject> { obj };
        // The end alpha is written directly here, so this path needs no GTransitions.Init, and the
        // callback runs before the method returns.
        if (time <= 0)
        {
            foreach (var o in targets) SetColor(o, WithAlpha(ColorOf(o), to));
            callback?.Invoke();
            return;
        }
        // With a hierarchy the callback runs once, when the first fade ends.
        bool called = false;
        GTransitions.Callback once = () =>
        {
            if (called) return;
            called = true;
            callback?.Invoke();
        };
        // With no sprite to fade, no onEnd would ever fire, so the callback is run here or it
        // would be lost.
        if (targets.Count == 0) callback?.Invoke();
        // The fades share one delegate and its flag: with three sprites onEnd fires three times,
        // but only the first call gets through.
        foreach (var o in targets) Fade(o, time, from, to, onEnd: callback == null ? null : once);
    }
}
