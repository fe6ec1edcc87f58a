using System.Numerics;

namespace Engine.Testing;

/// <summary>A step-until helper ran out of frames.</summary>
public sealed class StepTimeoutException : Exception
{
    public StepTimeoutException(string message) : base(message) { }
}
