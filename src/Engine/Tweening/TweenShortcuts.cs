/*
 * Turns engine properties into running tweens. Each shortcut wraps a property in a getter and a
 * setter lambda, passes them to the Tween core and sets the component as target. Nothing is read
 * when a shortcut is called: the start value comes from the getter when the tween captures its
 * start, or as soon as From() is called. The class holds no state, and the owner methods at the
 * end find tweens by that same target.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts for engine types. Each one is a typed getter and setter handed to the core
/// (<see cref="Tween.To(Func{float}, Action{float}, float, float)"/> and friends) plus <c>SetTarget</c>, so a
/// destroyed owner kills its tweens silently. Other modules add theirs the same way, in their own static class:
/// <code>
/// public static Tweener&lt;float&gt; DoFade(this Image image, float alpha, float duration)
///     =&gt; Tween.ToAlpha(() =&gt; image.Color, c =&gt; image.Color = c, alpha, duration).SetTarget(image);
/// </code>
/// </summary>
public static class TweenShortcuts
{
    // ---------------- moves ----------------

    public static Tweener<Vector3> DoMove(this Transform t, Vector3 to, float duration, bool snapping = false)
        => Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>Moves one world axis, leaving the others to whatever else moves them (several axis tweens can run at once).</summary>
    public static Tweener<float> DoMoveX(this Transform t, float to, float duration, bool snapping = false)
        => Tween.To(() => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// A struct property's field can't be assigned in place, so the position is copied, changed and
    /// written whole. Re-reading it on each step keeps what other tweens wrote: with X moved to 3
    /// meanwhile, (3, 1, 0) becomes (3, 2, 0).
    /// </summary>
    public static Tweener<float> DoMoveY(this Transform t, float to, float duration, bool snapping = false)
        => Tween.To(() => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// Only Z is captured and blended; X and Y are taken afresh at each write. Two tweens on the
    /// same axis overwrite each other, and the last one applied wins.
    /// </summary>
    public static Tweener<float> DoMoveZ(this Transform t, float to, float duration, bool snapping = false)
        => Tween.To(() => t.Position.Z, z => { var p = t.Position; p.Z = z; t.Position = p; }, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// Start and end are both in the parent's space, so a parent that moves meanwhile carries the
    /// object along, while DoMove keeps steering to a fixed world point.
    /// </summary>
    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 to, float duration, bool snapping = false)
        => Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// X here is the parent's axis, which differs from world X once the parent is rotated.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Transform t, float to, float duration, bool snapping = false)
        => Tween.To(() => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// Can run beside DoLocalMoveX, because each setter re-reads the local position before
    /// replacing its own component.
    /// </summary>
    public static Tweener<float> DoLocalMoveY(this Transform t, float to, float duration, bool snapping = false)
        => Tween.To(() => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, to, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// Writes back the current local X and Y, so it can be combined with a tween of either.
    /// </summary>
    public static Tweener<float> DoLocalMoveZ(this Transform t, float to, float duration, bool snapping = false)
        => Tween.To(() => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, to, duration).SetTarget(t).SetSnapping(snapping);

    // ---------------- rotations and scales ----------------

    /// <summary>World rotation to Euler angles (degrees).</summary>
    public static Tween DoRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Beyond360
            ? Tween.To(() => t.EulerAngles, v => t.Rotation = Transform.FromEuler(v), euler, duration).SetTarget(t)
            : Tween.To(() => t.Rotation, q => t.Rotation = q, Transform.FromEuler(euler), duration).SetTarget(t);

    /// <summary>
    /// Beyond360 blends the three angles as plain numbers, so 0 to 720 really makes two turns. Any
    /// other mode converts the target to a quaternion first and takes the shorter arc: 0 to 270
    /// turns 90 degrees the other way. The branches tween different value types, hence the untyped
    /// Tween as result.
    /// </summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Beyond360
            ? Tween.To(() => t.LocalEulerAngles, v => t.LocalRotation = Transform.FromEuler(v), euler, duration).SetTarget(t)
            : Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, Transform.FromEuler(euler), duration).SetTarget(t);

    /// <summary>
    /// Blends along the shorter arc, so it can't make a turn of more than 180 degrees. Unlike
    /// DoRotate it returns the typed tweener, which offers From with a quaternion.
    /// </summary>
    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion to, float duration)
        => Tween.To(() => t.Rotation, q => t.Rotation = q, to, duration).SetTarget(t);

    /// <summary>
    /// The target is relative to the parent, so a turning parent still turns the object during the
    /// tween.
    /// </summary>
    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform t, Quaternion to, float duration)
        => Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, to, duration).SetTarget(t);

    /// <summary>
    /// The blend is not clamped: going from 1 to 0 with an ease that reaches 1.1 gives a scale of
    /// -0.1 for that moment.
    /// </summary>
    public static Tweener<Vector3> DoScale(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>Uniform local scale.</summary>
    public static Tweener<Vector3> DoScale(this Transform t, float to, float duration)
        => t.DoScale(new Vector3(to, to, to), duration);

    /// <summary>
    /// Y and Z are re-read at each write, so a DoScaleY can run at the same time.
    /// </summary>
    public static Tweener<float> DoScaleX(this Transform t, float to, float duration)
        => Tween.To(() => t.LocalScale.X, x => { var s = t.LocalScale; s.X = x; t.LocalScale = s; }, to, duration).SetTarget(t);

    /// <summary>
    /// Replaces Y alone; a DoScale running on the same transform would write Y as well.
    /// </summary>
    public static Tweener<float> DoScaleY(this Transform t, float to, float duration)
        => Tween.To(() => t.LocalScale.Y, y => { var s = t.LocalScale; s.Y = y; t.LocalScale = s; }, to, duration).SetTarget(t);

    // ---------------- punches and shakes ----------------

    public static VibrationTween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The punch is added to the scale read at the start, not multiplied. With scale 1, punch 0.5
    /// and vibrato 10, linear progress 1/40 is the first peak: 1 + 0.5 * 0.975 = 1.4875. Elasticity
    /// 0 removes the swings below the start.
    /// </summary>
    public static VibrationTween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static VibrationTween DoPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.LocalEulerAngles, v => t.LocalRotation = Transform.FromEuler(v), punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// For shakes, vibrato counts swings per second, while for punches it counts full waves over
    /// the whole duration. Vibrato 10 over 0.5 s gives 5 swings, whose inner offsets fade by 0.8,
    /// 0.6, 0.4 and 0.2. An axis with zero strength stays still.
    /// </summary>
    public static VibrationTween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Fills X and Y only, so the depth doesn't shake; pass a vector to move Z too.
    /// </summary>
    public static VibrationTween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.DoShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is in scale units and bounds the offset: 0.2 on a scale of 1 stays between 0.8 and
    /// 1.2.
    /// </summary>
    public static VibrationTween DoShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Uses the strength on all three axes, Z included. The scale stays uniform only with
    /// randomness 0, since each axis gets its own random part.
    /// </summary>
    public static VibrationTween DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.DoShakeScale(duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is in degrees per axis. Offsets are added to the Euler angles read once at the
    /// start, so angles that read back in another form after conversion don't disturb the shake.
    /// </summary>
    public static VibrationTween DoShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.LocalEulerAngles, v => t.LocalRotation = Transform.FromEuler(v), duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    // ---------------- paths ----------------

    /// <summary>World path from the current position through <paramref name="points"/>.</summary>
    public static PathTween DoPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D, int resolution = 10)
        => Tween.Path(() => t.Position, v => t.Position = v, points, duration, type, mode, resolution).SetTarget(t);

    /// <summary>
    /// The points are in the parent's space, as is the starting position, so the whole path follows
    /// the parent.
    /// </summary>
    public static PathTween DoLocalPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D, int resolution = 10)
        => Tween.Path(() => t.LocalPosition, v => t.LocalPosition = v, points, duration, type, mode, resolution).SetTarget(t);

    // ---------------- colours and text ----------------

    public static Tweener<Color> DoColor(this SpriteRenderer r, Color to, float duration)
        => Tween.To(() => r.Color, c => r.Color = c, to, duration).SetTarget(r);

    /// <summary>Tweens the tint's alpha only.</summary>
    public static Tweener<float> DoFade(this SpriteRenderer r, float alpha, float duration)
        => Tween.ToAlpha(() => r.Color, c => r.Color = c, alpha, duration).SetTarget(r);

    /// <summary>
    /// Blends all four channels, so it also drives alpha and would compete with a DoFade on the
    /// same renderer.
    /// </summary>
    public static Tweener<Color> DoColor(this TextRenderer r, Color to, float duration)
        => Tween.To(() => r.Color, c => r.Color = c, to, duration).SetTarget(r);

    /// <summary>
    /// The lambdas carry the whole colour, but the tweened value is the alpha alone, hence a float
    /// tweener.
    /// </summary>
    public static Tweener<float> DoFade(this TextRenderer r, float alpha, float duration)
        => Tween.ToAlpha(() => r.Color, c => r.Color = c, alpha, duration).SetTarget(r);

    /// <summary>Types <paramref name="text"/> into the renderer, character by character.</summary>
    public static Tween DoText(this TextRenderer r, string text, float duration)
        => Tween.Typewriter(s => r.Text = s, text, duration).SetTarget(r);

    // ---------------- by owner ----------------

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tween.KillOf(c, complete);
    /// <summary>
    /// Call it on the component the shortcut was called on: the Transform for a DoMove, the
    /// renderer for a DoFade.
    /// </summary>
    public static int PauseTweens(this Component c) => Tween.PauseOf(c);
    /// <summary>
    /// Looks tweens up by the same owner as PauseTweens, so resume on the component that was
    /// paused.
    /// </summary>
    public static int PlayTweens(this Component c) => Tween.PlayOf(c);
}
