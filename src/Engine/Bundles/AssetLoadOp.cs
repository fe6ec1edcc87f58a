namespace Engine;

/// <summary>An asset being loaded from a bundle.</summary>
public sealed class AssetLoadOp<T> : AsyncOp where T : class
{
    public T? Asset { get; internal set; }
}
