using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fuzz;

/// <summary>
/// Structural variants of a JSON seed, which a byte-level fuzzer rarely reaches while the document stays JSON:
/// every value in turn (in document order, up to a limit) replaced by null, an empty list, an empty object, an empty
/// text, a text holding half a surrogate pair, zero, a negative number and a huge one. A seed that is not JSON has
/// no variants.
/// </summary>
public static class JsonVariants
{
    private const string HalfPair = "\u0001half-pair\u0001";

    private static readonly Func<JsonNode?>[] replacements =
    {
        () => null,
        () => new JsonArray(),
        () => new JsonObject(),
        () => JsonValue.Create(""),
        () => JsonValue.Create(HalfPair),
        () => JsonValue.Create(0),
        () => JsonValue.Create(-1),
        () => JsonValue.Create(1e300),
    };

    /// <summary>The variants of <paramref name="seed"/>, each as UTF-8 bytes.</summary>
    public static IEnumerable<byte[]> Of(byte[] seed, int maxValues = 300)
    {
        JsonNode? root;
        try
        {
            var span = seed.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            root = JsonNode.Parse(span.ToArray(), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            yield break;
        }
        if (root == null) yield break;
        int count = Math.Min(Count(root), maxValues);
        for (int i = 1; i < count; i++)
            foreach (var make in replacements)
            {
                var copy = root.DeepClone();
                int index = i;
                Replace(copy, ref index, make);
                yield return Encoding.UTF8.GetBytes(copy.ToJsonString().Replace(JsonValue.Create(HalfPair).ToJsonString(), "\"\\ud800\""));
            }
    }

    private static int Count(JsonNode? node) => 1 + node switch
    {
        JsonObject o => o.Sum(p => Count(p.Value)),
        JsonArray a => a.Sum(Count),
        _ => 0,
    };

    // Replaces the node at the pre-order position `index` (the root is 0) below `node`; true once done.
    private static bool Replace(JsonNode? node, ref int index, Func<JsonNode?> make)
    {
        if (node is JsonObject o)
        {
            foreach (var name in o.Select(p => p.Key).ToList())
            {
                if (--index == 0)
                {
                    o[name] = make();
                    return true;
                }
                if (Replace(o[name], ref index, make)) return true;
            }
        }
        else if (node is JsonArray a)
        {
            for (int k = 0; k < a.Count; k++)
            {
                if (--index == 0)
                {
                    a[k] = make();
                    return true;
                }
                if (Replace(a[k], ref index, make)) return true;
            }
        }
        return false;
    }
}
