using Engine;

namespace Vumo.ADS;

/// <summary>
/// The advert state shared by the core, the sound system and the advertising layer without their depending on each
/// other: which advert types are supported and enabled (the enabled set is stored), whether adverts play muted,
/// and whether a full-screen advert covers the screen, each with its safe event.
/// </summary>
public static class AdsInterop
{
    /// <summary>The older stored switch: a non-zero integer means no adverts. Only read and deleted.</summary>
    public const string deprecatedAdStateInPrefs = "AdmobDisabled";
    /// <summary>The stored enabled types.</summary>
    public const string enabledAdTypesInPrefs = "typesadsavailable";

    private sealed class State
    {
        public SafeEvent<Action<AdTypeFlags>>? enabledAdsChange;
        public SafeEvent<Action<bool>>? mutedSoundsChange;
        public SafeEvent<Action<bool>>? fullscreenAdVisibilityChanged;
        public AdTypeFlags enabledAdsFlags;
        public bool muteSoundsField;
        public bool fullscreenAdVisibleField;
        public AdTypeFlags supportedAds;

        // First use in a run: every supported type counts as enabled until the advertising layer says otherwise.
        public State() => InitAndGetAd(this, AdTypeFlags.Everything);
    }

    private static State S => RunState<State>.Current;

    /// <summary>
    /// Records the types the advertising layer supports and decides the enabled ones; returns the decision before
    /// it is masked by the supported types.
    /// </summary>
    public static AdTypeFlags InitAndGetAd(AdTypeFlags supportedAds, AdTypeFlags minimumAds) => InitAndGetAd(S, supportedAds);

    private static AdTypeFlags InitAndGetAd(State s, AdTypeFlags supported)
    {
        s.supportedAds = supported;
        AdTypeFlags result;
        if (Prefs.HasKey(enabledAdTypesInPrefs))
        {
            // Read as an on/off switch, not as a mask: stored values written as masks by earlier versions mean
            // "adverts on". A value of another type reads as its default, the supported types.
            result = Prefs.GetInt(enabledAdTypesInPrefs, 1) != 0 ? supported : AdTypeFlags.None;
        }
        else if (Prefs.GetInt(deprecatedAdStateInPrefs, 0) != 0)
        {
            result = AdTypeFlags.None;
        }
        else
        {
            result = s.enabledAdsFlags != AdTypeFlags.None ? s.enabledAdsFlags : supported;
        }
        if (s.enabledAdsFlags != AdTypeFlags.None) SetEnabledAds(s, result);
        else s.enabledAdsFlags = result;
        return result;
    }

    /// <summary>The enabled types. Writing masks by the supported types, stores and raises when it changes.</summary>
    public static AdTypeFlags enabledAds
    {
        get => S.enabledAdsFlags;
        set => SetEnabledAds(S, value);
    }

    private static void SetEnabledAds(State s, AdTypeFlags value)
    {
        value &= s.supportedAds;
        if (value == s.enabledAdsFlags) return;
        Prefs.SetInt(enabledAdTypesInPrefs, (int)value);
        Prefs.DeleteKey(deprecatedAdStateInPrefs);
        NextFrameCall.SavePrefs();
        s.enabledAdsFlags = value;
        s.enabledAdsChange.Invoke(value);
    }

    public static AdTypeFlags supportedAds => S.supportedAds;

    public static AdTypeFlags minimumAds => AdTypeFlags.None;

    /// <summary>Adverts should play muted; a change raises <see cref="OnMuteSoundsChanged"/>.</summary>
    public static bool muteSounds
    {
        get => S.muteSoundsField;
        set
        {
            var s = S;
            if (s.muteSoundsField == value) return;
            s.muteSoundsField = value;
            s.mutedSoundsChange.Invoke(value);
        }
    }

    /// <summary>A full-screen advert covers the screen; every write raises, changed or not.</summary>
    public static bool isFullscreenAdVisible
    {
        get => S.fullscreenAdVisibleField;
        set
        {
            var s = S;
            s.fullscreenAdVisibleField = value;
            s.fullscreenAdVisibilityChanged.Invoke(value);
        }
    }

    /// <summary>Some type is enabled and adverts can play here (a mobile platform, or the authoring tool).</summary>
    public static bool AllowAdditionalAd
        => S.enabledAdsFlags != AdTypeFlags.None && (Utils.isEditor || Application.IsMobile);

    public static event Action<AdTypeFlags> OnEnabledAdsChanged
    {
        add => S.enabledAdsChange += value;
        remove => S.enabledAdsChange -= value;
    }

    public static event Action<bool> OnMuteSoundsChanged
    {
        add => S.mutedSoundsChange += value;
        remove => S.mutedSoundsChange -= value;
    }

    public static event Action<bool> OnFullscreenAdVisibilityChanged
    {
        add => S.fullscreenAdVisibilityChanged += value;
        remove => S.fullscreenAdVisibilityChanged -= value;
    }
}
