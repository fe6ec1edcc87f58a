/*
 * Flags naming manifest checks; CheckAll combines both, 2 | 4 = 6.
 */
using System.Text.Json;
using Engine;
using Vumo.Localization;
using Vumo.SceneManagement;

namespace Vumo.AssetBundles;

[Flags]
public enum ManifestLogic
{
    Disabled = 1,
    CheckLanguages = 2,
    CheckHashVersion = 4,
    CheckAll = 6,
}
