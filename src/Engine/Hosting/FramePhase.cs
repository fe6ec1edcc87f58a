namespace Engine;

/// <summary>The frame phases that outside modules can hook into.</summary>
public enum FramePhase
{
    /// <summary>After the raw input poll: UI dispatch and gestures.</summary>
    Input,
    /// <summary>After the coroutines: tweens advance.</summary>
    Tweens,
    /// <summary>Frame animators and skeletons (their events fire here).</summary>
    Animation,
    /// <summary>After destruction: layout pass, visibility callbacks, debug GUI.</summary>
    Layout,
    /// <summary>After rendering: audio and other end-of-frame work.</summary>
    EndOfFrame,
}
