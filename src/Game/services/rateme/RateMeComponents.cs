using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>The dialog's panel: its background fades in, it takes its place among the overlays and speaks the prompt.</summary>
public class PanelScript : Behaviour, IOrderedView
{
    public const float shownAlpha = 100f / 255f;

    public int order = 100;
    public Image? background;

    protected override void Awake()
    {
        RateMeModule.Touch();
        background ??= Object.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (background != null)
        {
            var image = background;
            StartCoroutine(new DoSmoothInstruction(0f, shownAlpha, 1f, a =>
            {
                if (!image.IsAlive()) return;
                var c = image.Color;
                image.Color = new Color(c.R, c.G, c.B, a);
            }));
        }
        OrderedViewsManager.AddView(this, order);
        RateMeModule.PlaySound(true);
    }

    protected override void OnDisable()
    {
        RateMeModule.PlaySound(false);
        OrderedViewsManager.RemoveView(this);
    }

    public void OnVisibilityChanged(bool visible) => Transform.LocalScale = visible ? Vector3.One : Vector3.Zero;
}

/// <summary>One star: a press lights it and every star to its left.</summary>
public class StarScript : Behaviour, IPointerDown
{
    public delegate void Callback(bool positive, float x);

    private sealed class Hub { public Callback? onStarClicked; }
    private static Hub H => RunState<Hub>.Current;

    public static event Callback? OnStarClicked
    {
        add => H.onStarClicked += value;
        remove => H.onStarClicked -= value;
    }

    public bool positive;
    public Image? starImage;
    public Sprite? onSprite;
    public Sprite? offSprite;

    /// <summary>Whether the star is lit.</summary>
    public bool IsLit { get; private set; }

    protected override void Awake()
    {
        RateMeModule.Touch();
        starImage ??= Object.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        SetActive(false);
        OnStarClicked += CheckIfActive;
    }

    protected override void OnDisable() => OnStarClicked -= CheckIfActive;

    public virtual void SetActive(bool active)
    {
        IsLit = active;
        if (starImage == null) return;
        if (onSprite != null && offSprite != null) starImage.Sprite = active ? onSprite : offSprite;
        var c = starImage.Color;
        starImage.Color = new Color(c.R, c.G, c.B, active ? 1f : PanelScript.shownAlpha);
    }

    private void CheckIfActive(bool positive, float x) => SetActive(x >= X);

    public void OnPointerDown(PointerEventData e) => H.onStarClicked?.Invoke(positive, X);

    /// <summary>The star's place along its row: on a canvas its anchored position, in the world its position.</summary>
    public float X => Object.GetComponent<UiRect>() is { } rect ? rect.AnchoredPosition.X : Transform.Position.X;
}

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
    }

    protected override void OnDisable() => StarScript.OnStarClicked -= Enable;

    private void Enable(bool positive, float x)
    {
        if (btn != null) btn.Interactable = true;
    }

    public void Click()
    {
        if (ignoreStars) RateMeModule.positive = true;
        if (btn == null || btn.Interactable) H.onRateClicked?.Invoke();
    }
}

/// <summary>The close button; with nobody listening it goes to the first scene.</summary>
public class CloseButton : Behaviour
{
    public delegate void Callback();

    private sealed class Hub { public Callback? onClose; }
    private static Hub H => RunState<Hub>.Current;

    public static event Callback? OnClose
    {
        add => H.onClose += value;
        remove => H.onClose -= value;
    }

    protected override void Awake()
    {
        RateMeModule.Touch();
        Object.GetComponent<Button>()?.OnClick.AddListener(Click);
    }

    public void Click()
    {
        if (H.onClose is { } close) close();
        else Vumo.SceneManagement.SceneLoaderBase.SwitchToScene(Vumo.SceneManagement.SceneLoaderBase.first_scene);
    }
}

/// <summary>The dialog's question in the current language.</summary>
public class TextScript : Behaviour
{
    protected override void OnEnable()
    {
        if (Object.GetComponent<Text>() is { } text) text.Value = RateMeModule.GetLocalisedText();
    }
}

/// <summary>A button action: the module's own dialog over the current scene, when it may show.</summary>
public class ShowRateMe : Behaviour
{
    public void Action() => RateMeModule.ShowDialogue(true, false, false);
}
