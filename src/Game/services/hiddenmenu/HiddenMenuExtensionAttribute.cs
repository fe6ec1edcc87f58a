using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine;

namespace Vumo;

/// <summary>
/// Marks a static method of a public class as an extension of the hidden developer menu, with the kind that says
/// where it plugs in and a priority (higher comes first).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class HiddenMenuExtensionAttribute : Attribute
{
    public readonly HiddenMenuExtension type;
    public int priority;

    public HiddenMenuExtensionAttribute(HiddenMenuExtension type)
    {
        this.type = type;
    }

    /// <summary>A marked method with its marker.</summary>
    public readonly record struct Extension(HiddenMenuExtension type, int priority, MethodInfo method);

    /// <summary>
    /// The marked static methods (public or not) of the public classes of the given modules, by priority from high
    /// to low. A module or type that cannot be read is logged and skipped.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmingReasons.OwnAssembliesScanned)]
    public static List<Extension> Collect(params Assembly[] modules)
    {
        var found = new List<Extension>();
        foreach (var module in modules)
        {
            Type[] types;
            try { types = module.GetTypes(); }
            catch (ReflectionTypeLoadException e)
            {
                Utils.LogException(e, "Hidden menu extensions of " + module.GetName().Name);
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            AddMarked(types, found);
        }
        return ByPriority(found);
    }

    /// <summary>The marked static methods of the given public types, by priority from high to low.</summary>
    public static List<Extension> Collect(IEnumerable<Type> types)
    {
        var found = new List<Extension>();
        AddMarked(types, found);
        return ByPriority(found);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingReasons.OwnAssembliesScanned)]
    private static void AddMarked(IEnumerable<Type> types, List<Extension> found)
    {
        foreach (var t in types)
        {
            if (!(t.IsPublic || t.IsNestedPublic)) continue;
            try
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var a = m.GetCustomAttribute<HiddenMenuExtensionAttribute>();
                    if (a != null) found.Add(new Extension(a.type, a.priority, m));
                }
            }
            catch (Exception e) { Utils.LogException(e, "Hidden menu extensions of " + t.FullName); }
        }
    }

    // Stable, so equal priorities keep the order they were found in.
    private static List<Extension> ByPriority(List<Extension> found)
        => found.Select((x, i) => (x, i)).OrderByDescending(p => p.x.priority).ThenBy(p => p.i).Select(p => p.x).ToList();

    /// <summary>
    /// Calls every extension of one kind in order and counts those that returned normally; one that throws is
    /// reported as "Hidden menu attach KIND extension failed. Target: TYPE.METHOD" and the others still run.
    /// </summary>
    public static int CallAll(IEnumerable<Extension> extensions, HiddenMenuExtension kind, params object?[] args)
    {
        int ran = 0;
        foreach (var x in extensions)
            if (x.type == kind && TryCall(x, args, out _)) ran++;
        return ran;
    }

    /// <summary>Calls one extension; false (after reporting the failure) when it throws.</summary>
    public static bool TryCall(Extension x, object?[] args, out object? result)
    {
        result = null;
        try
        {
            result = x.method.Invoke(null, args);
            return true;
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } thrown } ? thrown : e;
            Utils.LogException(inner, "Hidden menu attach " + x.type + " extension failed. Target: " + x.method.DeclaringType?.FullName + "." + x.method.Name);
            return false;
        }
    }
}
