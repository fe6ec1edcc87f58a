namespace Vumo;

/// <summary>The authoring tool's settings asset; there is none in the player, so <see cref="settings"/> stays null.</summary>
public static class EditorVumoSettings
{
    public static EditorVumoSettingsData? settings => null;
}
