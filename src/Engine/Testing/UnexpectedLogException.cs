using System.Numerics;

namespace Engine.Testing;

/// <summary>A run logged an error it did not declare, or a declared line never came.</summary>
public sealed class UnexpectedLogException : Exception
{
    public UnexpectedLogException(string message) : base(message) { }
}
