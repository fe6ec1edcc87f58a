using System.Numerics;

namespace Engine.Testing;

/// <summary>A comparison of <see cref="TestScene"/> failed.</summary>
public sealed class TestAssertException : Exception
{
    public TestAssertException(string message) : base(message) { }
}
