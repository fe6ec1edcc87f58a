namespace Engine;

/// <summary>
/// Chained settings for any tween; each returns the tween itself with its own type, so calls chain:
/// <c>transform.DoMove(p, 1).SetEase(Ease.OutBack).SetDelay(0.5f).OnComplete(Done)</c>. Settings that shape the
/// start (delay, relative, speed base) are read when the tween starts. Each callback setter replaces the
/// previous callback of its kind.
/// </summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.everAdvanced && t.local >= t.delay) Log.Warning("SetDelay on a tween that has already started does nothing.");
        else t.delay = Math.Max(0, seconds);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>A curve of our own: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.customEase = curve;
        return t;
    }

    /// <summary>Cycles to play; −1 (or any negative number) is endless, 0 counts as 1.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>True: real time, unaffected by the engine's time scale (the library's own scale and pause still apply).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.ignoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>The duration given becomes a speed: units (or degrees) per second, measured when the tween starts.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tween
    {
        if (t.speedResolved) return t;
        t.speedBased = speedBased;
        return t;
    }

    /// <summary>The end value is an offset from the start value, fixed when the tween starts.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.relative = relative;
        return t;
    }

    /// <summary>False keeps a finished tween alive (complete, not playing), so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>The object the tween animates; a destroyed target kills the tween silently.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>A key to find or kill the tween by (<see cref="Tween.KillOf"/>).</summary>
    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>Rounds vector and float values to whole numbers as they are applied.</summary>
    public static Tweener<float> SetSnapping(this Tweener<float> t, bool snap = true)
    {
        t.snap = snap ? static v => MathF.Round(v) : null;
        return t;
    }

    public static Tweener<System.Numerics.Vector3> SetSnapping(this Tweener<System.Numerics.Vector3> t, bool snap = true)
    {
        t.snap = snap ? static v => new System.Numerics.Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : null;
        return t;
    }

    /// <summary>Applies every item of a parameter record, replacing what the tween had (see <see cref="TweenParams"/>).</summary>
    public static T SetAs<T>(this T t, TweenParams p) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(p);
        p.ApplyTo(t);
        return t;
    }

    /// <summary>Once, when the tween first starts after its delay (inside a sequence: each time the sequence reaches it).</summary>
    public static T OnStart<T>(this T t, Action? a) where T : Tween { t.onStart = a; return t; }
    /// <summary>Whenever a paused tween is played again.</summary>
    public static T OnPlay<T>(this T t, Action? a) where T : Tween { t.onPlay = a; return t; }
    /// <summary>Every advance, after the value was applied.</summary>
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t.onUpdate = a; return t; }
    /// <summary>At the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t.onStepComplete = a; return t; }
    /// <summary>Once, at the end of the last cycle (inside a sequence: each time the sequence passes its end).</summary>
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t.onComplete = a; return t; }
    /// <summary>When the tween is killed, by a call or automatically after completing; not when its target died.</summary>
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t.onKill = a; return t; }
    public static T OnPause<T>(this T t, Action? a) where T : Tween { t.onPause = a; return t; }
    /// <summary>Path tweens: each node reached (0 = the start).</summary>
    public static T OnWaypointChange<T>(this T t, Action<int>? a) where T : Tween { t.onWaypointChange = a; return t; }
}
