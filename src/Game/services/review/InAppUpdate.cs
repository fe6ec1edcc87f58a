using Engine;

namespace Vumo;

/// <summary>Asks the platform, before the first scene, whether the application must update first.</summary>
public static class InAppUpdate
{
    public interface IPlatform
    {
        void CheckForUpdates(InAppUpdateLoadable loadable);
    }

    /// <summary>Start-up: the first transition waits for the check.</summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad)]
    public static void Init()
    {
        if (Utils.isEditor) return;
        SceneManagement.SceneLoaderBase.AddLoadable(new InAppUpdateLoadable(new InAppUpdateAndroid()));
    }
}
