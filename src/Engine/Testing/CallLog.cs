namespace Engine.Testing;

/// <summary>Records lifecycle calls with the frame they happened in.</summary>
public sealed class CallLog
{
    public readonly List<string> Entries = new();
    public void Add(string e) => Entries.Add(e);
    public override string ToString() => string.Join(", ", Entries);
}
