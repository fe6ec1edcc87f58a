using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Generated readers for the engine's own JSON records (engine settings, sprite sidecars): no reflection at run
/// time, so start-up does not pay for building serialisers.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    MaxDepth = 16)]
[JsonSerializable(typeof(EngineSettings))]
[JsonSerializable(typeof(SpriteMeta))]
internal sealed partial class EngineJson : JsonSerializerContext
{
    /// <summary>
    /// Runs the sprite sidecar reader once over a full record, so the code it needs is compiled before the first
    /// sprite loads (a worker calls it while the window opens). Touches no state; a failure only loses the head start.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var info = Default.SpriteMeta;
            var full = new SpriteMeta { pixels_per_unit = 100, pivot = new[] { 0.5f, 0.5f }, border = new[] { 1f, 2f, 3f, 4f } };
            JsonSerializer.Deserialize(JsonSerializer.Serialize(full, info), info);
        }
        catch (Exception) { /* the real reads report what is wrong with them */ }
    }
}
