using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

/// <summary>
/// Pixels that change while the game runs: RGBA rows, top row first, unpremultiplied. The backend uploads them again
/// whenever <see cref="Version"/> has moved since its last upload. Read on the main thread only.
/// </summary>
public interface IPixelSource
{
    int Width { get; }
    int Height { get; }
    long Version { get; }
    ReadOnlySpan<byte> Rgba { get; }
}
