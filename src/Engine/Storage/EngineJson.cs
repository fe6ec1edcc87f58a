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
internal sealed partial class EngineJson : JsonSerializerContext { }
