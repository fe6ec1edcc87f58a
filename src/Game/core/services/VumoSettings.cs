using Engine;
using Vumo.Linker;

namespace Vumo;

/// <summary>The loaded settings asset. It is read once per run, on first use, and sets the start-up gate.</summary>
public static class VumoSettings
{
    public const string resourcePath = "ProjectSettings";
    /// <summary>Where the authoring project keeps the asset.</summary>
    public const string assetPath = "assets/Resources/" + resourcePath + ".json";

    private sealed class State
    {
        public VumoSettingsData? container;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The loaded settings.</summary>
    public static VumoSettingsData settings
    {
        get
        {
            var s = S;
            if (s.container == null) Init();
            return s.container!;
        }
    }

    /// <summary>Loads the settings; a missing or unreadable asset gives the defaults.</summary>
    public static void Init()
    {
        var s = S;
        VumoSettingsData? loaded = Assets.LoadSettings(resourcePath, VumoSettingsJson.Default.ProjectSettingsContainer);
        if (loaded == null)
        {
            // An unreadable asset has already been reported by the loader.
            if (!EngineContext.Current.Assets.Source.Exists("Resources/" + resourcePath + ".json"))
                Engine.Log.Warning("Settings \"" + resourcePath + "\" not found; the defaults apply.");
            loaded = Utils.CreateScriptableAsset<ProjectSettingsContainer>(assetPath, askCreateAsset: true)
                ?? new ProjectSettingsContainer();
        }
        else
        {
            var repaired = loaded.RepairNulls();
            if (repaired.Count > 0)
                Engine.Log.Warning("Settings \"" + resourcePath + "\": null for " + string.Join(", ", repaired) + "; the defaults apply there.");
        }
        s.container = loaded;
        AwakeStatic.enabled = loaded.static_awake_initialization;
    }

    /// <summary>Whether content comes from asset bundles (inside the authoring tool only when it allows them too).</summary>
    public static bool AllowedAssetBundles()
    {
        bool enabled = settings.asset_bundle_storage_enabled;
        if (!Utils.isEditor) return enabled;
        return enabled && (EditorVumoSettings.settings?.allow_asset_bundles_in_editor ?? false);
    }
}
