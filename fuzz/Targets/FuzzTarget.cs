namespace Fuzz;

/// <summary>
/// One loader of outside input under fuzzing: its name (the folder of its corpus and findings), what it reads, the
/// project's own files it starts from, and the check one input goes through.
/// </summary>
public sealed class FuzzTarget
{
    public FuzzTarget(string name, string reads, string[] seeds, Action<FuzzScope, byte[]> check, string? dictionary = "json")
    {
        Name = name;
        Dictionary = dictionary;
        Reads = reads;
        Seeds = seeds;
        this.check = check;
    }

    private readonly Action<FuzzScope, byte[]> check;

    public string Name { get; }

    /// <summary>The token list (<c>fuzz/dict/NAME.dict</c>) the fuzzer mutates with; null for none.</summary>
    public string? Dictionary { get; }

    /// <summary>What the loader reads, for the report.</summary>
    public string Reads { get; }

    /// <summary>
    /// The repository's own files this target starts from: paths relative to the repository root; a path ending in
    /// "/*.ext" names every file of that ending in the folder (not below it).
    /// </summary>
    public string[] Seeds { get; }

    internal void Run(FuzzScope scope, byte[] input) => check(scope, input);

    public override string ToString() => Name;
}
