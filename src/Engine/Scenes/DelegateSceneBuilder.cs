/*
 * Wraps a name and a delegate as an ISceneBuilder, so SceneList.Add can take a scene without a
 * builder class.
 */
namespace Engine;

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
        // Never null, because SceneManager.LoadImmediate enumerates it unchecked.
        Preload = preload ?? Array.Empty<string>();
    }

    /// <summary>
    /// Exceptions pass through; SceneManager.Activate catches and reports them.
    /// </summary>
    public void Build(SceneBuildContext context) => build(context);
}
