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
