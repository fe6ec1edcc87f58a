namespace Engine;

/// <summary>A video's latest frame as run-time pixels for the render backend.</summary>
internal sealed class VideoFrame : IPixelSource
{
    public readonly byte[] Pixels;
    public int Width { get; }
    public int Height { get; }
    public long Version { get; set; }
    /// <summary>The stream's frame counter last copied.</summary>
    public long StreamVersion;
    public ReadOnlySpan<byte> Rgba => Pixels;

    public VideoFrame(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }
}
