/*
 * Aims both pupils at a target and flashes the lid sprites, using two endless coroutines that
 * LookAtStart launches and LookAtStop ends. The pupil loop re-reads the target on each pass, so
 * SetTarget takes effect without a restart. While the target or the adjustment point is missing,
 * the pupils stay where they were last put.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Eyes whose pupils follow a target within a small circle, and which blink now and then.</summary>
public class EyesAdjuster : Behaviour
{
    public const float PupilStep = 0.02f;
    public const float LidTime = 0.04f;

    public Transform? target;
    public Transform? rightEye, rightPupil, leftEye, leftPupil;
    /// <summary>Where the gaze starts.</summary>
    public Transform? adjustmentPoint;
    public float rightBorderRadius = 0.08f;
    public float leftBorderRadius = 0.08f;
    /// <summary>
    /// Read only in LookAtStart, so a change shows at the next start.
    /// </summary>
    public bool canToBlink = true;
    public float blinkingInterval = 5f;
    public SpriteRenderer? eyesHalfClosed, eyesClosed;
    public Vector3 delta, direction;

    private Coroutine? pupils, blinking;

    protected override void Start() => LookAtStart();

    public void LookAtStart()
    {
        // Ends the running pair first, so a repeated call doesn't leave two loops moving the same
        // pupils.
        LookAtStop();
        pupils = StartCoroutine(Pupils());
        if (canToBlink) blinking = StartCoroutine(Blink());
    }

    public void LookAtStop()
    {
        StopCoroutine(pupils);
        StopCoroutine(blinking);
        pupils = blinking = null;
        if (rightEye != null && rightPupil != null) rightPupil.Position = rightEye.Position;
        if (leftEye != null && leftPupil != null) leftPupil.Position = leftEye.Position;
    }

    public void SetTarget(Transform target) => this.target = target;

    private IEnumerator Pupils()
    {
        while (true)
        {
            if (target.IsAlive() && adjustmentPoint.IsAlive())
            {
                // Measured from the one shared point rather than from each eye, so both pupils
                // shift the same way.
                direction = target!.Position - adjustmentPoint!.Position;
                if (rightEye != null && rightPupil != null) rightPupil.Position = rightEye.Position + Clamp(direction, rightBorderRadius);
                if (leftEye != null && leftPupil != null) leftPupil.Position = leftEye.Position + Clamp(direction, leftBorderRadius);
            }
            yield return Wait.Seconds(PupilStep);
        }
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(blinkingInterval);
            Show(eyesHalfClosed, true);
            yield return Wait.Seconds(LidTime);
            Show(eyesHalfClosed, false);
            Show(eyesClosed, true);
            yield return Wait.Seconds(LidTime);
            Show(eyesClosed, false);
        }
    }

    private static void Show(SpriteRenderer? r, bool on)
    {
        if (r.IsAlive()) r!.Enabled = on;
    }

    /// <summary>
    /// Shortens v to the given length but keeps its direction; a shorter v passes unchanged. With
    /// (3, 4, 0) and 0.08, l is 5, the factor 0.016 and the result (0.048, 0.064, 0).
    /// </summary>
    private static Vector3 Clamp(Vector3 v, float length)
    {
        float l = v.Length();
        return l > length && l > 0 ? v * (length / l) : v;
    }
}
