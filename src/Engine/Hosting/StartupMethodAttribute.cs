using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Marks a static parameterless method to run at start-up.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupMethodAttribute : Attribute
{
    public StartupPhase Phase { get; }
    public int Order { get; set; }
    public StartupMethodAttribute(StartupPhase phase) { Phase = phase; }
}
