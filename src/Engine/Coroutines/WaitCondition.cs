using System.Collections;

namespace Engine;

/// <summary>Makes a routine wait while (or until) a condition holds, tested once a frame.</summary>
public sealed class WaitCondition : IYieldInstruction
{
    private readonly Func<bool> condition;
    private readonly bool until;
    internal WaitCondition(Func<bool> c, bool until) { condition = c; this.until = until; }
    public bool KeepWaiting => until ? !condition() : condition();
}
