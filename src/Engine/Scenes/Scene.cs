namespace Engine;

/// <summary>A loaded (or created) scene and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    public string Name { get; }

    /// <summary>Position in the build list; −1 for scenes created at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal bool IsPersistent { get; init; }

    internal long LoadSequence { get; set; }

    internal List<SceneObject> Roots => roots;

    public IReadOnlyList<SceneObject> RootObjects => roots.Where(r => !r.dead).ToArray();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    public override string ToString() => Name;
}
