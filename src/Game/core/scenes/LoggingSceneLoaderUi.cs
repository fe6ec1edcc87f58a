namespace Vumo.SceneManagement;

/// <summary>Until the service UI installs its panels: what would be shown goes to the log.</summary>
internal sealed class LoggingSceneLoaderUi : ISceneLoaderUi
{
    public void ShowNoConnection() => Engine.Log.Warning("VUMO SceneLoader: the no-connection panel would open here.");

    public ILoadingMessage OpenLoadingMessage(string text)
    {
        Engine.Log.Info("VUMO SceneLoader: loading message:" + text);
        return new Message();
    }

    private sealed class Message : ILoadingMessage
    {
        public void SetText(string text) { }

        public void Hide() { }
    }
}
