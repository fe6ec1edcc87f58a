using System.Diagnostics.CodeAnalysis;
namespace Engine;

/// <summary>
/// A named object in a scene's tree. It carries a <see cref="Transform"/> and any number of components.
/// New root objects go to the active scene. See <see cref="Component"/> for the lifecycle.
/// </summary>
public sealed class SceneObject
{
    internal readonly ObjectWorld world;
    internal readonly List<Component> components = new(2);
    internal bool activeSelf = true;
    internal bool destroying;
    internal bool dead;
    internal bool isTemplate;
    internal Scene? scene;
    internal readonly long sequence;
    private string name;

    internal ObjectWorld World => world;

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31 for camera masks and ray casts.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor; templates are never active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.parent)
            {
                var o = t.Object;
                if (!o.activeSelf || o.isTemplate) return false;
            }
            return true;
        }
    }

    /// <summary>True once <c>Destroy</c> was called and until the object is gone.</summary>
    public bool IsDestroying => destroying && !dead;

    /// <summary>A template lives outside every scene, gets no callbacks and is never drawn.</summary>
    public bool IsTemplate
    {
        get
        {
            for (var t = Transform; t != null; t = t.parent) if (t.Object.isTemplate) return true;
            return false;
        }
    }

    public Scene? Scene => Transform.Root.Object.scene;

    public SceneObject(string name = "New Object") : this(EngineContext.Current.Objects, name, attach: true) { }

    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal SceneObject(ObjectWorld world, string name, bool attach)
    {
        world.Context.CheckMainThread();
        this.world = world;
        this.name = name ?? "";
        sequence = world.NextSequence();
        Transform = new Transform();
        Transform.owner = this;
        Transform.sequence = sequence;
        components.Add(Transform);
        if (attach) world.AttachNewRoot(this);
    }

    public void SetActive(bool value)
    {
        ThrowIfDead();
        if (activeSelf == value) return;
        activeSelf = value;
        world.SyncSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimmingReasons.OwnTypesReached)]
    public Component AddComponent(Type type)
    {
        ThrowIfDead();
        world.Context.CheckMainThread();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a concrete component type: " + type.Name);
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one Transform.");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        world.SyncComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.owner = this;
        c.sequence = world.NextSequence();
        c.executionOrder = Component.OrderOf(c.GetType());
        components.Add(c);
        world.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.dead && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.dead && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int n = 0;
        foreach (var c in components) if (!c.dead && c is T) n++;
        if (n == 0) return Array.Empty<T>();
        var found = new T[n];
        n = 0;
        foreach (var c in components) if (!c.dead && c is T t) found[n++] = t;
        return found;
    }

    /// <summary>The live components of type T, into <paramref name="results"/> (cleared first), so a caller can reuse one list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components) if (!c.dead && c is T t) results.Add(t);
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o.components) if (!c.dead && c is T t) into.Add(t);
        foreach (var child in o.Transform.children) CollectInChildren(child.Object, includeInactive, into);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void ThrowIfDead()
    {
        if (dead) throw new DestroyedObjectException(name);
    }

    public static implicit operator bool(SceneObject? o) => o != null && !o.dead;

    public override string ToString() => name;

    // ---- static helpers, forwarding to the current context ----

    /// <summary>First active object with this name in the loaded scenes (depth-first from the roots, in creation order).</summary>
    public static SceneObject? Find(string name) => EngineContext.Current.Objects.Find(name);

    public static SceneObject? FindWithTag(string tag) => EngineContext.Current.Objects.FindWithTag(tag);

    /// <summary>First component of type T on an active object of the loaded scenes.</summary>
    public static T? FindFirst<T>() where T : class => EngineContext.Current.Objects.FindFirst<T>();

    public static T[] FindAll<T>() where T : class => EngineContext.Current.Objects.FindAll<T>();

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false, bool inactive = false) where T : class
        => EngineContext.Current.Objects.Instantiate(original, parent, worldPositionStays, inactive);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null, bool inactive = false) where T : class
    {
        var clone = EngineContext.Current.Objects.Instantiate(original, parent, false, inactive);
        var t = clone is SceneObject so ? so.Transform : ((Component)(object)clone).Transform;
        t.Position = position;
        t.Rotation = rotation;
        return clone;
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a scaled delay.</summary>
    public static void Destroy(object? target, float delay = 0f) => EngineContext.Current.Objects.Destroy(target, delay);

    /// <summary>Destroys at once; for the engine and tests.</summary>
    public static void DestroyImmediate(object? target) => EngineContext.Current.Objects.DestroyImmediate(target);

    /// <summary>Moves a root object into the persistent scene so it survives scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject root) => EngineContext.Current.Objects.KeepAcrossLoads(root);
}
