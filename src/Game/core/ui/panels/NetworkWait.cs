using System.Collections;
using System.Globalization;
using Engine;
using Vumo.SceneManagement;

namespace Vumo
{
    /// <summary>
    /// A wait step for download routines: it ends when the network is usable (a local network, or mobile data unless
    /// Wi-Fi only is asked for) or when the caller stops waiting. A state seen on two steps in a row opens a panel:
    /// the waiting text while offline, the Wi-Fi recommendation with its check box on mobile data.
    /// </summary>
    public class WaitAllowInternet : IEnumerator
    {
        public const byte noReachability = 255;

        public const string waitTextRu = "Ожидание сетевого подключения";
        public const string waitTextEn = "Waiting for network connection";
        public const string wifiMessageRu = "Рекомендуется использовать только сеть WiFi";
        public const string wifiMessageEn = "Recommended to use WiFi only";
        public const string wifiToggleRu = "Использовать WiFi сеть";
        public const string wifiToggleEn = "Using WiFi only";

        private sealed class State
        {
            public bool isUseWiFiOnly;
        }

        private static State S => RunState<State>.Current;

        /// <summary>Mobile data is not enough; lives for the run, not stored.</summary>
        public static bool isUseWiFiOnly
        {
            get => S.isUseWiFiOnly;
            set => S.isUseWiFiOnly = value;
        }

        public readonly Func<bool>? IsStillWaitReachable;
        public readonly Func<bool>? isDisplayDialog;
        public bool dialogVisible { get; private set; }
        /// <summary>The state seen at the previous step; 255 before the first.</summary>
        public int currentReachability { get; private set; } = noReachability;
        public WarningPanel? panel;

        public WaitAllowInternet(Func<bool>? IsStillWaitReachable = null, Func<bool>? isDisplayDialog = null)
        {
            this.IsStillWaitReachable = IsStillWaitReachable;
            this.isDisplayDialog = isDisplayDialog;
        }

        private static bool Russian => Languages.GetLanguage() == Languages.Language.Russian;

        public static string LangTextWaitNetworcConnection => Russian ? waitTextRu : waitTextEn;

        public object? Current => null;

        public bool MoveNext()
        {
            var r = Application.InternetReachability;
            if (r == NetworkReachability.ViaLocalNetwork || (r == NetworkReachability.ViaCarrier && !isUseWiFiOnly))
            {
                ClosePanel();
                return false;
            }
            if (IsStillWaitReachable != null && !IsStillWaitReachable())
            {
                ClosePanel();
                return false;
            }
            if ((int)r != currentReachability)
            {
                currentReachability = (int)r;
                ClosePanel();
                return true;
            }
            if (isDisplayDialog != null && !isDisplayDialog())
            {
                ClosePanel();
                return true;
            }
            if (dialogVisible) return true;

            if (r == NetworkReachability.ViaCarrier)
            {
                var p = WarningPanel.Show(Russian ? wifiMessageRu : wifiMessageEn, layer_above_fade: true);
                p.SetToggle(Russian ? wifiToggleRu : wifiToggleEn, null, def_value: true);
                p.OnAccept(() => isUseWiFiOnly = p.TryGetToggleValue(out bool on) ? on : isUseWiFiOnly);
                p.OnCancel(() => isUseWiFiOnly = false);
                panel = p;
            }
            else
            {
                panel = WarningPanel.Show(LangTextWaitNetworcConnection, layer_above_fade: true).SetEndlessProgress(with_rotation: true);
            }
            dialogVisible = true;
            return true;
        }

        private void ClosePanel()
        {
            if (!dialogVisible) return;
            if (panel.IsAlive()) panel!.HideMessage();
            panel = null;
            dialogVisible = false;
        }

        public void Reset() { }
    }

    /// <summary>Shortcuts to the network wait.</summary>
    public static class NetworkReachabilityHandler
    {
        public static bool isUseWiFiOnly
        {
            get => WaitAllowInternet.isUseWiFiOnly;
            set => WaitAllowInternet.isUseWiFiOnly = value;
        }

        public static string LangTextWaitNetworcConnection => WaitAllowInternet.LangTextWaitNetworcConnection;

        public static WaitAllowInternet WaitAllowLoading() => new();

        public static WaitAllowInternet WaitAllowLoading(Func<bool>? IsStillWaitReachable, Func<bool>? isDisplayDialog)
            => new(IsStillWaitReachable, isDisplayDialog);
    }

