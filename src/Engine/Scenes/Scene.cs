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

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>Builds a scene's objects from code: the builder is the scene's data.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    /// <summary>Asset paths decoded before activation, one slice per frame (their count drives the progress).</summary>
    IReadOnlyList<string> Preload { get; }

    void Build(SceneBuildContext context);
}

/// <summary>What a builder is given while it runs.</summary>
public sealed class SceneBuildContext
{
    public Scene Scene { get; }
    public EngineContext Engine { get; }

    internal SceneBuildContext(Scene scene, EngineContext engine) { Scene = scene; Engine = engine; }
}

/// <summary>A builder made from a delegate.</summary>
public sealed class DelegateSceneBuilder : ISceneBuilder
{
    private readonly Action<SceneBuildContext> build;

    public string Name { get; }
    public IReadOnlyList<string> Preload { get; }

    public DelegateSceneBuilder(string name, Action<SceneBuildContext> build, IReadOnlyList<string>? preload = null)
    {
        Name = name;
        this.build = build;
        Preload = preload ?? Array.Empty<string>();
    }

    public void Build(SceneBuildContext context) => build(context);
}

/// <summary>The build list: scene names in order, each with its builder. Index 0 is where a run starts (see <see cref="EngineSettings.required_first_scene"/>).</summary>
public sealed class SceneList
{
    private readonly List<ISceneBuilder> scenes = new();

    public IReadOnlyList<ISceneBuilder> Scenes => scenes;

    public int Count => scenes.Count;

    public SceneList Add(ISceneBuilder builder)
    {
        if (scenes.Any(s => s.Name == builder.Name)) throw new ArgumentException("Scene already in the build list: " + builder.Name);
        scenes.Add(builder);
        return this;
    }

    public SceneList Add(string name, Action<SceneBuildContext> build, IReadOnlyList<string>? preload = null)
        => Add(new DelegateSceneBuilder(name, build, preload));

    /// <summary>Exact match first, then a case-insensitive one; −1 when absent.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i].Name == name) return i;
        for (int i = 0; i < scenes.Count; i++) if (string.Equals(scenes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
