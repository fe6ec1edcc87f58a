/*
 * Tests a manifest state for a set of flag bits.
 */
using System.Text.Json;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

public static class BundleManifestStateExtension
{
    /// <summary>
    /// Every bit must match; a zero mask always passes.
    /// </summary>
    public static bool HasState(this ManifestLogic current, ManifestLogic valid) => (current & valid) == valid;
}
