namespace Vumo;

/// <summary>Settings that exist only inside the authoring tool; at run time only the bundle switch matters.</summary>
public class EditorVumoSettingsData
{
    public bool allow_asset_bundles_in_editor;
}
