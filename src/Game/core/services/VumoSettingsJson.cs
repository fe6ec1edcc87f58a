using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vumo;

/// <summary>The generated reader of the settings asset: field names as authored, enums by name or number.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UseStringEnumConverter = true,
    MaxDepth = 64)]
[JsonSerializable(typeof(Linker.ProjectSettingsContainer))]
internal sealed partial class VumoSettingsJson : JsonSerializerContext { }
