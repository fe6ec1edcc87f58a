/*
 * Copies an object tree in two passes. CreateShell first builds the copies of all live objects and
 * components recursively and records each pair in the CloneMap; CopyFields then fills the copies
 * through CopyValue, which looks references up in that map. The order matters, because a field may
 * point at an object anywhere in the tree. Fields are found by reflection and cached per type.
 * ObjectWorld.Instantiate calls this with the lifecycle suspended, then places the copy and wakes
 * it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies object trees. Public and [Serialized] fields (and public auto-properties) are copied; references into
/// the copied tree, also inside arrays and lists, are re-pointed at the copies; [Serializable] data classes are
/// deep-copied; everything else (assets, outside objects) is shared. Other private state keeps its initialisers.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by runtime type; FieldsOf reads and writes it under a lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Needs a fresh map, since the field pass runs over all the pairs in it. The caller gives the
    /// returned root its parent or scene.
    /// </summary>
    internal static SceneObject CloneTree(ObjectWorld world, SceneObject src, CloneMap map)
    {
        var copy = CreateShell(world, src, map);
        // Fields are copied after every copy exists, so references anywhere in the tree can be re-pointed.
        foreach (var (orig, c) in map.Components)
        {
            // CreateShell has already set a transform's placement and links.
            if (orig is Transform) continue;
            CopyFields(orig, c, map);
        }
        return copy;
    }

    /// <summary>
    /// Builds parents before children and keeps the source order. Destroyed components and children
    /// are left out and get no map entry, so a field that pointed at one still points at the
    /// original.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimmingReasons.OwnTypesReached)]
    private static SceneObject CreateShell(ObjectWorld world, SceneObject src, CloneMap map)
    {
        var o = new SceneObject(world, src.Name, attach: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        o.activeSelf = src.activeSelf;
        map.Objects[src] = o;
        // A new object brings its own Transform, so it is paired here and skipped in the loop
        // below.
        map.Components[src.Transform] = o.Transform;
        var st = src.Transform;
        o.Transform.LocalPosition = st.LocalPosition;
        o.Transform.LocalRotation = st.LocalRotation;
        o.Transform.LocalScale = st.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.dead) continue;
            // Runs the field initialisers and accepts a non-public constructor, but the type needs
            // one without parameters.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The field pass would miss this flag, because FieldsOf stops before it reaches
            // Behaviour.
            if (c is Behaviour b && !b.Enabled) SetEnabledRaw((Behaviour)nc, false);
            o.AttachComponent(nc);
            map.Components[c] = nc;
        }
        foreach (var child in st.children)
        {
            if (child.Object.dead) continue;
            var cc = CreateShell(world, child.Object, map);
            cc.Transform.parent = o.Transform;
            o.Transform.children.Add(cc.Transform);
        }
        return o;
    }

    private static void SetEnabledRaw(Behaviour b, bool value)
    {
        // The copy is not attached yet, so the setter only records the flag.
        b.Enabled = value;
    }

    /// <summary>
    /// Walks from the type up to, but not including, Component or Behaviour, so lifecycle state
    /// such as owner, dead and sequence is not copied onto the new instance.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmingReasons.OwnTypesReached)]
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
            {
                // Reflection does not return a base class's private fields from a derived type, so
                // each level is asked for its own; DeclaredOnly keeps inherited public fields from
                // being listed twice.
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly) continue; // readonly state belongs to the instance, like any initialiser
                    if (fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (fi.IsPublic || fi.GetCustomAttribute<SerializedAttribute>() != null || IsAutoPropertyBacking(fi, cur))
                        list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// The compiler names the backing field of a property Speed "&lt;Speed&gt;k__BackingField", so
    /// the text between the brackets leads back to the property.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmingReasons.OwnTypesReached)]
    private static bool IsAutoPropertyBacking(FieldInfo fi, Type declaring)
    {
        if (fi.GetCustomAttribute<CompilerGeneratedAttribute>() == null) return false;
        var name = fi.Name;
        if (!name.StartsWith('<')) return false;
        int end = name.IndexOf('>');
        if (end < 0) return false;
        var prop = declaring.GetProperty(name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        // The Public flag also matches a property with only a public setter, so the getter is
        // checked separately. A private setter is enough for CanWrite.
        return prop != null && prop.GetMethod?.IsPublic == true && prop.CanWrite;
    }

    private static void CopyFields(object from, object to, CloneMap map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            f.SetValue(to, CopyValue(v, f.FieldType, map, 0));
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimmingReasons.OwnTypesAndListsReached)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingReasons.OwnTypesAndListsReached)]
    internal static object? CopyValue(object? v, Type declared, CloneMap map, int depth)
    {
        if (v == null) return null;
        // Each nested field, element or item adds one, which ends cycles. A data object that
        // refers to itself becomes a chain of 33 copies (depth 0 to 32), the last one pointing at
        // the original.
        if (depth > 32) return v;
        switch (v)
        {
            case SceneObject o: return map.Objects.TryGetValue(o, out var oc) ? oc : o;
            case Component c: return map.Components.TryGetValue(c, out var cc) ? cc : c;
            case string: return v;
            case ICloneWithMap cw: return cw.CloneWith(map);
            case Delegate d: return RemapDelegate(d, map);
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return v;
        if (t.IsArray)
        {
            var arr = (Array)v;
            var et = t.GetElementType()!;
            // Elements that hold no references to re-point only need a separate array.
            if (!NeedsDeepCopy(et)) return arr.Clone();
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map, depth + 1), i);
            return na;
        }
        // Matches List<T> itself; a class derived from it goes on to the tests below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) nl.Add(NeedsDeepCopy(et) ? CopyValue(item, et, map, depth + 1) : item);
            return nl;
        }
        if (t.IsValueType)
        {
            // A struct without [Serializable] is copied as a plain value, so references inside it
            // are not re-pointed.
            if (!IsDataClass(t)) return v;
            // Kept as a boxed object so that SetValue writes into this box and not into a
            // temporary copy.
            var boxed = Activator.CreateInstance(t)!;
            CopyAllFields(v, boxed, map, depth);
            return boxed;
        }
        // A data class without a parameterless constructor is shared with the original.
        if (IsDataClass(t) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            CopyAllFields(v, copy, map, depth);
            return copy;
        }
        return v;
    }

    /// <summary>Data classes marked [Serializable] are copied deeply, like scene data.</summary>
    private static bool IsDataClass(Type t) => t.IsDefined(typeof(SerializableAttribute), inherit: false);

    private static bool NeedsDeepCopy(Type et)
        => !(et.IsPrimitive || et.IsEnum || et == typeof(string));

    /// <summary>
    /// Unlike FieldsOf, this takes private and readonly fields too, and leaves out only those
    /// marked [NonSerialized].
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingReasons.OwnTypesReached)]
    private static void CopyAllFields(object from, object to, CloneMap map, int depth)
    {
        for (var cur = from.GetType(); cur != null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, depth + 1));
            }
    }

    /// <summary>
    /// Rebuilds the invocation list in order. With handlers on A (inside the tree) and B (outside),
    /// the copy calls A's copy, then B. Static methods and lambdas whose target is a closure object
    /// are kept as they are.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, CloneMap map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate mapped = part;
            if (target is Component c && map.Components.TryGetValue(c, out var nc))
                mapped = Delegate.CreateDelegate(part.GetType(), nc, part.Method);
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }
}
