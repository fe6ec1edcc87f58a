using System.Collections;

namespace Engine;

public sealed class WaitCondition : IYieldInstruction
{
    private readonly Func<bool> condition;
    private readonly bool until;
    internal WaitCondition(Func<bool> c, bool until) { condition = c; this.until = until; }
    public bool KeepWaiting => until ? !condition() : condition();
}
