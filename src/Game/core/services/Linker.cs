namespace Vumo.Linker;

/// <summary>The empty marker that alias components carry.</summary>
public struct LinkerWarning
{
}

/// <summary>The concrete type of the settings asset "ProjectSettings"; adds nothing.</summary>
public class ProjectSettingsContainer : VumoSettingsData
{
}

/// <summary>The concrete type of the authoring tool's settings asset; adds nothing.</summary>
public class EditorVumoSettingsData : Vumo.EditorVumoSettingsData
{
}
