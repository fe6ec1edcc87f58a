using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list to walk while the list may change under the walk (callbacks add and remove), held in an array
/// rented from the shared pool, so a steady frame allocates nothing. Dispose it when the walk ends.
/// </summary>
internal ref struct ListCopy<T>
{
    private T[]? items;
    private readonly int count;

    public ListCopy(List<T> list)
    {
        count = list.Count;
        items = count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(items);
    }

    public readonly ReadOnlySpan<T> Items => new(items, 0, count);

    public void Dispose()
    {
        if (items == null || items.Length == 0) { items = null; return; }
        Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
        items = null;
    }
}
