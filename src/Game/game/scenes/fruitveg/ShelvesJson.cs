using System.Text.Json.Serialization;

namespace Vumo;

/// <summary>
/// The generated reader of the stands' descriptions: the counters' scene reads them in its first frame, where
/// building a reader by reflection would hold that frame up.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ShelveController.ShelvesData))]
internal sealed partial class ShelvesJson : JsonSerializerContext { }
