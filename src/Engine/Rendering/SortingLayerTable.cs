namespace Engine;

/// <summary>
/// One run's sorting layers by name, in the order the game registers them; "Default" is always first. Each run has
/// its own, so a layer's index depends only on what that run registered.
/// </summary>
public sealed class SortingLayerTable
{
    private readonly List<string> names = new() { "Default" };
    private readonly object gate = new();
    private int version;

    /// <summary>Bumped on each registration, so renderers can cache their layer's index.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>Registers layers in draw order (back to front) after those already known.</summary>
    public void Register(params string[] layerNames)
    {
        lock (gate)
            foreach (var n in layerNames)
                if (!names.Contains(n))
                {
                    names.Add(n);
                    version++;
                }
    }

    /// <summary>Index of a layer; unknown names sort with "Default".</summary>
    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (gate)
        {
            int i = names.IndexOf(name);
            return i < 0 ? 0 : i;
        }
    }

    /// <summary>The layers' names in draw order.</summary>
    public IReadOnlyList<string> Names { get { lock (gate) return names.ToArray(); } }
}
