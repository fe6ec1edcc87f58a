using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vumo;

/// <summary>Look-ups of the program's code modules by name.</summary>
public static class UsedAssemblies
{
    /// <summary>The game's own module; the framework's asset-bundle and video code lives in it too.</summary>
    public const string custom = "Game";
    public const string custom_editor = "Game.Editor";
    public const string vumo_ads_editor = "Vumo.ADS.Editor";
    public const string asset_bundles = "Game";
    public const string asset_bundles_editor = "Vumo.AssetBundles.Editor";
    public const string video = "Game";

    /// <summary>All types of the named loaded module; empty on any failure.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = global::Engine.TrimmingReasons.OwnAssembliesScanned)]
    public static Type[] TryGetTypes(string assembly_name)
    {
        try
        {
            var assembly = Find(assembly_name);
            return assembly?.GetTypes() ?? Type.EmptyTypes;
        }
        catch (Exception)
        {
            return Type.EmptyTypes;
        }
    }

    /// <summary>The type of the named loaded module, or null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = global::Engine.TrimmingReasons.OwnTypeNamed)]
    public static Type? TryGetType(string assembly_name, string type_name)
    {
        try { return Find(assembly_name)?.GetType(type_name, throwOnError: false); }
        catch (Exception) { return null; }
    }

    private static Assembly? Find(string name)
        => AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == name);
}
