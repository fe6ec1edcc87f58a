using System.Numerics;
using Engine;
using Vumo.ADS;
using Vumo.Linker;

namespace Vumo
{

/// <summary>
/// The base of the framework's modal panels: a panel rectangle with a full-screen click blocker behind it, opened
/// and closed with a short scale animation on unscaled time (so it also runs while the game is paused). Every panel
/// starts closed. With <see cref="contains_external_links"/> it joins the overlay ordering while it is open and
/// reacts when another overlay covers it.
/// </summary>
public class DialoguePanel : Behaviour, IOrderedView
{
    /// <summary>True when the panel's objects are shown, false when they are hidden.</summary>
    public event Action<bool>? OnVisibleChanged;

    public UiRect? pannel;
    /// <summary>The full-screen object behind the panel that catches clicks outside it.</summary>
    public SceneObject? blocker;
    public float anim_duration = 0.2f;
    public bool contains_external_links;
    /// <summary>True: a cover by another overlay closes the panel. False: its objects follow the ordering.</summary>
    public bool disable_on_overlap_view = true;
    /// <summary>The order it joins the overlay ordering with; 0 puts it above the current top.</summary>
    public int order_of_view;

    protected bool pannelVisible;
    protected PointerClickHandler? blocker_handler;
    /// <summary>Unscaled time before which clicks on the blocker are ignored (the animation is still running).</summary>
    protected float timeAllowBlocker;
    protected Coroutine? showRoutine;

    public bool isVisible => pannelVisible;

    public virtual void OnVisibilityChanged(bool visible)
    {
        if (!disable_on_overlap_view)
        {
            ActivatePanelObjects(visible);
            return;
        }
        if (!visible) ShowPannel(false, true);
    }

    protected override void Awake()
    {
        if (blocker == null) return;
        blocker_handler = blocker.GetComponent<PointerClickHandler>() ?? blocker.AddComponent<PointerClickHandler>();
    }

    protected override void Start() => ShowPannel(false, use_tween: false);

    protected override void OnEnable()
    {
        if (blocker_handler != null) blocker_handler.click += BlockerClick;
    }

    protected override void OnDisable()
    {
        if (blocker_handler != null) blocker_handler.click -= BlockerClick;
        DestroyLink();
    }

    private void BlockerClick(PointerEventData? data)
    {
        if (timeAllowBlocker < Engine.Time.UnscaledTime) OnBlockerClick();
    }

    protected virtual void OnBlockerClick() => ShowPannel(false, true);

    public void TogglePannel() => ShowPannel(!pannelVisible, true);

    public void OpenSettingsPannel() => ShowPannel(!pannelVisible, true);

    public virtual void ShowPannel(bool param, bool use_tween = true)
    {
        pannelVisible = param;
        timeAllowBlocker = Engine.Time.UnscaledTime + anim_duration + Engine.Time.UnscaledDeltaTime;
        if (!this.IsAlive()) return;
        if (showRoutine != null)
        {
            StopCoroutine(showRoutine);
            showRoutine = null;
        }
        if (!use_tween)
        {
            NoTweenAction(param);
        }
        else if (param)
        {
            CreateLink();
            ActivatePanelObjects(true);
            TweenAnimation(true, null);
        }
        else
        {
            TweenAnimation(false, () =>
            {
                DestroyLink();
                ActivatePanelObjects(false);
            });
        }
    }

    protected virtual void TweenAnimation(bool show, Action? complete)
    {
        if (!this.IsAlive() || pannel == null)
        {
            complete?.Invoke();
            return;
        }
        var target = show ? Vector3.One : Vector3.Zero;
        var rect = pannel;
        var move = new DoSmoothInstruction(rect.LocalScale, target, anim_duration, v => { if (rect.IsAlive()) rect.LocalScale = v; })
            .SetUnscaleTime(true);
        move.OnComplete(() =>
        {
            // The last step lands within rounding of the target; the panel ends exactly open or closed.
            if (rect.IsAlive()) rect.LocalScale = target;
            showRoutine = null;
            complete?.Invoke();
        });
        // The first step runs at once; a zero-length move may finish inside it.
        showRoutine = StartCoroutine(move);
    }

