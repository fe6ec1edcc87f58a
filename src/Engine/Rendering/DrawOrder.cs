namespace Engine;

/// <summary>
/// Where a drawn thing sits in the back-to-front order: sorting layer, then sorting order, then larger world z first
/// (further back), then creation sequence (later on top). Ray-cast winners use the same key, so what is seen on top
/// is what the finger picks.
/// </summary>
public readonly record struct DrawOrder(int LayerIndex, int Order, float Z, long Sequence) : IComparable<DrawOrder>
{
    /// <summary>Negative when this draws before (behind) <paramref name="other"/>.</summary>
    public int CompareTo(DrawOrder other)
    {
        int c = LayerIndex.CompareTo(other.LayerIndex);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        if (c != 0) return c;
        c = other.Z.CompareTo(Z);
        if (c != 0) return c;
        return Sequence.CompareTo(other.Sequence);
    }

    public static bool operator <(DrawOrder a, DrawOrder b) => a.CompareTo(b) < 0;
    public static bool operator >(DrawOrder a, DrawOrder b) => a.CompareTo(b) > 0;
    public static bool operator <=(DrawOrder a, DrawOrder b) => a.CompareTo(b) <= 0;
    public static bool operator >=(DrawOrder a, DrawOrder b) => a.CompareTo(b) >= 0;
}

/// <summary>Anything drawn in the world that takes part in the draw order (sprite renderers, world canvases, skeletons).</summary>
public interface IDrawOrdered
{
    DrawOrder DrawOrder { get; }
    /// <summary>Enabled and on an active object.</summary>
    bool IsDrawn { get; }
}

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
