using System.Numerics;
using Engine;
using Vumo.ADS;
using Vumo.Linker;

namespace Vumo
{

/// <summary>
/// A dialogue panel that follows the framework pause: shown while paused, hidden while running. Escape (the back
/// key) toggles the pause while it is enabled, a click outside it resumes, and it keeps the screen awake while shown.
/// </summary>
public class PausePanel : DialoguePanel
{
    public const int sleepNotCaptured = -10;

    public bool show_on_esc = true;
    /// <summary>False: the application going to the background pauses the game.</summary>
    public bool ignore_application_pause = true;
    public int defaultSleepTimeout = sleepNotCaptured;

    public PausePanel()
    {
        anim_duration = 0.2f;
        disable_on_overlap_view = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnPause(PauseManager.pauseState);
        PauseManager.OnPause += OnPause;
        ApplicationEventAgent.OnPause += OnApplicationPause;
        if (show_on_esc) KeyListener.AddKey(KeyCode.Escape, OnKey);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PauseManager.OnPause -= OnPause;
        ApplicationEventAgent.OnPause -= OnApplicationPause;
        if (PauseManager.IsPaused()) PauseManager.SetPause(false);
        if (show_on_esc) KeyListener.OnKeyPressed -= OnKey;
    }

    private void OnPause(bool pause)
    {
        if (AdsInterop.isFullscreenAdVisible) return;
        ShowPannel(pause, true);
    }

    private void OnKey(KeyCode key)
    {
        if (key == KeyCode.Escape) PauseManager.TogglePause();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused && !ignore_application_pause) PauseManager.SetPause(true);
    }

    public void IgnoreApplicationPause(bool param) => ignore_application_pause = param;

    protected override void OnBlockerClick() => PauseManager.SetPause(false);

    public override void ShowPannel(bool param, bool use_tween = true)
    {
        base.ShowPannel(param, use_tween);
        if (defaultSleepTimeout == sleepNotCaptured) defaultSleepTimeout = Screen.SleepTimeout;
        if (defaultSleepTimeout == ScreenState.NeverSleep) return;
        Screen.SleepTimeout = param ? ScreenState.NeverSleep : defaultSleepTimeout;
    }
}
}
