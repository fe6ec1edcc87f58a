namespace Engine;

/// <summary>
/// The components an engine module steps once a frame, kept in creation order so every run steps them the same way.
/// A component that is not active and enabled, or whose object is being destroyed, is skipped; a step that throws
/// is logged and the others still run.
/// </summary>
internal sealed class OrderedComponents<T> where T : Component
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public void Add(T c)
    {
        if (items.Contains(c)) return;
        int i = items.Count;
        while (i > 0 && items[i - 1].sequence > c.sequence) i--;
        items.Insert(i, c);
    }

    public void Remove(T c) => items.Remove(c);

    /// <summary>Steps each component with the frame's clock; <paramref name="step"/> should capture nothing.</summary>
    public void Step(TimeState time, Action<T, TimeState> step, string what)
    {
        if (items.Count == 0) return;
        using var copy = new ListCopy<T>(items);
        foreach (var c in copy.Items)
        {
            if (!c.Alive || !c.IsActiveAndEnabled || c.destroying || c.owner!.destroying) continue;
            try { step(c, time); }
            catch (Exception e) { Report.Caught(e, what + " on " + c.Name); }
        }
    }
}
