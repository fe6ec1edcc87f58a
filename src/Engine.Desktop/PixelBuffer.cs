using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Raster pixels on their way to a texture, in native memory that is given back the moment they are uploaded: as
/// managed arrays, every raster of a load would stay resident on the large-object heap until a full collection that
/// a quiet menu never causes. One owner at a time (the worker that fills it, then the thread that uploads it).
/// </summary>
internal sealed unsafe class PixelBuffer : IDisposable
{
    private byte* data;

    public int Length { get; }

    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        Length = length;
    }

    /// <summary>Filled with a copy of <paramref name="bytes"/>.</summary>
    public PixelBuffer(ReadOnlySpan<byte> bytes) : this(bytes.Length) => bytes.CopyTo(Span);

    public bool IsDisposed => data == null;

    public byte* Pointer => data != null ? data : throw new ObjectDisposedException(nameof(PixelBuffer));

    public Span<byte> Span => new(Pointer, Length);

    public byte[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        var p = data;
        if (p == null) return;
        data = null;
        NativeMemory.Free(p);
        GC.SuppressFinalize(this);
    }

    ~PixelBuffer()
    {
        var p = data;
        data = null;
        if (p != null) NativeMemory.Free(p);
    }
}
