namespace Engine;

/// <summary>A bundle being opened from a file; <see cref="Bundle"/> is null when it was refused.</summary>
public sealed class BundleLoadOp : AsyncOp
{
    public Bundle? Bundle { get; internal set; }
}
