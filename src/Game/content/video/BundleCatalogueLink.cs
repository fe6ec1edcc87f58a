using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine;

namespace Vumo.Video;

/// <summary>
/// The video module's tie to the bundle catalogue, made by name at run time so the module builds without it:
/// the catalogue's public static <c>CountBundles</c> and <c>LoadForNextScene</c>. A missing catalogue or
/// operation is an error of the caller.
/// </summary>
public static class BundleCatalogueLink
{
    public const string typeName = "Vumo.AssetBundles.BundlesManager";

    private static MethodInfo? count, loadForNextScene;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmingReasons.OwnTypeNamed)]
    private static Type Catalogue()
    {
        foreach (var module in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (module.IsDynamic) continue;
            var t = module.GetType(typeName, throwOnError: false);
            if (t != null) return t;
        }
        throw new InvalidOperationException("The bundle catalogue " + typeName + " is not loaded.");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmingReasons.OwnTypeNamed)]
    private static MethodInfo Find(string name, params Type[] parameters)
        => Catalogue().GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)
           ?? throw new MissingMethodException(typeName, name);

    /// <summary>The number of bundles in the catalogue.</summary>
    public static int CountBundles()
    {
        count ??= Find("CountBundles");
        return (int)count.Invoke(null, null)!;
    }

    /// <summary>Loads the bundle at <paramref name="bundleIndex"/> with the next transition; <paramref name="completed"/> gets it or none.</summary>
    public static void LoadForNextScene(int bundleIndex, Action<Bundle?> completed)
    {
        loadForNextScene ??= Find("LoadForNextScene", typeof(int), typeof(Action<Bundle?>));
        try { loadForNextScene.Invoke(null, new object[] { bundleIndex, completed }); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
