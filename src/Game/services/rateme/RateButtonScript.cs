using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>The rate button: usable once a star is chosen, unless it ignores the stars and always rates positively.</summary>
public class RateButtonScript : Behaviour
{
    private sealed class Hub { public Action? onRateClicked; }
    private static Hub H => RunState<Hub>.Current;

    public static event Action? OnRateClicked
    {
        add => H.onRateClicked += value;
        remove => H.onRateClicked -= value;
    }

    public bool ignoreStars;
    /// <summary>The button's beat (optional): still until a star is chosen.</summary>
    public FrameAnimator? animator;
    public Button? btn;

    protected override void Awake()
    {
        RateMeModule.Touch();
        btn ??= Object.GetComponent<Button>();
        btn?.OnClick.AddListener(Click);
    }

    protected override void OnEnable()
    {
        if (ignoreStars || btn == null) return;
        btn.Interactable = false;
        StarScript.OnStarClicked += Enable;
        if (animator != null) animator.Enabled = false;
    }

    protected override void OnDisable() => StarScript.OnStarClicked -= Enable;

    private void Enable(bool positive, float x)
    {
        if (btn != null) btn.Interactable = true;
        if (animator != null) animator.Enabled = true;
    }

    public void Click()
    {
        if (ignoreStars) RateMeModule.positive = true;
        if (btn == null || btn.Interactable) H.onRateClicked?.Invoke();
    }
}
