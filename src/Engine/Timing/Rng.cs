namespace Engine;

/// <summary>Static view of the current context's random source.</summary>
public static class Rng
{
    private static RandomSource R => EngineContext.Current.Random;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
    public static RandomSource Stream(string name) => R.Stream(name);
}
