/*
 * Loads a bundle catalogue written as JSON text in a MemoryAssetSource and checks what
 * BundlesSettingsData.Load makes of its nulls. Load takes no arguments, so the catalogue reaches
 * it through the HeadlessHost, which has to be built first.
 */
using Engine;
using Vumo.AssetBundles;

namespace Game.Tests.Content;

/// <summary>The bundle catalogue file as an outside program may have written it.</summary>
public class BundleSettingsFileTests
{
    [Fact]
    public void Nulls_in_the_catalogue_leave_out_the_bundles_without_a_path_and_empty_the_rest()
    {
        var assets = new MemoryAssetSource().Add("Resources/AssetBundlesSettings.json",
            "{ \"global_bundle_storage_alernativePath\": null, \"bundles\": [ null, { \"path\": null }, "
            + "{ \"path\": { \"prefix\": null, \"postfix\": \"a.bundle\" }, \"versionFolder\": null, \"dependentScenesArray\": [ null, \"Road\" ] } ] }");
        using var host = new HeadlessHost(assets: assets);
        // The two are the null entry and the entry whose path is null; they are counted together
        // in one log line.
        host.ExpectLogged(LogLevel.Error, "2 bundles without a path", times: 1);
        var data = BundlesSettingsData.Load();
        var bundle = Assert.Single(data.bundles);
        Assert.Equal(("", "a.bundle"), (bundle.path.prefix, bundle.path.postfix));
        // A null versionFolder becomes the global default, whereas a null prefix or storage path
        // becomes an empty string.
        Assert.Equal(ManagedBundle.globalVersionFolder, bundle.versionFolder);
        Assert.Equal(new[] { "Road" }, bundle.dependentScenesArray);
        Assert.Equal("", data.global_bundle_storage_alernativePath);
    }

    [Fact]
    public void A_catalogue_without_a_list_has_no_bundles()
    {
        using var host = new HeadlessHost(assets: new MemoryAssetSource().Add("Resources/AssetBundlesSettings.json", "{ \"bundles\": null }"));
        Assert.Empty(BundlesSettingsData.Load().bundles);
    }
}
