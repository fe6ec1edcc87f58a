namespace Engine;

/// <summary>Static view of the current context's quality level.</summary>
public static class Quality
{
    private static QualityState Q => EngineContext.Current.Quality;
    public static IReadOnlyList<string> Names => Q.Names;
    public static int Level => Q.Level;
    public static void SetLevel(int level, bool applyExpensiveChanges = true) => Q.SetLevel(level, applyExpensiveChanges);
}
