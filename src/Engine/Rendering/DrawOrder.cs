namespace Engine;

/// <summary>
/// Where a drawn thing sits in the back-to-front order: sorting layer, then sorting order, then larger world z first
/// (further back), then creation sequence (later on top). Ray-cast winners use the same key, so what is seen on top
/// is what the finger picks.
/// </summary>
public readonly record struct DrawOrder(int LayerIndex, int Order, float Z, long Sequence) : IComparable<DrawOrder>
{
    /// <summary>Negative when this draws before (behind) <paramref name="other"/>.</summary>
    public int CompareTo(DrawOrder other)
    {
        int c = LayerIndex.CompareTo(other.LayerIndex);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        if (c != 0) return c;
        c = other.Z.CompareTo(Z);
        if (c != 0) return c;
        return Sequence.CompareTo(other.Sequence);
    }

    public static bool operator <(DrawOrder a, DrawOrder b) => a.CompareTo(b) < 0;
    public static bool operator >(DrawOrder a, DrawOrder b) => a.CompareTo(b) > 0;
    public static bool operator <=(DrawOrder a, DrawOrder b) => a.CompareTo(b) <= 0;
    public static bool operator >=(DrawOrder a, DrawOrder b) => a.CompareTo(b) >= 0;
}
