using Engine;
using Vumo;

/// <summary>
/// Keeps one inactive copy of an object (the trolley with its goods) across scene loads. Scenes that show the
/// trolley make their own active copy of the kept one and store a new copy when the family leaves.
/// </summary>
public sealed class BufferGameObjects : Behaviour
{
    public enum SaveObjects { trolley = 0 }

    public const string ObjectName = "BufferObjects";

    private sealed class State
    {
        public BufferGameObjects? instance;
    }

    /// <summary>The kept copies by key.</summary>
    public Dictionary<SaveObjects, SceneObject> buffer = new();

    /// <summary>The living buffer; made (and kept across loads) the first time it is asked for.</summary>
    public static BufferGameObjects Instance
    {
        get
        {
            var state = RunState<State>.Current;
            if (state.instance.IsAlive()) return state.instance!;
            var o = new SceneObject(ObjectName);
            state.instance = o.AddComponent<BufferGameObjects>();
            SceneObject.KeepAcrossLoads(o);
            return state.instance;
        }
    }

    /// <summary>The living buffer without making one.</summary>
    public static BufferGameObjects? Existing => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;

    protected override void Awake()
    {
        var state = RunState<State>.Current;
        if (state.instance.IsAlive() && state.instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        state.instance = this;
        if (Transform.Parent == null) SceneObject.KeepAcrossLoads(Object);
    }

    protected override void OnDestroy()
    {
        var state = RunState<State>.Current;
        if (state.instance == this) state.instance = null;
    }

    /// <summary>Stores an inactive copy of <paramref name="obj"/> under the key; an earlier copy is destroyed.</summary>
    public void SaveObject(SaveObjects key, SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive()) return;
        if (buffer.TryGetValue(key, out var old))
        {
            buffer.Remove(key);
            if (old.IsAlive()) SceneObject.Destroy(old);
        }
        var copy = SceneObject.Instantiate(obj, Transform, false, inactive: true);
        copy.SetActive(false);
        buffer[key] = copy;
    }

    /// <summary>The kept copy, or null when none was stored; it stays in the buffer.</summary>
    public SceneObject? GetObject(SaveObjects key)
        => buffer.TryGetValue(key, out var o) && o.IsAlive() ? o : null;
}