    protected virtual void NoTweenAction(bool show)
    {
        if (pannel != null) pannel.LocalScale = show ? Vector3.One : Vector3.Zero;
        if (show) CreateLink();
        else DestroyLink();
        ActivatePanelObjects(show);
    }

    protected virtual void ActivatePanelObjects(bool param)
    {
        if (pannel.IsAlive()) pannel!.Object.SetActive(param);
        if (blocker.IsAlive()) blocker!.SetActive(param);
        OnVisibleChanged?.Invoke(param);
    }

    public void CreateLink()
    {
        if (contains_external_links) OrderedViewsManager.AddView(this, order_of_view);
    }

    public void DestroyLink()
    {
        if (contains_external_links) OrderedViewsManager.RemoveView(this);
    }
}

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

/// <summary>A dialogue panel whose visibility event is offered as <see cref="OnSettingsShown"/>.</summary>
public class SettingsPanel : DialoguePanel
{
    public LinkerWarning lw;

    public event Action<bool>? OnSettingsShown
    {
        add => OnVisibleChanged += value;
        remove => OnVisibleChanged -= value;
    }
}

/// <summary>A button that sets the framework pause on (or off, with <see cref="pause"/> false).</summary>
public class PauseButton : ButtonClickHandler
{
    public bool pause;

    public override void OnButtonClick() => PauseManager.SetPause(pause);
}

/// <summary>A button that toggles the framework pause.</summary>
public class PauseToggleButton : ButtonClickHandler
{
    public override void OnButtonClick() => PauseManager.TogglePause();
}

/// <summary>
/// Steps the graphics quality level up and down with two arrow buttons, shows its name and a fill bar, and stores
/// it. The stored level is applied when the menu is created; the chosen one when the menu goes away.
/// </summary>
public class QualitySettingsMenu : Behaviour
{
    public const string settingLevelPref = "QualitySettingsLevel";

    public Text? levelName;
    public UiRect? fillProgress;
    public PointerClickHandler? increaseLevel;
    public PointerClickHandler? decreaseLevel;
    public int targetLevel { get; private set; }
    /// <summary>The highest level index.</summary>
    public int levelCount;

    protected override void Awake()
    {
        levelCount = Math.Max(Quality.Names.Count - 1, 0);
        // A stored level from another build (more levels than now) or a hand-edited file is brought into range.
        int stored = Math.Clamp(Prefs.GetInt(settingLevelPref, Quality.Level), 0, levelCount);
        if (stored != Quality.Level) Quality.SetLevel(stored, applyExpensiveChanges: false);
        increaseLevel?.OnClick(IncreaseLevel);
        decreaseLevel?.OnClick(DecreseLevel);
    }

    protected override void OnEnable() => SetLevel(Quality.Level);

    protected override void OnDisable() => Quality.SetLevel(targetLevel, applyExpensiveChanges: true);

    public void SetLevel(int level)
    {
        targetLevel = level;
        // With a single level there is nothing to step through: the bar is full.
        if (fillProgress != null) fillProgress.AnchorMax = new Vector2(levelCount == 0 ? 1f : (float)level / levelCount, 1);
        if (levelName != null) levelName.Value = GetLevelName(level);
        Prefs.SetInt(settingLevelPref, level);
    }

    public void IncreaseLevel(PointerEventData? data = null)
    {
        if (targetLevel < levelCount) SetLevel(targetLevel + 1);
    }

    public void DecreseLevel(PointerEventData? data = null)
    {
        if (targetLevel > 0) SetLevel(targetLevel - 1);
    }

    public virtual string GetLevelName(int level) => level >= 0 && level < Quality.Names.Count ? Quality.Names[level] : "";
}

}

namespace Vumo.Linker
{
    /// <summary>Alias of <see cref="Vumo.DialoguePanel"/> for scene data; behaves exactly as the base.</summary>
    public class DialoguePanel : Vumo.DialoguePanel
    {
        public LinkerWarning lm;
    }

    /// <summary>Alias of <see cref="Vumo.PausePanel"/> for scene data; behaves exactly as the base.</summary>
    public class PausePanel : Vumo.PausePanel
    {
        public LinkerWarning lm;
    }

    /// <summary>A plain dialogue panel under the settings panel's name, for scene data.</summary>
    public class SettingsPanel : Vumo.DialoguePanel
    {
        public LinkerWarning lm;
    }
}
