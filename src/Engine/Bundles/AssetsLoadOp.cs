namespace Engine;

/// <summary>All assets of a type being loaded from a bundle.</summary>
public sealed class AssetsLoadOp<T> : AsyncOp where T : class
{
    public T[] Assets { get; internal set; } = Array.Empty<T>();
}
