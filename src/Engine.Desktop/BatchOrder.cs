namespace Engine.Desktop;

/// <summary>
/// The order a frame's draws go to the device in: each draw moves back to just after the last earlier draw with
/// the same texture when it overlaps none of the draws it passes, so runs of one texture (one atlas page, the
/// glyph atlas) become one batch. Draws that overlap keep their order, so what is on top of what never changes.
/// A barrier (a clip change, a draw whose extent is not known) is never passed. Arrays are kept between frames.
/// </summary>
internal sealed class BatchOrder
{
    /// <summary>How far back a draw looks for its texture; bounds the work per draw.</summary>
    public const int LookBack = 48;

    private int[] next = new int[64], prev = new int[64];
    private int[] order = new int[64];
    private int head, tail;

    /// <summary>The draws' indices in drawing order, valid until the next <see cref="Compute"/>.</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, count);
    private int count;

    /// <summary>
    /// Orders <paramref name="keys"/>.Length draws: keys[i] is the texture of draw i, bounds[i] where it lands and
    /// barrier[i] true for a draw nothing may pass.
    /// </summary>
    public ReadOnlySpan<int> Compute(ReadOnlySpan<uint> keys, ReadOnlySpan<Rect> bounds, ReadOnlySpan<bool> barrier)
    {
        int n = keys.Length;
        if (next.Length < n)
        {
            int size = Math.Max(n, next.Length * 2);
            next = new int[size];
            prev = new int[size];
            order = new int[size];
        }
        head = tail = -1;
        for (int i = 0; i < n; i++)
        {
            int after = tail;
            if (!barrier[i])
            {
                int steps = 0;
                for (int j = tail; j >= 0 && steps < LookBack; j = prev[j], steps++)
                {
                    if (keys[j] == keys[i]) { after = j; break; }
                    if (barrier[j] || bounds[j].Overlaps(bounds[i])) break;
                }
            }
            InsertAfter(after, i);
        }
        count = 0;
        for (int j = head; j >= 0; j = next[j]) order[count++] = j;
        return Order;
    }

    private void InsertAfter(int after, int i)
    {
        if (after < 0)
        {
            prev[i] = -1;
            next[i] = head;
            if (head >= 0) prev[head] = i;
            head = i;
            if (tail < 0) tail = i;
            return;
        }
        int following = next[after];
        prev[i] = after;
        next[i] = following;
        next[after] = i;
        if (following >= 0) prev[following] = i;
        else tail = i;
    }
}
