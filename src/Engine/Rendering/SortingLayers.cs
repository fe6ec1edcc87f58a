namespace Engine;

/// <summary>The current run's sorting layers (see <see cref="SortingLayerTable"/>).</summary>
public static class SortingLayers
{
    /// <summary>Bumped on each registration, so renderers can cache their layer's index.</summary>
    public static int Version => EngineContext.Current.SortingLayers.Version;

    /// <summary>Registers layers in draw order (back to front) after those already known.</summary>
    public static void Register(params string[] layerNames) => EngineContext.Current.SortingLayers.Register(layerNames);

    /// <summary>Index of a layer; unknown names sort with "Default".</summary>
    public static int IndexOf(string? name) => EngineContext.Current.SortingLayers.IndexOf(name);

    /// <summary>The layers' names in draw order.</summary>
    public static IReadOnlyList<string> Names => EngineContext.Current.SortingLayers.Names;
}
