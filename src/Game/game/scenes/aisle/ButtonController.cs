using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;
using Scenes = Vumo.Scenes;

/// <summary>
/// A button drawn as a sprite in the world. A press is a release inside the button after a touch that began on it;
/// dragging out and releasing outside cancels it. It shows its up and down pictures (a radio button has an enabled
/// and a disabled pair), clicks, and then does the action of its type.
/// </summary>
public class ButtonController : InputBase
{
    public enum Button
    {
        Sounds = 0, Music = 1, Play = 2, Settings = 3, Pause = 4, Resume = 5, Menu = 6, Restart = 7, Rate = 9,
        SpeedUp = 10, SpeedDown = 11, CloseTrolleyUI = 12, GoToCheckOut = 13, MoreGames = 14, ChooseLanguage = 15,
        Flag = 16, Store = 17, SiblingGameF = 18, SiblingGameA = 19, SiblingGameB = 20, SiblingGameC = 21,
        SiblingGameD = 22, SiblingGameE = 23, Replay = 24, WWW = 25, Slice = 26, Fix = 27,
    }

    /// <summary>The maker's web site, opened by the <see cref="Button.WWW"/> button.</summary>
    public const string MakerSite = "https://vumo.example/";

    public Button type;
    /// <summary>[up, down]; a radio button: [enabled up, enabled down, disabled up, disabled down].</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public bool radio;
    public bool is_enabled = true;
    public SpriteRenderer? button_renderer;

    protected override void Awake() => button_renderer = GetComponent<SpriteRenderer>();

    protected override void Start() => Init();

    public void Init()
    {
        if (type is Button.Slice or Button.Fix) ButtonDown();
        else ButtonUp();
    }

    /// <summary>Shows picture <paramref name="i"/> of <see cref="sprites"/> (none when it has no such picture).</summary>
    public void Show(int i)
    {
        if (button_renderer != null && i < sprites.Length && sprites[i] != null) button_renderer.Sprite = sprites[i];
    }

    public void ButtonUp()
    {
        if (button_renderer == null || type is Button.Slice or Button.Fix) return;
        Show(radio && !is_enabled ? 2 : 0);
    }

    public void ButtonDown()
    {
        if (button_renderer == null) return;
        Show(radio && !is_enabled ? 3 : 1);
    }

    public void SetButtonState(bool enable)
    {
        is_enabled = enable;
        if (type is not (Button.Slice or Button.Fix)) ButtonUp();
    }

    private bool Inside(Vector2 point) => GetComponent<Collider>() is { } c && c.OverlapPoint(point);

    public override bool OnTouchDown(Vector2 point)
    {
        focus = true;
        InputManager.Instance?.SetFocus(this);
        ButtonDown();
        return true;
    }

    public override bool OnTouchMove(Vector2 point)
    {
        if (!focus) return true;
        if (Inside(point)) ButtonDown();
        else ButtonUp();
        return true;
    }

    public override bool OnTouchUp(Vector2 point)
    {
        if (!focus) return true;
        focus = false;
        InputManager.Instance?.RemoveFocus(this);
        ButtonUp();
        if (Inside(point)) OnButtonPress();
        return true;
    }

    public override bool OnTouchExit(Vector2 point)
    {
        focus = false;
        ButtonUp();
        return true;
    }

    public void OnButtonPress()
    {
        ButtonClickSound.Play();
        switch (type)
        {
            case Button.Rate: RateButton(); break;
            case Button.SpeedUp: SpeedUpButton(); break;
            case Button.SpeedDown: SpeedDownButton(); break;
            case Button.CloseTrolleyUI: CloseTrolleyUIButton(); break;
            case Button.GoToCheckOut: GoToCheckOutButton(); break;
            case Button.ChooseLanguage: ChooseLanguageButton(); break;
            case Button.WWW: OpenWWW(); break;
            case Button.Slice: SliceButton(); break;
            case Button.Fix: FixButton(); break;
        }
    }

    public void RateButton() => ConstSettings.OpenStoreLink(ConstSettings.GetApplicationMarketURL());

    public void SpeedUpButton()
    {
        var aisle = PlaygroundController.Instance;
        if (aisle != null && aisle.gameSpeed < PlaygroundController.MaxSpeed) aisle.UpdateSpeed(aisle.gameSpeed + 1);
    }

    public void SpeedDownButton()
    {
        var aisle = PlaygroundController.Instance;
        if (aisle != null && aisle.gameSpeed > PlaygroundController.MinSpeed) aisle.UpdateSpeed(aisle.gameSpeed - 1);
    }

    public void CloseTrolleyUIButton() => PlaygroundController.Instance?.trolley?.toggleUI();

    public void GoToCheckOutButton()
    {
        var aisle = PlaygroundController.Instance;
        if (aisle == null) return;
        aisle.isCheckOutButtonPressed = true;
        aisle.GoToCheckOutbutton?.Object.SetActive(false);
        if (aisle.trolley is { isUiOpened: true } t) t.toggleUI();
        aisle.GoToCheckOut();
    }

    public void ChooseLanguageButton()
    {
        var t = Transform;
        t.DoScale(Vector3.Zero, 0.1f).SetTarget(t).OnComplete(() =>
        {
            if (GetComponent<Collider>() is { } own) own.Enabled = false;
            if (MenuController.Instance == null) return;
            foreach (var flag in MenuController.Instance.flags)
                if (flag.IsAlive() && flag.GetComponent<Collider>() is { } c) c.Enabled = true;
        });
    }

    public void OpenWWW() => Application.OpenUrl(MakerSite);

    public void SliceButton() => SceneSlicingController.Instance?.SliceOnce_ForButton();

    /// <summary>The repair of the current scene's machine: only the slicing and the fruit-and-vegetables scenes have one.</summary>
    public void FixButton()
    {
        switch (SceneLoader.GetCurrentScene())
        {
            case Scenes.SlicingScene: SceneSlicingController.Instance?.FixOnce_ForButton(); break;
            case Scenes.VegetablesAndFruitsScene: VegetablesAndFruitsSceneController.Instance?.FixOnce_ForButton(); break;
        }
    }

    public void SettingsButton() { }

    public void MenuButton() { }
}
