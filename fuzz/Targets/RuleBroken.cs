namespace Fuzz;

/// <summary>
/// A loader broke its rule on one input: it threw what it does not document, gave neither a value nor a reason,
/// allocated past the bound or lost a value it had read. The fuzzer counts it as a crash.
/// </summary>
public sealed class RuleBroken : Exception
{
    public RuleBroken(string message, Exception? inner = null) : base(message, inner) { }
}
