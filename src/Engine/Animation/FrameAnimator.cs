using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorData"/>. Each frame, in the animation phase: the current state
/// advances by the frame's delta (scaled or unscaled) × <see cref="Speed"/> × the state's speed, its events fire,
/// then the first transition whose exit time and conditions hold switches state (one per frame; no blending), and
/// the tracks of the current clip are applied.
///
/// Events: each fires once per pass through the clip, in time order, across loop wraps too, so a frame that
/// covers two passes fires an event twice. An event at the time a state is entered at fires on the first advance.
/// Events reach every enabled <see cref="IAnimationEventReceiver"/> on the animator's object. If an event
/// handler switches the state, the rest of that frame's events of the old state are dropped.
///
/// A trigger stays set until a transition that tests it is taken (or <see cref="ResetTrigger"/>). A disabled
/// animator, or one on an inactive object, does not advance. A negative speed counts as 0. Without data (none
/// given, or malformed) the animator is idle.
/// </summary>
public sealed class FrameAnimator : Behaviour
{
    [Serialized] private AnimatorData? data;

    private AnimatorData? bound;
    private double[] values = System.Array.Empty<double>();
    private int state = -1;
    private double time;
    private bool entered;
    private int generation;
    private HashSet<string>? warned;
    private readonly Dictionary<AnimationClipData, TrackBinding[]> bindings = new(ReferenceEqualityComparer.Instance);

    /// <summary>Setting new data starts over in its default state with default parameters.</summary>
    public AnimatorData? Data
    {
        get => data;
        set { data = value; Bind(); }
    }

