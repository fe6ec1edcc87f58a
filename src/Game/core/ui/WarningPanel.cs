using System.Collections;
using Engine;

namespace Vumo;

/// <summary>
/// The modal service panel: an optional title, message, picture, check box and progress indicator, accept and
/// cancel buttons, and an action for a tap on its dimmed background, built with fluent setters. Each panel is a copy
/// of the template "WarningPanel" under the service canvas. The current panel is the one the static operations
/// reach; opening another one forgets it but leaves it on screen with its own buttons and countdown, so several
/// panels can be up at once. Without the template every panel is an invisible empty one on which the setters do
/// nothing, so callers' chains still work.
/// </summary>
public class WarningPanel : AgentObject<WarningPanel>, IOrderedView, IUpdate, IPointerClick
{
    public const string prefabPath = "WarningPanel";

    public const string showTrigger = "Show";
    public const string hideTrigger = "Hide";

    /// <summary>After the hide animation the panel's object goes, on real time, whatever the scene does.</summary>
    public const float destroyDelay = 0.5f;

    /// <summary>A close countdown at or below this is no countdown.</summary>
    public const float noCloseDelay = -10f;

    public const string tryLaterRu = "Ой, что-то сломалось. Пожалуйста, повторите попытку позже.";
    public const string tryLaterEn = "Oh, something broken. Please try again later.";
    public const string updateMessageRu = "Пожалуйста, обновите игру!";
    public const string updateTitleRu = "Вышло важное обновление!";
    public const string updateMessageEn = "Please update!";
    public const string updateTitleEn = "Update is available!";
    public const string noInternetSprite = "Nointernet";

    public FrameAnimator? animator;
    /// <summary>The panel's frame, as authored.</summary>
    public UiRect? panel;
    public Text? tigle_text;
    public Text? warning_text;
    public Toggle? toggle;
    public Text? toggle_text;
    /// <summary>An optional picture; a tap on it works like the accept button.</summary>
    public Image? image;
    public Image? process_indicator;
    public Button? accept_button;
    public Button? cancel_button;
    /// <summary>Run when the panel's own background is tapped.</summary>
    public Action? click_on_fade;
    public bool is_empty_template;
    public bool endless_process_enabled;
    /// <summary>Seconds of real time until the panel closes; at or below -10, none.</summary>
    public float close_delay = -20f;
    public bool disposed;

    private bool imageForwarded;

    /// <summary>Whether a current panel exists.</summary>
    public static bool IsShown() => Instance != null;

    // ---------------- opening ----------------

    /// <summary>
    /// Opens a new panel. Below the fade screen (<paramref name="layer_above_fade"/> false) it goes first among the
    /// service canvas's children and, as an ordered view, above the current top overlay; above the fade screen it
    /// goes last and stays visible over everything.
    /// </summary>
    public static WarningPanel Show(bool layer_above_fade, bool isOrderedView = true)
    {
        SetInstance(null);
        WarningPanel? made = null;
        if (CheckUIAgent(prefabPath, add_beginning: !layer_above_fade))
        {
            // Inside a scene build the copy wakes only when the build ends; it is current from now on all the same.
            made = Instance ?? MadeCopy(layer_above_fade);
            SetInstance(made);
        }
        if (made != null)
        {
            if (isOrderedView && !layer_above_fade) OrderedViewsManager.AddView(made, 0);
            made.Trigger(showTrigger);
        }
        else
        {
            made = ServiceContainer.AddComponent<WarningPanel>();
            made.is_empty_template = true;
            // The host wakes new components only after a scene build; the panel is current from now on.
            SetInstance(made);
        }
        return made;
    }

    private static WarningPanel? MadeCopy(bool last)
    {
        var canvas = ServiceContainer.canvas;
        if (canvas.ChildCount == 0) return null;
        return canvas.GetChild(last ? canvas.ChildCount - 1 : 0).Object.GetComponent<WarningPanel>();
    }

