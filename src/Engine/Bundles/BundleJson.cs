using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The generated readers and writers of bundle records: the manifest of a build and a bundle's own
/// <c>bundle.json</c>. Nesting past 16 levels is refused; written records are indented.
/// </summary>
[JsonSourceGenerationOptions(MaxDepth = 16, WriteIndented = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(BundleManifest))]
[JsonSerializable(typeof(BundleInfo))]
public sealed partial class BundleJson : JsonSerializerContext { }
