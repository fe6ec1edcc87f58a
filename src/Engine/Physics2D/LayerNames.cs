namespace Engine;

/// <summary>
/// The 32 object layers of one context by name. Three are built in (0 "Default", 2 "Ignore Raycast", 5 "UI");
/// the game names the rest at start-up.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    private readonly string?[] names = new string?[Count];

    internal LayerNames()
    {
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
    }

    /// <summary>Names a layer; a bad index, an empty name or a name already used by another layer is refused with an error.</summary>
    public bool Register(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            Log.Error("Layer index must be 0 to 31; refused " + layer + " for '" + name + "'.");
            return false;
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("Layer " + layer + " needs a name.");
            return false;
        }
        int existing = Array.IndexOf(names, name);
        if (existing >= 0 && existing != layer)
        {
            Log.Error("Layer name '" + name + "' is already layer " + existing + "; refused for layer " + layer + ".");
            return false;
        }
        names[layer] = name;
        return true;
    }

    /// <summary>The layer's index, or -1 for a name no layer has.</summary>
    public int NameToLayer(string? name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(names, name);

    /// <summary>The layer's name, or "" when it has none.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; an unknown name is left out with a warning.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i < 0) Log.Warning("Unknown layer '" + n + "' left out of a layer mask.");
            else mask |= 1 << i;
        }
        return mask;
    }
}