    public static WarningPanel Show(string message, bool layer_above_fade, bool isOrderedView = true)
        => Show(layer_above_fade, isOrderedView).SetMessage(message);

    /// <summary>The no-connection panel: a blinking picture.</summary>
    public static WarningPanel ShowNoConnection(bool layer_above_fade = true, bool isOrderedView = true)
        => Show(layer_above_fade, isOrderedView).SetImage(Assets.Load<Sprite>(noInternetSprite), isBlinking: true);

    /// <summary>The "try again later" panel; while any panel is current, that one is returned unchanged.</summary>
    public static WarningPanel ShowWarningTryLater(bool layer_above_fade = true, bool isOrderedView = true)
    {
        var current = Instance;
        if (current != null) return current;
        return Show(IsRussian() ? tryLaterRu : tryLaterEn, layer_above_fade, isOrderedView);
    }

    /// <summary>The update panel, above the fade screen; its accept opens the store page on Android.</summary>
    public static WarningPanel ShowUpdateApplication()
    {
        bool ru = IsRussian();
        var p = Show(layer_above_fade: true);
        p.SetMessage(ru ? updateMessageRu : updateMessageEn).SetTitle(ru ? updateTitleRu : updateTitleEn);
        return p.OnAccept(p.UpdateAnswer, close_on_accept: false);
    }

    /// <summary>The please-wait panel: an endless progress indicator; a tap on the background closes it.</summary>
    public static WarningPanel ShowPleaseWait(bool layer_above_fade = true, bool externalLink = true)
        => Show(layer_above_fade, externalLink)
            .SetMessage(PleaseWaitText(Languages.GetLanguage()))
            .SetEndlessProgress(with_rotation: true)
            .OnFadeClick(null, close_on_click: true);

    /// <summary>Closes the current panel, if any.</summary>
    public static void Hide() => Instance?.HideMessage();

    public static string PleaseWaitText(Languages.Language lang) => lang switch
    {
        Languages.Language.Arabic => "ارجوك انتظر",
        Languages.Language.Chinese => "请耐心等待",
        Languages.Language.French => "S'il vous plaît, attendez",
        Languages.Language.German => "Warten Sie mal",
        Languages.Language.Italian => "Attendere prego",
        Languages.Language.Polish => "Proszę czekać",
        Languages.Language.Portuguese => "Por favor aguarde",
        Languages.Language.Russian => "Пожалуйста, подождите",
        Languages.Language.Spanish => "Por favor espera",
        _ => "Please wait",
    };

    private static bool IsRussian() => Languages.GetLanguage() == Languages.Language.Russian;

    private void UpdateAnswer()
    {
        if (Application.Platform == RuntimePlatform.Android) ConstSettings.OpenStoreLink(ConstSettings.GetApplicationMarketURL());
        else HideMessage();
    }

    // ---------------- setters ----------------

    public WarningPanel SetTitle(string message) => ShowLabel(tigle_text, message);

    public WarningPanel SetMessage(string message) => ShowLabel(warning_text, message);

    private WarningPanel ShowLabel(Text? label, string message)
    {
        if (is_empty_template || !label.IsAlive()) return this;
        label!.Object.SetActive(true);
        label.Value = message ?? "";
        return this;
    }

    /// <summary>Shows the picture; a tap on it runs the accept button's listeners.</summary>
    public WarningPanel SetImage(Sprite? sprite, bool isBlinking = false)
    {
        if (is_empty_template || !image.IsAlive()) return this;
        image!.Object.SetActive(true);
        image.Sprite = sprite;
        if (!imageForwarded)
        {
            imageForwarded = true;
            var forwarder = image.GetComponent<PointerClickHandler>() ?? image.Object.AddComponent<PointerClickHandler>();
            forwarder.OnClick(_ => { if (accept_button.IsAlive()) accept_button!.OnClick.Invoke(); });
        }
        if (isBlinking) SetEndlessImageBlinking();
        return this;
    }

