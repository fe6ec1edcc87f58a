using System.Collections;
using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// A wait step that moves a number or a 3-vector towards a target at constant speed, one step per frame, reporting
/// every value; yield it from a routine to wait until the movement has finished.
/// </summary>
public class DoSmoothInstruction : IEnumerator
{
    public Vector3 startValue;
    public Vector3 current;
    public Vector3 target;
    /// <summary>Units per second.</summary>
    public float multiplier;
    public bool likeVector;
    public bool unscaledTime;
    /// <summary>Passes still to make after the current one; negative means endless.</summary>
    public int loopCount;
    public bool likeYoyo;
    public Action? complete;
    public Action<float>? changeFloat;
    public Action<Vector3>? changeVector;

    /// <summary>The number form: only x moves.</summary>
    public DoSmoothInstruction(float current, float target, float duration, Action<float>? onChange)
    {
        Setup(new Vector3(current, 0, 0), new Vector3(target, 0, 0), duration, vector: false);
        changeFloat = onChange;
    }

    public DoSmoothInstruction(Vector3 current, Vector3 target, float duration, Action<Vector3>? onChange)
    {
        Setup(current, target, duration, vector: true);
        changeVector = onChange;
    }

    private void Setup(Vector3 from, Vector3 to, float duration, bool vector)
    {
        startValue = from;
        target = to;
        if (duration > 0)
        {
            current = from;
            multiplier = vector ? Utils.CalcMultiplier(from, to, duration) : Utils.CalcMultiplier(from.X, to.X, duration);
            likeVector = vector;
        }
        else
        {
            current = to;
        }
    }

    public object? Current => null;

    /// <summary>Adds a completion action; several run in the order added.</summary>
    public DoSmoothInstruction OnComplete(Action action)
    {
        complete += action;
        return this;
    }

    public DoSmoothInstruction SetUnscaleTime(bool unscaled)
    {
        unscaledTime = unscaled;
        return this;
    }

    /// <summary>Passes in all (3 means three; 0 or 1 one; −1 endless); with yoyo a loop runs back to the start.</summary>
    public DoSmoothInstruction SetLoop(int loopCount = -1, bool likeYoyo = false)
    {
        this.likeYoyo = likeYoyo;
        this.loopCount = loopCount > 0 ? loopCount - 1 : loopCount;
        return this;
    }

    /// <summary>Swaps the current value and the target; the start stays.</summary>
    public DoSmoothInstruction From()
    {
        (current, target) = (target, current);
        return this;
    }

    public bool MoveNext()
    {
        if (multiplier != 0)
        {
            float maxDelta = (unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * multiplier;
            if (likeVector)
            {
                var d = target - current;
                float length = d.Length();
                current = maxDelta >= length || length == 0 ? target : current + d / length * maxDelta;
            }
            else
            {
                current.X = MoveTowards(current.X, target.X, maxDelta);
            }
        }
        changeFloat?.Invoke(current.X);
        changeVector?.Invoke(current);
        if (Vector3.DistanceSquared(current, target) >= 1e-10f) return true;
        if (loopCount == 0)
        {
            complete?.Invoke();
            return false;
        }
        if (likeYoyo)
        {
            target = startValue;
            startValue = current;
        }
        else
        {
            current = startValue;
        }
        if (loopCount > 0) loopCount--;
        return true;
    }

    private static float MoveTowards(float from, float to, float maxDelta)
        => Math.Abs(to - from) <= maxDelta ? to : from + Math.Sign(to - from) * maxDelta;

    /// <summary>Does nothing: the instruction runs once through its passes.</summary>
    public void Reset() { }
}
