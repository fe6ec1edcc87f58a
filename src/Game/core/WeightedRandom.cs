using Engine;

namespace Vumo;

/// <summary>An index chosen at random by weights.</summary>
public static class WeightedRandom
{
    /// <summary>The cumulative normalised weights.</summary>
    public static float[] CalcLookups(float[] weights)
    {
        float sum = 0;
        foreach (var w in weights) sum += w;
        var lookups = new float[weights.Length];
        for (int i = 0; i < weights.Length; i++) lookups[i] = weights[i] / sum + (i > 0 ? lookups[i - 1] : 0);
        return lookups;
    }

    /// <summary>An index chosen with cumulative lookups; −1 for none.</summary>
    public static int PrecalculatedRandomW(float[] lookups) => Pick(lookups, Rng.Value);

    public static int RandomW(float[] weights) => PrecalculatedRandomW(CalcLookups(weights));

    internal static int Pick(float[] lookups, float v)
    {
        if (lookups.Length == 0) return -1;
        if (lookups.Length < 2) return 0;
        int low = 0, high = lookups.Length - 1, mid = 0;
        while (low < high)
        {
            mid = (low + high) / 2;
            if (lookups[mid] < v) low = mid + 1;
            else if (v < lookups[mid]) high = mid - 1;
            else return mid;
        }
        int result = low == high ? (v > lookups[low] ? low + 1 : low) : mid;
        // Rounding can leave the last lookup a hair below 1, and a draw of exactly 1 would then pass the end.
        return Math.Min(result, lookups.Length - 1);
    }
}
