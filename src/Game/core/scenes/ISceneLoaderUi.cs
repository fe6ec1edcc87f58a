namespace Vumo.SceneManagement;

/// <summary>
/// The two service panels that the scene flow opens, so that the loader does not depend on how the warning panel
/// and the service message are built. The service UI installs its own through
/// <see cref="SceneLoaderBase.serviceUi"/>; until then the loader only logs what it would show.
/// </summary>
public interface ISceneLoaderUi
{
    /// <summary>The warning panel's no-connection panel, above the fade screen.</summary>
    void ShowNoConnection();

    /// <summary>
    /// Opens the service message that shows a loadable's byte count: at the lower centre, its text aligned to the
    /// upper right.
    /// </summary>
    ILoadingMessage OpenLoadingMessage(string text);
}
