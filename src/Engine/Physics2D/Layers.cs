namespace Engine;

/// <summary>Static view of the current context's layer names and the common masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What ray casts see unless told otherwise: every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    internal static LayerNames Of(EngineContext ctx) => ctx.GetModule(static _ => new LayerNames());

    private static LayerNames S => Of(EngineContext.Current);

    public static bool Register(int layer, string name) => S.Register(layer, name);
    public static int NameToLayer(string? name) => S.NameToLayer(name);
    public static string LayerToName(int layer) => S.LayerToName(layer);
    public static int GetMask(params string[] layerNames) => S.GetMask(layerNames);

    /// <summary>True when the layer is in the mask; layers outside 0..31 are in no mask.</summary>
    public static bool InMask(int layer, int mask) => (uint)layer < LayerNames.Count && (mask & (1 << layer)) != 0;
}
