namespace Vumo.SceneManagement;

/// <summary>An open loading message.</summary>
public interface ILoadingMessage
{
    void SetText(string text);

    void Hide();
}
