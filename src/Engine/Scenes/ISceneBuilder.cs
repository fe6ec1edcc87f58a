namespace Engine;

/// <summary>Builds a scene's objects from code: the builder is the scene's data.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    /// <summary>Asset paths decoded before activation, one slice per frame (their count drives the progress).</summary>
    IReadOnlyList<string> Preload { get; }

    void Build(SceneBuildContext context);
}
