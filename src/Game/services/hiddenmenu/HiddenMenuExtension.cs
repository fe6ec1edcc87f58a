namespace Vumo;

/// <summary>Where a developer-menu extension plugs in, and so the form its method must have.</summary>
public enum HiddenMenuExtension
{
    /// <summary>(text builder): appends to the information text.</summary>
    BuildInfo = 0,
    /// <summary>(row): adds buttons or toggles to a row of the control panel.</summary>
    Utility = 1,
    /// <summary>(controls group): adds lines after the button rows.</summary>
    GUILine = 2,
    /// <summary>(content, content height) → new content height: adds a block.</summary>
    GUIBlock = 3,
    /// <summary>(): called when the menu closes.</summary>
    OnClosed = 4,
}
