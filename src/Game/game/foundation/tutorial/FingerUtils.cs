using Engine;
using Vumo;

namespace Vumo_Tutorials;

/// <summary>
/// The lengths of the finger's clips (read once at start-up), the routine that plays clips on the finger, and small
/// list helpers. One length serves every variant of a gesture: the swipe length is that of "Swipe_Up" for all four
/// directions, and so on.
/// </summary>
public static class FingerUtils
{
    /// <summary>Stands for an endless duration (a hold without end, the tutorial's hide timer).</summary>
    public const float INFINITY = 1000f;

    /// <summary>
    /// The length used for a clip the finger's skeleton lacks: long enough that a hint built on it is seen and
    /// loops at a calm pace, rather than a zero-length timer that would complete at once, every frame.
    /// </summary>
    public const float MissingClipLength = 1f;

    private sealed class Lengths
    {
        public float swipe = MissingClipLength, tap = MissingClipLength, tapDown = MissingClipLength,
            tapUp = MissingClipLength, shake = MissingClipLength, zoom = MissingClipLength,
            doubleTap = MissingClipLength, twist = MissingClipLength, point = MissingClipLength,
            wipe = MissingClipLength, circle = MissingClipLength;
    }

    // The lengths are the finger's own once its template is made, so reading them makes it if it is still due.
    private static Lengths L
    {
        get
        {
            FingerManager.EnsureReady();
            return RunState<Lengths>.Current;
        }
    }

    public static float SWIPE_ANIM_LEENGTH { get => L.swipe; set => L.swipe = value; }
    public static float TAP_ANIM_LENGTH { get => L.tap; set => L.tap = value; }
    public static float TAP_DOWN_ANIM_LENGTH { get => L.tapDown; set => L.tapDown = value; }
    public static float TAP_UP_ANIM_LENGTH { get => L.tapUp; set => L.tapUp = value; }
    public static float SHAKE_ANIM_LENGTH { get => L.shake; set => L.shake = value; }
    public static float ZOOM_ANIM_LENGTH { get => L.zoom; set => L.zoom = value; }
    public static float DOUBLE_TAP_ANIM_LENGTH { get => L.doubleTap; set => L.doubleTap = value; }
    public static float TWIST_ANIM_LENGTH { get => L.twist; set => L.twist = value; }
    public static float POINT_ANIM_LENGTH { get => L.point; set => L.point = value; }
    public static float WIPE_ANIM_LENGTH { get => L.wipe; set => L.wipe = value; }
    public static float CIRCLE_ANIM_LENGTH { get => L.circle; set => L.circle = value; }

    /// <summary>Reads the eleven clip lengths from the finger's skeleton data, in this order.</summary>
    public static void Init(SkeletonData? data)
    {
        if (data == null)
        {
            // Reported once here rather than once per length; the defaults stay.
            GetAnimLength(null, "Swipe_Up");
            return;
        }
        var missing = new List<string>();
        float Read(string name)
        {
            if (data.FindAnimation(name) is { } clip) return clip.Duration;
            missing.Add(name);
            return MissingClipLength;
        }
        var l = L;
        l.swipe = Read("Swipe_Up");
        l.tap = Read("Tap");
        l.tapDown = Read("Tap_Down");
        l.tapUp = Read("Tap_Up");
        l.shake = Read("Shake");
        l.zoom = Read("Zoom_In");
        l.doubleTap = Read("Double_Tap");
        l.twist = Read("Twist_ClockWise");
        l.point = Read("Point_Up");
        l.wipe = Read("Wipe");
        l.circle = Read("Circle_ClockWise");
        if (missing.Count > 0)
            Log.Error("Finger skeleton '" + data.Name + "' has no clip " + string.Join(", ", missing) + "; "
                + MissingClipLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s is used for each.");
    }

    /// <summary>The duration in seconds of a clip of the finger's skeleton data.</summary>
    public static float GetAnimLength(SkeletonData? data, string name)
    {
        if (data == null)
        {
            Log.Error("Finger Manager Is Not Initialised. Call  \"FingerManager.Init()\" in the main thread once");
            return MissingClipLength;
        }
        if (data.FindAnimation(name) is { } clip) return clip.Duration;
        Log.Error("Finger skeleton '" + data.Name + "' has no clip '" + name + "'; "
            + MissingClipLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s is used.");
        return MissingClipLength;
    }

    /// <summary>
    /// Plays <paramref name="clip1"/> on track 0, then <paramref name="clip2"/> after it. Only the last clip loops
    /// (when <paramref name="loop"/>); a last clip that does not loop holds its final pose. With
    /// <paramref name="delay"/> it waits a random time between the two bounds (scaled time) and then plays the clips
    /// once, without looping.
    /// </summary>
    public static void SetSkeletonAnimation(SkeletonAnimation? anim, string clip1, string clip2 = "", bool delay = false,
        float delayFrom = 0f, float delayTo = 0f, bool loop = false)
    {
        if (!anim.IsAlive())
        {
            Log.Info("SetAnimation: Anim is null");
            return;
        }
        if (delay)
        {
            float wait = Rng.Range(delayFrom, delayTo);
            Tween.DelayedCall(wait, () => SetSkeletonAnimation(anim, clip1, clip2)).SetTarget(anim);
            return;
        }
        if (string.IsNullOrEmpty(clip1)) return;
        var state = anim!.AnimationState;
        if (state == null) return;
        bool second = !string.IsNullOrEmpty(clip2);
        state.SetAnimation(0, clip1, loop && !second);
        if (second) state.AddAnimation(0, clip2, loop, 0f);
    }

    /// <summary>Sets a clip and starts it at a random point of its length (both ends possible).</summary>
    public static TrackEntry? SetAnimationAtRandomFrame(AnimationState state, int trackIndex, string animationName, bool loop)
    {
        var entry = state.SetAnimation(trackIndex, animationName, loop);
        if (entry != null) entry.TrackTime = Rng.Range(0f, entry.Duration);
        return entry;
    }

    /// <summary>Kills a live tween without completing it.</summary>
    public static void KillAndClear(Tween? tween)
    {
        if (tween != null && tween.IsActive) tween.Kill(complete: false);
    }

    /// <summary>Kills a live sequence with completion: a finite one first runs to its end.</summary>
    public static void KillAndClear(Sequence? sequence)
    {
        if (sequence != null && sequence.IsActive) sequence.Kill(complete: true);
    }

    public static List<T> Copy<T>(List<T> list) => CopyList(list);

    public static List<T> CopyList<T>(List<T> list) => new(list);

    public static T[] Copy<T>(T[] array) => CopyArray(array);

    public static T[] CopyArray<T>(T[] array)
    {
        var copy = new T[array.Length];
        Array.Copy(array, copy, array.Length);
        return copy;
    }

    /// <summary>A shuffled copy; the input keeps its order. One draw per element, from the last place down.</summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var copy = CopyList(list);
        for (int i = copy.Count; i >= 1; i--)
        {
            int j = Rng.Range(0, i);
            (copy[i - 1], copy[j]) = (copy[j], copy[i - 1]);
        }
        return copy;
    }

    public static T[] Shuffle<T>(T[] array)
    {
        var copy = CopyArray(array);
        for (int i = copy.Length; i >= 1; i--)
        {
            int j = Rng.Range(0, i);
            (copy[i - 1], copy[j]) = (copy[j], copy[i - 1]);
        }
        return copy;
    }
}
