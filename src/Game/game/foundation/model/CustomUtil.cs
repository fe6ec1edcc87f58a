using Vumo;

/// <summary>Small helpers of the game's shopping list and shelves.</summary>
public static class CustomUtil
{
    /// <summary>
    /// <paramref name="countOf"/> distinct numbers from 0 to <paramref name="countAll"/> − 1 in random order, or
    /// none when <paramref name="countOf"/> is not below <paramref name="countAll"/>. The catalogue and the shelf
    /// data are authored with that in mind (one more product than is ever asked for).
    /// </summary>
    public static List<int>? GetRandomNumbersList(int countOf, int countAll)
    {
        if (countOf >= countAll) return null;
        var all = new List<int>(countAll);
        for (int i = 0; i < countAll; i++) all.Add(i);
        Utils.Shuffle(all, create_copy: false);
        return all.GetRange(0, Math.Max(0, countOf));
    }
}