    /// <summary>The picture fades between its alpha and 0.25 (or 1) and back, once a second of real time, for good.</summary>
    public WarningPanel SetEndlessImageBlinking()
    {
        if (is_empty_template || !image.IsAlive() || !Object.ActiveInHierarchy) return this;
        var picture = image!;
        float from = picture.Color.A;
        float to = from == 1f ? 0.25f : 1f;
        StartCoroutine(new DoSmoothInstruction(from, to, 1f, a =>
            {
                if (picture.IsAlive()) picture.Color = picture.Color.WithAlpha(a);
            })
            .SetUnscaleTime(true)
            .SetLoop(-1, likeYoyo: true));
        return this;
    }

    /// <summary>Shows the check box with a caption (an empty caption hides it), starting at <paramref name="def_value"/>.</summary>
    public WarningPanel SetToggle(string? toggle_message, Action<bool>? on_toggle = null, bool def_value = true)
    {
        if (is_empty_template || !toggle.IsAlive()) return this;
        if (string.IsNullOrEmpty(toggle_message))
        {
            toggle!.Object.SetActive(false);
            return this;
        }
        toggle!.Object.SetActive(true);
        if (toggle_text.IsAlive()) toggle_text!.Value = toggle_message;
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.IsOn = def_value;
        if (on_toggle != null) toggle.OnValueChanged.AddListener(on_toggle);
        return this;
    }

    public bool TryGetToggleValue(out bool value)
    {
        value = false;
        if (is_empty_template || !toggle.IsAlive()) return false;
        value = toggle!.IsOn;
        return true;
    }

    /// <summary>Shows the accept button with a listener; with <paramref name="close_on_accept"/> it also closes the panel (once).</summary>
    public WarningPanel OnAccept(Action? on_accept, bool close_on_accept = true) => SetButton(accept_button, on_accept, close_on_accept);

    /// <summary>Shows the cancel button with a listener; with <paramref name="cloase_on_cancel"/> it also closes the panel (once).</summary>
    public WarningPanel OnCancel(Action? on_cancel, bool cloase_on_cancel = true) => SetButton(cancel_button, on_cancel, cloase_on_cancel);

    private WarningPanel SetButton(Button? button, Action? listener, bool close)
    {
        if (is_empty_template || !button.IsAlive()) return this;
        button!.Object.SetActive(true);
        if (listener != null) button.OnClick.AddListener(listener);
        if (close)
        {
            Action hide = HideMessage;
            button.OnClick.RemoveListener(hide);
            button.OnClick.AddListener(hide);
        }
        return this;
    }

    /// <summary>The background tap: <paramref name="on_fade_click"/>, then closing when asked; works on any panel.</summary>
    public WarningPanel OnFadeClick(Action? on_fade_click, bool close_on_click)
    {
        Action hide = HideMessage;
        click_on_fade -= hide;
        click_on_fade += on_fade_click;
        if (close_on_click) click_on_fade += hide;
        return this;
    }

    /// <summary>Shows the indicator with its endless bouncing fill, spinning when <paramref name="with_rotation"/>.</summary>
    public WarningPanel SetEndlessProgress(bool with_rotation = true)
    {
        if (is_empty_template || endless_process_enabled || !process_indicator.IsAlive()) return this;
        var indicator = process_indicator!;
        indicator.Object.SetActive(true);
        if (with_rotation && indicator.GetComponent<EndlessRotation>() == null) indicator.Object.AddComponent<EndlessRotation>();
        if (Object.ActiveInHierarchy) StartCoroutine(new EndlessIndicatorAction(indicator));
        endless_process_enabled = true;
        return this;
    }

    /// <summary>Shows a fixed progress (0 to 1), ending the endless one and every other routine of the panel.</summary>
    public void SetProgress(float percent)
    {
        if (is_empty_template) return;
        try
        {
            if (!process_indicator.IsAlive()) throw new InvalidOperationException("the panel has no progress indicator");
            StopEndlessProgress();
            process_indicator!.Object.SetActive(true);
            process_indicator.FillAmount = percent;
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Warning Panel progress");
        }
    }

