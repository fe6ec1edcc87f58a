using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The limits a bundle must keep to be opened at all (they bound what a hostile archive can cost).</summary>
public sealed record BundleLimits
{
    public int MaxEntries { get; init; } = 4096;
    public long MaxEntrySize { get; init; } = 256L * 1024 * 1024;
    public long MaxTotalSize { get; init; } = 1024L * 1024 * 1024;
    /// <summary>Largest uncompressed ÷ compressed size, for entries over 1 MiB (small files compress as they like).</summary>
    public double MaxCompressionRatio { get; init; } = 200;
    public long MaxDescriptionSize { get; init; } = 4L * 1024 * 1024;

    public static BundleLimits Default { get; } = new();
}
