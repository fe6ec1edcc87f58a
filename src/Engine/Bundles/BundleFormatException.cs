using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A bundle the reader refused, with the reason.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