    public void HideProgressIndicator()
    {
        if (is_empty_template || !process_indicator.IsAlive()) return;
        StopEndlessProgress();
        process_indicator!.Object.SetActive(false);
    }

    private void StopEndlessProgress()
    {
        if (!endless_process_enabled) return;
        var spin = process_indicator.IsAlive() ? process_indicator!.GetComponent<EndlessRotation>() : null;
        if (spin != null) SceneObject.Destroy(spin);
        if (Object.ActiveInHierarchy) StopAllCoroutines();
        endless_process_enabled = false;
    }

    // ---------------- closing ----------------

    /// <summary>Closes the panel after <paramref name="delay"/> seconds of real time.</summary>
    public WarningPanel HideMessage(float delay)
    {
        close_delay = delay;
        return this;
    }

    /// <summary>
    /// Closes the panel once: the hide animation, then after half a second of real time, whatever the scenes do, the
    /// panel leaves the overlay order and its object goes.
    /// </summary>
    public void HideMessage()
    {
        if (disposed) return;
        disposed = true;
        if (is_empty_template)
        {
            OrderedViewsManager.RemoveView(this);
            SceneObject.Destroy(this);
        }
        else
        {
            Trigger(hideTrigger);
            var self = this;
            DelayedCallHandler.Invoke(this, () =>
            {
                OrderedViewsManager.RemoveView(self);
                if (self.IsAlive()) SceneObject.Destroy(self.Object);
            }, destroyDelay, realtime: true, undestroyable: true);
        }
        if (ReferenceEquals(Instance, this)) SetInstance(null);
    }

    public void Update()
    {
        if (close_delay <= noCloseDelay) return;
        if (close_delay < 0) HideMessage();
        close_delay -= Time.UnscaledDeltaTime;
    }

    // ---------------- taps and overlay visibility ----------------

    /// <summary>A tap that lands on the panel's own background (not its frame or widgets) runs <see cref="click_on_fade"/>.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0) return;
        if (!ReferenceEquals(e.PressHit.Object, Object)) return;
        click_on_fade?.Invoke();
    }

    /// <summary>
    /// Shown or hidden by the overlay order. A panel shown again becomes the current one, replays its show
    /// animation and restarts its endless progress, which deactivation stopped. A panel that is closing only hides:
    /// it never becomes current again.
    /// </summary>
    public void OnVisibilityChanged(bool visible)
    {
        if (!this.IsAlive()) return;
        if (is_empty_template) return;
        bool wasActive = Object.ActiveSelf;
        if (disposed && visible) return;
        Object.SetActive(visible);
        if (!visible) return;
        SetInstance(this);
        if (wasActive) return;
        Trigger(showTrigger);
        if (endless_process_enabled && process_indicator.IsAlive()) StartCoroutine(new EndlessIndicatorAction(process_indicator!));
    }

    private void Trigger(string name)
    {
        if (animator.IsAlive()) animator!.SetTrigger(name);
    }

    /// <summary>
    /// The endless progress: the indicator's fill bounces between 0 and 1 on real time (up for one second, down for
    /// the next), and the indicator is mirrored at each end. It never ends by itself.
    /// </summary>
    public sealed class EndlessIndicatorAction : IEnumerator
    {
        public readonly Image fillImage;

        public EndlessIndicatorAction(Image fillImage) => this.fillImage = fillImage;

        public object? Current => null;

        public bool MoveNext()
        {
            if (!fillImage.IsAlive()) return true;
            float v = MathX.PingPong((float)Time.Realtime, 1f);
            fillImage.FillAmount = v;
            if (v < 0.01f || v > 0.99f)
            {
                var s = fillImage.Transform.LocalScale;
                fillImage.Transform.LocalScale = new System.Numerics.Vector3(-s.X, 1, 1);
            }
            return true;
        }

        public void Reset() { }
    }
}
