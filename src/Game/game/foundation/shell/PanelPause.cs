using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The in-game pause panel. Opening scales the panel up over <see cref="anim_duration"/> with time still running,
/// then stops game time, tweens and sound; closing starts time and tweens again at once and the sound when the
/// panel has shrunk away. A request changes the state only when its animation ends, so a second press in between
/// repeats the same request. It works beside the framework's pause, not through it.
///
/// Leaving the scene with the panel open (its home or restart button) must not carry a stopped clock into the next
/// scene: a panel that goes away while it holds time still gives time, tweens and sound back.
/// </summary>
public class PanelPause : Behaviour
{
    /// <summary>True while the panel is closed.</summary>
    public bool pannel_shown = true;
    public float anim_duration = 0.2f;
    public Ease easing = Ease.InCubic;
    public UiRect? pannel;
    /// <summary>The full-screen click blocker behind the panel, active while it is open.</summary>
    public SceneObject? blocker;

    private Tween? tween;
    private bool holdsTime;

    protected override void OnEnable()
    {
        if (pannel != null) pannel.LocalScale = System.Numerics.Vector3.Zero;
        CanvasBlocker.OnClick += OnBlockerClick;
    }

    protected override void OnDisable()
    {
        CanvasBlocker.OnClick -= OnBlockerClick;
        tween?.Kill();
        tween = null;
        if (!holdsTime) return;
        holdsTime = false;
        Engine.Time.Scale = 1f;
        Tween.GlobalTimeScale = 1f;
        AudioControllerBase.Pause(false);
    }

    private void OnBlockerClick() => Request(close: true);

    /// <summary>The pause button: closes an open panel, opens a closed one.</summary>
    public void OpenSettingsPannel() => Request(close: !pannel_shown);

    private void Request(bool close)
    {
        if (close)
        {
            Engine.Time.Scale = 1f;
            Tween.GlobalTimeScale = 1f;
            holdsTime = false;
        }
        tween?.Kill();
        tween = null;
        if (pannel == null)
        {
            Finish(close);
            return;
        }
        // Unscaled, so a framework pause that stopped game time does not stop the panel half open.
        tween = pannel.DoScale(close ? 0f : 1f, anim_duration).SetEase(easing).SetUpdate(true).SetTarget(this)
            .OnComplete(() => Finish(close));
    }

    private void Finish(bool close)
    {
        tween = null;
        if (!close)
        {
            Engine.Time.Scale = 0f;
            Tween.GlobalTimeScale = 0f;
            holdsTime = true;
        }
        pannel_shown = close;
        if (blocker.IsAlive()) blocker!.SetActive(!close);
        AudioControllerBase.Pause(!close);
    }
}
