using System.Text.Json;

namespace Engine;

/// <summary>
/// Reading texts out of JSON written by other programs. A string may hold an escape for half a surrogate pair
/// ("\ud83d" alone), which parses but has no .NET string form: <see cref="JsonElement.GetString"/> then throws.
/// These give false instead, so one bad value costs only that value.
/// </summary>
public static class JsonText
{
    /// <summary>The element's text; false when it is not a string or cannot be turned into one.</summary>
    public static bool TryGetString(JsonElement e, out string text)
    {
        text = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = e.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A property's name; false when it cannot be turned into a string.</summary>
    public static bool TryGetName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }
}
