using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, decided in one place (<see cref="ObjectWorld"/>):
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active in the hierarchy (inside <c>AddComponent</c> for an
/// active object; after the whole tree exists for a clone or a built scene; at first activation otherwise).</item>
/// <item><c>OnEnable</c>: after <c>Awake</c> and on every later activation or enabling, synchronously inside
/// <c>SetActive</c> or the <c>Enabled</c> setter; parents before children, components in attach order.</item>
/// <item><c>Start</c>: once, in the Start phase of the frame, never inside the call that created or activated the
/// component, and always before its first update.</item>
/// <item><c>FixedStep</c> / <c>Update</c> / <c>PostUpdate</c>: while active and enabled, ordered by
/// <see cref="ExecutionOrderAttribute"/> then creation sequence.</item>
/// <item><c>OnDisable</c>: synchronously on deactivation or disabling, and before destruction.</item>
/// <item><c>OnDestroy</c>: once, at destruction (end of frame), only if <c>Awake</c> ran.</item>
/// </list>
/// A component added during a phase joins from the next phase; a removed one is skipped at once.
/// Deactivating an object stops its behaviours' routines; disabling a behaviour does not.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;
    internal bool startQueued;
    internal bool destroying;
    internal bool dead;
    internal long sequence;
    internal int executionOrder;
    internal List<Coroutine>? routines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => Object.Transform;

    /// <summary>The object's name.</summary>
    public string Name { get => Object.Name; set => Object.Name = value; }

    /// <summary>True between Awake-able attachment and destruction.</summary>
    internal bool Alive => !dead && owner != null && !owner.dead;

    /// <summary>Whether this component itself is switched on (always true for plain components).</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on each copy right after <c>Instantiate</c> copied its fields, before its Awake.</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => Object.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public static implicit operator bool(Component? c) => c != null && c.Alive;

    public override string ToString() => (owner?.Name ?? "?") + " (" + GetType().Name + ")";

    private static readonly Dictionary<Type, int> orderCache = new();

    internal static int OrderOf(Type t)
    {
        lock (orderCache)
        {
            if (!orderCache.TryGetValue(t, out int v))
            {
                v = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
                orderCache[t] = v;
            }
            return v;
        }
    }
}
