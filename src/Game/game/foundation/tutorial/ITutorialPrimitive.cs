/*
 * Lets a caller set up and drive a gesture without knowing its type; settings are read when Play
 * builds the tween, so they and the finger must come first.
 */
using Engine;

namespace Vumo_Tutorials;

/// <summary>What the sequence player drives: one gesture of the finger.</summary>
public interface ITutorialPrimitive
{
    void Play();
    void Kill();
    void Pause();
    void Complete();
    void SetFinger(Finger finger);
    void _OnStart(Action callback);
    void _OnComplete(Action callback);
    void _OnUpdate(Action callback);
    void _SetDelay(float delay);
    void _SetLoops(int cycles, LoopType loopType = LoopType.Restart);
    void _SetSpeedBase(bool speedBased);
    void _SetEase(Ease ease);
    void _SetUpdate(bool unscaledTime);
}
