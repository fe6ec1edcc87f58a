using System.Reflection;

namespace Engine;

/// <summary>Application pause, focus and quit callbacks.</summary>
public interface IAppEvents
{
    void OnAppPause(bool paused);
    void OnAppFocus(bool focused);
    void OnAppQuit();
}