    /// <summary>
    /// Answers the back key (Escape on the desktop) with a "Do you want to quit ?" panel: accept quits, cancel or a
    /// tap on the background closes it, a second press closes it too.
    /// </summary>
    public class QuitMenu : Behaviour
    {
        public string localizationKey = "quit_dialogue";
        public string defaultMessage = "Do you want to quit ?";
        public WarningPanel? panel;

        protected override void OnEnable() => KeyListener.AddKey(KeyCode.Escape, OnKey);

        protected override void OnDisable() => KeyListener.OnKeyPressed -= OnKey;

        private void OnKey(KeyCode key)
        {
            if (key == KeyCode.Escape) ShowQuitDialogue();
        }

        public void ShowQuitDialogue()
        {
            // The panel object stays for its closing animation; a press meanwhile does nothing.
            if (panel.IsAlive())
            {
                panel!.HideMessage();
                return;
            }
            var p = WarningPanel.Show(LocalizationManager.GetString(localizationKey, defaultMessage), layer_above_fade: false);
            p.OnAccept(Application.Quit, close_on_accept: false);
            p.OnCancel(null);
            p.OnFadeClick(null, close_on_click: true);
            panel = p;
        }

        public void HideDialogue()
        {
            if (panel.IsAlive()) panel!.HideMessage();
            panel = null;
        }
    }
}

namespace Vumo.Linker
{
    /// <summary>Alias of <see cref="Vumo.QuitMenu"/> for scene data; behaves exactly as the base.</summary>
    public class QuitMenu : Vumo.QuitMenu
    {
        public LinkerWarning lm;
    }
}

namespace Vumo.Utility
{
    /// <summary>Shows its plug object while there is no internet, checking once a second of game time.</summary>
    public class NoInternetPlug : Behaviour, IPointerDown
    {
        public SceneObject? plug;
        public bool forAssetBundlesOnly;
        public Coroutine? action;

        protected override void OnEnable()
        {
            if (forAssetBundlesOnly && !VumoSettings.settings.asset_bundle_storage_enabled) return;
            Refresh();
            action = DelayedCallHandler.InvokeRepeating(this, Refresh, 1f);
        }

        protected override void OnDisable()
        {
            DelayedCallHandler.StopDelayedCall(action);
            action = null;
        }

        public void Refresh()
        {
            if (plug.IsAlive()) plug!.SetActive(Application.InternetReachability == NetworkReachability.NotReachable);
        }

        public void OnPointerDown(PointerEventData e)
        {
            if (action == null || Application.InternetReachability != NetworkReachability.NotReachable) return;
            var events = EventSystem.Current;
            if (events != null) events.SetSelected(Object);
        }
    }
}

namespace Vumo.SceneManagement
{
    /// <summary>Base of the scene-load progress displays: they follow the load progress while enabled.</summary>
    public abstract class LoadingProgressDisplay : Behaviour
    {
        protected override void OnEnable()
        {
            Clear();
            SceneLoaderBase.OnLoadProgressChange += OnProgress;
        }

        protected override void OnDisable() => SceneLoaderBase.OnLoadProgressChange -= OnProgress;

        protected abstract void Clear();

        protected abstract void OnProgress(float progress);
    }

    /// <summary>A partly filled image (the spinner's ring) filled as far as the load has come.</summary>
    public class LoadingIndicator : LoadingProgressDisplay
    {
        public Image? indicator;

        protected override void Awake() => indicator ??= GetComponent<Image>();

        protected override void Clear()
        {
            if (indicator != null) indicator.FillAmount = 0;
        }

        protected override void OnProgress(float progress)
        {
            if (indicator != null) indicator.FillAmount = progress;
        }
    }

    /// <summary>The load progress as a percentage with one decimal, in the device culture's format.</summary>
    public class LoadingPercent : LoadingProgressDisplay
    {
        public Text? percent_field;

        protected override void Awake() => percent_field ??= GetComponent<Text>();

        protected override void Clear()
        {
            if (percent_field != null) percent_field.Value = "";
        }

        protected override void OnProgress(float progress)
        {
            if (percent_field != null) percent_field.Value = progress.ToString("P1", Application.SystemCulture);
        }
    }

    /// <summary>A bar that grows from the left edge as the load goes on.</summary>
    public class LoadingProgressRect : LoadingProgressDisplay
    {
        public UiRect? transform;

        protected override void Awake() => transform ??= GetComponent<UiRect>();

        protected override void Clear()
        {
            if (transform != null) transform.AnchorMax = new System.Numerics.Vector2(0, 1);
        }

        protected override void OnProgress(float progress)
        {
            if (transform != null) transform.AnchorMax = new System.Numerics.Vector2(progress, 1);
        }
    }
}
