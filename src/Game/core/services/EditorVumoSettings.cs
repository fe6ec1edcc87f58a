namespace Vumo;

/// <summary>Settings that exist only inside the authoring tool; at run time only the bundle switch matters.</summary>
public class EditorVumoSettingsData
{
    public bool allow_asset_bundles_in_editor;
}

/// <summary>The authoring tool's settings asset; there is none in the player, so <see cref="settings"/> stays null.</summary>
public static class EditorVumoSettings
{
    public static EditorVumoSettingsData? settings => null;
}
