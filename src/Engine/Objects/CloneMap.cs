using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Original → copy for every object and component of one <c>Instantiate</c> call.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<SceneObject, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of a reference inside the copied tree, or the reference itself when it points outside.</summary>
    public T? Map<T>(T? original) where T : class
    {
        if (original is SceneObject o && Objects.TryGetValue(o, out var oc)) return (T)(object)oc;
        if (original is Component c && Components.TryGetValue(c, out var cc)) return (T)(object)cc;
        return original;
    }
}
