namespace Vumo;

/// <summary>
/// A list that hands out its elements in shuffled order and then cycles in that order. It reshuffles when its
/// count has changed by two or more since the last shuffle, so adding or removing a single element keeps the cycle.
/// </summary>
public class RandomList<T> : List<T>
{
    private int last_shuffled = -3;

    public int index { get; private set; }

    public RandomList(int capacity = 0) : base(capacity) { }

    public RandomList(IEnumerable<T> source) : base(source) { }

    /// <summary>The next element; the type's default for an empty list.</summary>
    public T? Get()
    {
        if (Count == 0) return default;
        if (Math.Abs(last_shuffled - Count) > 1)
        {
            Utils.ShuffleThis(this);
            last_shuffled = Count;
            index = 0;
        }
        index = (index + 1) % Count;
        return this[index];
    }

    /// <summary>Makes the next <see cref="Get"/> reshuffle.</summary>
    public void ForceShuffle() => last_shuffled = -3;
}
