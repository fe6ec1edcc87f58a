using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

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
