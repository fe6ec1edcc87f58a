namespace Engine;

/// <summary>What a builder is given while it runs.</summary>
public sealed class SceneBuildContext
{
    public Scene Scene { get; }
    public EngineContext Engine { get; }

    internal SceneBuildContext(Scene scene, EngineContext engine) { Scene = scene; Engine = engine; }
}
