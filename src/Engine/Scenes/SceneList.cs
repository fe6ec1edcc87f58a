namespace Engine;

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
