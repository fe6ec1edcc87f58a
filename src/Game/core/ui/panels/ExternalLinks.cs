using Engine;

namespace Vumo
{
    /// <summary>
    /// A button that opens the privacy policy page (or, with <see cref="openTermsOfUse"/>, the terms of use) from
    /// the settings asset for the running platform. Without an address for the platform the button is not offered.
    /// </summary>
    public class OpenPolicyURL : PointerClickBase
    {
        public bool openTermsOfUse;

        public string GetURL()
        {
            var s = VumoSettings.settings;
            if (Application.Platform == RuntimePlatform.iOS) return openTermsOfUse ? s.ios_terms_url : s.ios_policy_url;
            return openTermsOfUse ? s.android_terms_url : s.android_policy_url;
        }

        protected override void Start()
        {
            if (string.IsNullOrEmpty(GetURL())) Object.SetActive(false);
        }

        public override void Click(PointerEventData? eventData = null) => Application.OpenUrl(GetURL());
    }

    /// <summary>A button that opens a fixed address, with an optional different one on iOS.</summary>
    public class OpenURL : PointerClickBase
    {
        public const string makerSite = "https://vumo.example/";

        public string URL = makerSite;
        public string overrideForIOS = "";

        public override void Click(PointerEventData? eventData = null)
            => Application.OpenUrl(Application.Platform == RuntimePlatform.iOS && !string.IsNullOrEmpty(overrideForIOS) ? overrideForIOS : URL);
    }

    /// <summary>Something on screen that leads outside the game and steps aside while another overlay covers it.</summary>
    public interface IExternalLinkView
    {
        bool IsStatic { get; }

        void Show(bool param);
    }

    /// <summary>
    /// Joins the overlay ordering while its object is enabled (a static link below every other overlay, any other
    /// above the current top) and raises the scene's events when the link must hide or may show again.
    /// </summary>
    public class ExternalLinkComponent : Behaviour, IOrderedView, IExternalLinkView
    {
        public const int staticOrder = -100;

        public bool is_static;
        public event Action? OnExternalLinkHide;
        public event Action? OnExternalLinkShow;

        public bool IsStatic => is_static;

        protected override void OnEnable() => CreateLink();

        protected override void OnDisable() => DestroyLink();

        public void CreateLink() => OrderedViewsManager.AddView(this, is_static ? staticOrder : 0);

        public void DestroyLink() => OrderedViewsManager.RemoveView(this);

        public void OnVisibilityChanged(bool visible) => Show(visible);

        public void Show(bool param)
        {
            if (param) OnExternalLinkShow?.Invoke();
            else OnExternalLinkHide?.Invoke();
        }
    }

    /// <summary>A registry of outside links that keeps nothing: the overlay ordering does the work.</summary>
    public static class ExternalLinksManager
    {
        public static void AddLink(IExternalLinkView externalLink) { }

        public static void DeleteLink(IExternalLinkView externalLink) { }
    }
}
