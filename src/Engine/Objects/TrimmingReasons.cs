namespace Engine;

/// <summary>
/// Why reflection over the engine's and the game's own types is safe in the trimmed shipped build: those assemblies
/// are kept whole (TrimmerRootAssembly in src/App/NativeAot.props). The justifications of the trimming warnings
/// that reflection raises, one text per kind.
/// </summary>
public static class TrimmingReasons
{
    public const string OwnAssembliesScanned = "Only our own assemblies are scanned, and the shipped build keeps them whole (TrimmerRootAssembly), so no type or member they declare is trimmed away.";

    public const string OwnTypesReached = "The types reached here are components and data of the engine and the game, whose assemblies the shipped build keeps whole (TrimmerRootAssembly), so their constructors, fields and properties are all kept.";

    public const string OwnTypesAndListsReached = "The types reached here are data of the engine and the game, whose assemblies the shipped build keeps whole (TrimmerRootAssembly), and List<T>, whose constructors the shipped build keeps (NativeAot.Roots.xml).";

    public const string OwnTypeNamed = "The type named is one of our own, whose assembly the shipped build keeps whole (TrimmerRootAssembly).";
}
