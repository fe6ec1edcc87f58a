using System.Reflection;

namespace Engine;

/// <summary>Thrown by state-changing calls on a destroyed object or component.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    public DestroyedObjectException(object what) : base("The object has been destroyed but you are still trying to use it: " + what) { }
}
