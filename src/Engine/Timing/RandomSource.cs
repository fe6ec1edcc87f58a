namespace Engine;

/// <summary>
/// The one random source, seeded by the settings or a test. Integer ranges exclude the maximum; float ranges include
/// both ends. Named streams derive from the master seed so one subsystem's draws never shift another's.
/// </summary>
public sealed class RandomSource
{
    private Random random;
    private readonly Dictionary<string, RandomSource> streams = new();

    public int Seed { get; private set; }

    public RandomSource(int seed) { Seed = seed; random = new Random(seed); }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        streams.Clear();
    }

    /// <summary>[min, max) for integers; returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>[min, max] for floats.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0, 1); scaling by the next representable value makes both ends reachable.
        double u = random.NextDouble() * (1.0 + 1e-7);
        if (u > 1.0) u = 1.0;
        return (float)(min + (max - min) * u);
    }

    /// <summary>[0, 1].</summary>
    public float Value => Range(0f, 1f);

    public RandomSource Stream(string name)
    {
        if (!streams.TryGetValue(name, out var s))
        {
            int h = Seed;
            foreach (char c in name) h = unchecked(h * 31 + c);
            s = new RandomSource(h);
            streams[name] = s;
        }
        return s;
    }
}