    /// <summary>Multiplies every state's speed (tweenable).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>The current state; an empty name when idle.</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            Bind();
            if (state < 0) return new AnimatorStateInfo("", 0, 0);
            var s = bound!.States[state];
            double len = s.Clip?.Length ?? 0;
            return new AnimatorStateInfo(s.Name, (float)Normalized(time, len), (float)len);
        }
    }

    /// <summary>The clips of the data, in file order.</summary>
    public IReadOnlyList<AnimationClipInfo> Clips
    {
        get
        {
            var d = data;
            if (d == null) return System.Array.Empty<AnimationClipInfo>();
            return d.Clips.Select(c => new AnimationClipInfo(c.Name, (float)c.Length)).ToArray();
        }
    }

    public bool HasState(string name) => data?.StateIndex(name) >= 0;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;
    public void SetInt(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInt(string name) => (int)Get(name, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => (float)Get(name, AnimatorParameterType.Float);

    /// <summary>Switches to a state at once, at a normalised time (0 = its start); its tracks apply from the next advance.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        Bind();
        if (bound == null) return;
        int i = bound.StateIndex(stateName);
        if (i < 0)
        {
            WarnOnce("state:" + stateName, "Animator on '" + Name + "' has no state '" + stateName + "'.");
            return;
        }
        Enter(i, float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) : 0);
    }

    protected override void OnEnable() => AnimatorModule.Of(Object.World.Context).Add(this);
    protected override void OnDisable() => AnimatorModule.Of(Object.World.Context).Remove(this);

    // ---------------- parameters ----------------

    private int Find(string name, AnimatorParameterType type)
    {
        Bind();
        if (bound == null) return -1;
        int i = bound.ParameterIndex(name);
        if (i < 0) WarnOnce("param:" + name, "Animator on '" + Name + "' has no parameter '" + name + "'.");
        else if (bound.Parameters[i].Type != type)
        {
            WarnOnce("type:" + name, "Animator parameter '" + name + "' on '" + Name + "' is a " + bound.Parameters[i].Type.ToString().ToLowerInvariant() + ", not a " + type.ToString().ToLowerInvariant() + ".");
            i = -1;
        }
        return i;
    }

    private void Set(string name, AnimatorParameterType type, double v)
    {
        int i = Find(name, type);
        if (i >= 0) values[i] = v;
    }

    private double Get(string name, AnimatorParameterType type)
    {
        int i = Find(name, type);
        return i >= 0 ? values[i] : 0;
    }

    private void WarnOnce(string key, string line)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(line);
    }

    // ---------------- state machine ----------------

    /// <summary>Starts over whenever the data differs from what the state was made for (new data, or a fresh copy).</summary>
    private void Bind()
    {
        if (ReferenceEquals(bound, data) && (data == null || state >= 0)) return;
        bound = data;
        bindings.Clear();
        state = -1;
        if (data == null)
        {
            values = System.Array.Empty<double>();
            return;
        }
        values = data.Parameters.Select(p => p.Default).ToArray();
        Enter(data.DefaultState, 0);
    }

    private void Enter(int index, float normalizedTime)
    {
        state = index;
        double len = bound!.States[index].Clip?.Length ?? 0;
        time = normalizedTime * len;
        entered = true;
        generation++;
        // Another state may have driven the same members meanwhile, so the entered clip sets everything afresh.
        if (bound.States[index].Clip is { } clip && bindings.TryGetValue(clip, out var list))
            foreach (var b in list) b.Reset();
    }

    private static double Normalized(double t, double length) => length > 0 ? t / length : (t > 0 ? 1 : 0);

    /// <summary>One frame of the animation phase.</summary>
    internal void Advance(float frameDelta)
    {
        Bind();
        if (bound == null || state < 0) return;
        var s = bound.States[state];
        double step = (double)frameDelta * Speed * s.Speed;
        if (!(step > 0)) step = 0;
        double t0 = time, t1 = t0 + step;
        int gen = generation;
        // The entry time counts as passed only once the state really moves, so a paused animator fires nothing.
        bool fromEntry = entered;
        if (step > 0)
        {
            if (s.Clip != null && s.Clip.Events.Length > 0) FireEvents(s, t0, t1, fromEntry, gen);
            if (generation == gen) entered = false;
        }
        if (generation == gen)
        {
            if (!IsActiveAndEnabled) return;
            time = t1;
            double len = s.Clip?.Length ?? 0;
            CheckTransitions(s, Normalized(t0, len), Normalized(t1, len), fromEntry && step > 0);
        }
        if (IsActiveAndEnabled) ApplyTracks();
    }

    private void FireEvents(AnimatorStateData s, double t0, double t1, bool inclusiveStart, int gen)
    {
        var clip = s.Clip!;
        double len = clip.Length;
        bool loop = s.Loop && len > 0;
        long firstPass = 0, lastPass = 0;
        if (loop)
        {
            firstPass = Math.Max(0, (long)Math.Floor(t0 / len) - 1);
            lastPass = (long)Math.Floor(t1 / len);
            // A huge step over a tiny clip would otherwise fire without end; the latest passes are the ones kept.
            if (lastPass - firstPass > 1000) firstPass = lastPass - 1000;
        }
        for (long k = firstPass; k <= lastPass; k++)
        {
            double passStart = k * len;
            foreach (var e in clip.Events)
            {
                double at = passStart + e.Time;
                bool due = (t0 < at && at <= t1) || (inclusiveStart && at == t0);
                if (!due) continue;
                Deliver(e);
                if (generation != gen || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Deliver(AnimationEventData e)
    {
        foreach (var c in Object.GetComponents<IAnimationEventReceiver>())
        {
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { c.OnAnimationEvent(e.Name, e.Arg); }
            catch (Exception ex) { Report.Caught(ex, "Animation event '" + e.Name + "' on " + Name); }
        }
    }

    private void CheckTransitions(AnimatorStateData s, double n0, double n1, bool fromEntry)
    {
        var d = bound!;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in d.Transitions)
            {
                if (pass == 0 ? t.From != -1 : t.From != state) continue;
                if (t.From == -1 && t.To == state && !t.ToSelf) continue;
                if (t.ExitTime is float e && !ExitReached(e, s.Loop && (s.Clip?.Length ?? 0) > 0, n0, n1, fromEntry)) continue;
                if (!ConditionsHold(t)) continue;
                foreach (var c in t.Conditions)
                    if (d.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter] = 0;
                Enter(t.To, t.Offset);
                return;
            }
        }
    }

    /// <summary>
    /// A looping state with an exit time below 1 may leave at that point of any pass, so the point must be passed
    /// in this advance (the entry point included on the first one); otherwise the state may leave once it is at or
    /// past the exit time.
    /// </summary>
    private static bool ExitReached(float exit, bool loop, double n0, double n1, bool fromEntry)
    {
        if (!loop || exit >= 1) return n1 >= exit;
        double before = n0 - exit;
        if (fromEntry && before >= 0 && before == Math.Floor(before)) return true;
        return Math.Floor(n1 - exit) > Math.Floor(before);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            double v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.True => v != 0,
                AnimatorConditionMode.False => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // ---------------- tracks ----------------

    private void ApplyTracks()
    {
        var s = bound!.States[state];
        var clip = s.Clip;
        if (clip == null || clip.Tracks.Length == 0) return;
        double len = clip.Length;
        double at = s.Loop && len > 0 ? time - Math.Floor(time / len) * len : Math.Min(time, len);
        if (!bindings.TryGetValue(clip, out var list))
        {
            list = clip.Tracks.Select(t => TrackBinding.Make(this, t)).ToArray();
            bindings[clip] = list;
        }
        foreach (var b in list)
        {
            try { b.Apply(at); }
            catch (Exception e) { Report.Caught(e, "Animation track " + b.Track.Property + " '" + b.Track.Path + "' on " + Name); }
        }
    }

    /// <summary>A track tied to the object and member it drives, resolved once per clip.</summary>
    private sealed class TrackBinding
    {
        public readonly AnimationTrack Track;
        private readonly SceneObject? target;
        private readonly IFrameTarget? frameTarget;
        private readonly Component? component;
        private readonly PropertyInfo? property;
        private readonly object?[]? frames;
        private int lastKey = -1;
        private Vector4 lastValue = new(float.NaN);

        private TrackBinding(AnimationTrack track, SceneObject? target, IFrameTarget? frameTarget, Component? component, PropertyInfo? property, object?[]? frames)
        {
            Track = track;
            this.target = target;
            this.frameTarget = frameTarget;
            this.component = component;
            this.property = property;
            this.frames = frames;
        }

        public static TrackBinding Make(FrameAnimator a, AnimationTrack t)
        {
            var tr = t.Path.Length == 0 ? a.Transform : a.Transform.Find(t.Path);
            if (tr == null)
            {
                a.WarnOnce("path:" + t.Path, "Animator on '" + a.Name + "' has no child '" + t.Path + "' to animate.");
                return new TrackBinding(t, null, null, null, null, null);
            }
            var o = tr.Object;
            switch (t.Property)
            {
                case AnimationProperty.Sprite:
                {
                    foreach (var c in o.components)
                        if (!c.dead && c is IFrameTarget ft && Matches(c, t.Component)) return new TrackBinding(t, o, ft, c, null, null);
                    var (comp, prop) = FindProperty(o, "Sprite", null, t.Component);
                    if (comp == null)
                    {
                        a.WarnOnce("sprite:" + t.Path, "Animator on '" + a.Name + "' found nothing that shows a sprite on '" + o.Name + "'.");
                        return new TrackBinding(t, null, null, null, null, null);
                    }
                    // Frames are loaded once per binding so playing a clip never touches the asset store.
                    var assets = a.Object.World.Context.Assets;
                    var load = typeof(FrameAnimator).GetMethod(nameof(LoadFrame), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(prop!.PropertyType);
                    var loaded = t.Keys.Select(k => string.IsNullOrEmpty(k.Text) ? null : load.Invoke(null, new object?[] { assets, k.Text })).ToArray();
                    return new TrackBinding(t, o, null, comp, prop, loaded);
                }
                case AnimationProperty.Color:
                {
                    var (comp, prop) = FindProperty(o, "Color", typeof(Color), t.Component);
                    if (comp == null)
                    {
                        a.WarnOnce("color:" + t.Path, "Animator on '" + a.Name + "' found nothing with a colour on '" + o.Name + "'.");
                        return new TrackBinding(t, null, null, null, null, null);
                    }
                    return new TrackBinding(t, o, null, comp, prop, null);
                }
                default:
                    return new TrackBinding(t, o, null, null, null, null);
            }
        }

        private static bool Matches(Component c, string? typeName) => typeName == null || c.GetType().Name == typeName;

        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingReasons.OwnTypesReached)]
        private static (Component?, PropertyInfo?) FindProperty(SceneObject o, string name, Type? type, string? typeName)
        {
            foreach (var c in o.components)
            {
                if (c.dead || c is Transform || !Matches(c, typeName)) continue;
                var p = c.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                if (p != null && p.CanWrite && p.SetMethod!.IsPublic && (type == null ? p.PropertyType.IsClass : p.PropertyType == type))
                    return (c, p);
            }
            return (null, null);
        }

        public void Reset()
        {
            lastKey = -1;
            lastValue = new Vector4(float.NaN);
        }

        public void Apply(double at)
        {
            if (target == null || target.dead) return;
            var keys = Track.Keys;
            int i = KeyAt(keys, at);
            if (Track.Step || i < 0 || i >= keys.Length - 1)
            {
                int k = Math.Max(i, 0);
                if (k == lastKey && Track.Step) return;
                lastKey = k;
                Set(k, keys[k].Value);
                return;
            }
            lastKey = -1;
            var a = keys[i];
            var b = keys[i + 1];
            double span = b.Time - a.Time;
            float f = span > 0 ? (float)((at - a.Time) / span) : 1f;
            Set(i, Vector4.Lerp(a.Value, b.Value, f));
        }

        /// <summary>The last key at or before the time; -1 before the first.</summary>
        private static int KeyAt(AnimationKey[] keys, double at)
        {
            int lo = 0, hi = keys.Length - 1, found = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (keys[mid].Time <= at) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return found;
        }

        private void Set(int key, Vector4 v)
        {
            if (v == lastValue && Track.Property is not (AnimationProperty.Sprite or AnimationProperty.Active)) return;
            lastValue = v;
            var t = target!.Transform;
            int n = Track.Keys[key].Components;
            switch (Track.Property)
            {
                case AnimationProperty.Sprite:
                    if (frameTarget != null) frameTarget.SetFrame(Track.Keys[key].Text);
                    else if (component is { dead: false }) property!.SetValue(component, frames![key]);
                    break;
                case AnimationProperty.Active:
                    target.SetActive(v.X != 0);
                    break;
                case AnimationProperty.Position:
                    t.LocalPosition = n >= 3 ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, t.LocalPosition.Z);
                    break;
                case AnimationProperty.Scale:
                    t.LocalScale = n >= 3 ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, t.LocalScale.Z);
                    break;
                case AnimationProperty.Rotation:
                    t.LocalRotation = n >= 3 ? Transform.FromEuler(new Vector3(v.X, v.Y, v.Z)) : Transform.FromEuler(new Vector3(0, 0, v.Z));
                    break;
                case AnimationProperty.Color:
                    if (component is { dead: false }) property!.SetValue(component, new Color(v.X, v.Y, v.Z, v.W));
                    break;
            }
        }
    }

    /// <summary>A frame names a resource path, or a path under the asset root.</summary>
    private static T? LoadFrame<T>(AssetStore assets, string path) where T : class
    {
        var found = assets.Load<T>(path) ?? assets.LoadFile<T>(path);
        if (found == null) Log.Warning("Animation frame '" + path + "' was not found.");
        return found;
    }
}
