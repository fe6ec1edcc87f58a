/*
 * Pins down the rules of the static advert settings: which ad types are enabled, how the choice is
 * stored and when change events fire. Each test starts a fresh game run first, then sets stored
 * keys or calls AdsInterop, and reads back the properties, the preferences and the events raised.
 * Order matters, because the stored keys count when the enabled set is first read and InitAndGetAd
 * later narrows it.
 */
using Engine;
using Vumo;
using Vumo.ADS;

namespace Game.Tests;

public class AdsInteropTests
{
    private const AdTypeFlags SmallAndInterstitial = AdTypeFlags.Small | AdTypeFlags.Interstitial;

    /// <summary>
    /// Each row gives a label for the failure message, an action that writes the preferences and
    /// the enabled set expected afterwards. The actions are delayed because they must run after the
    /// game run has started.
    /// </summary>
    public static TheoryData<string, Action, AdTypeFlags> StoredKeys => new()
    {
        { "nothing stored", () => { }, AdTypeFlags.Everything },
        // A switch, not a mask: a stored subset still enables every supported type.
        { "typesadsavailable 1", () => Prefs.SetInt(AdsInterop.enabledAdTypesInPrefs, 1), AdTypeFlags.Everything },
        { "typesadsavailable 0", () => Prefs.SetInt(AdsInterop.enabledAdTypesInPrefs, 0), AdTypeFlags.None },
        { "typesadsavailable unreadable", () => Prefs.SetString(AdsInterop.enabledAdTypesInPrefs, "x"), AdTypeFlags.Everything },
        { "AdmobDisabled 1", () => Prefs.SetInt(AdsInterop.deprecatedAdStateInPrefs, 1), AdTypeFlags.None },
        { "typesadsavailable wins over AdmobDisabled", () =>
            {
                // 5 is non-zero and so means "on"; the older key alone would have given None.
                Prefs.SetInt(AdsInterop.enabledAdTypesInPrefs, 5);
                Prefs.SetInt(AdsInterop.deprecatedAdStateInPrefs, 1);
            }, AdTypeFlags.Everything },
    };

    [Theory]
    [MemberData(nameof(StoredKeys))]
    public void The_enabled_types_at_first_use_follow_the_stored_keys(string name, Action store, AdTypeFlags expected)
    {
        using var host = GameRun.Start(configure: s => s.platform = "Android");
        // Must come before the first read of enabledAds, which is when the stored keys are taken
        // in.
        store();
        Assert.True(expected == AdsInterop.enabledAds, name + ": " + AdsInterop.enabledAds);
        Assert.Equal(AdTypeFlags.Everything, AdsInterop.supportedAds);
        Assert.Equal(expected != AdTypeFlags.None, AdsInterop.AllowAdditionalAd);
    }

    [Fact]
    public void The_advertising_layer_formats_become_the_enabled_set_and_are_stored_once()
    {
        using var host = GameRun.Start();
        var raised = new List<AdTypeFlags>();
        AdsInterop.OnEnabledAdsChanged += raised.Add;

        var result = AdsInterop.InitAndGetAd(SmallAndInterstitial, AdTypeFlags.None);

        // The return value is still the full set, although enabledAds has narrowed to the two
        // given types.
        Assert.Equal(AdTypeFlags.Everything, result);
        Assert.Equal(SmallAndInterstitial, AdsInterop.enabledAds);
        // Small is 1 and Interstitial 2, so the stored number is 3.
        Assert.Equal(3, Prefs.GetInt(AdsInterop.enabledAdTypesInPrefs, -1));
        Assert.False(Prefs.HasKey(AdsInterop.deprecatedAdStateInPrefs));
        Assert.Equal(new[] { SmallAndInterstitial }, raised);
        Assert.Equal(AdTypeFlags.None, AdsInterop.minimumAds);
        host.Step();
        // The save is put off to the next frame, and this one step must carry out just one.
        Assert.Equal(1, NextFrameCall.SavesDone);
    }

    [Fact]
    public void Writing_the_enabled_set_keeps_only_supported_types_and_ignores_the_current_value()
    {
        using var host = GameRun.Start();
        Prefs.SetInt(AdsInterop.deprecatedAdStateInPrefs, 0);
        AdsInterop.InitAndGetAd(SmallAndInterstitial, AdTypeFlags.None);
        var raised = new List<AdTypeFlags>();
        AdsInterop.OnEnabledAdsChanged += raised.Add;

        // Cut down to the supported Small and Interstitial, this equals the current value, so no
        // event is raised.
        AdsInterop.enabledAds = AdTypeFlags.Everything;
        Assert.Empty(raised);

        // The older key is set again so that the next write can be seen to remove it.
        Prefs.SetInt(AdsInterop.deprecatedAdStateInPrefs, 1);
        // Rewarded is not among the types given to InitAndGetAd, so only Small remains, stored as
        // 1.
        AdsInterop.enabledAds = AdTypeFlags.Small | AdTypeFlags.Rewarded;
        Assert.Equal(new[] { AdTypeFlags.Small }, raised);
        Assert.Equal(1, Prefs.GetInt(AdsInterop.enabledAdTypesInPrefs, -1));
        Assert.False(Prefs.HasKey(AdsInterop.deprecatedAdStateInPrefs));
    }

    [Fact]
    public void The_full_screen_flag_raises_on_every_write_and_the_mute_flag_only_on_a_change()
    {
        using var host = GameRun.Start();
        var fullscreen = new List<bool>();
        var mute = new List<bool>();
        AdsInterop.OnFullscreenAdVisibilityChanged += fullscreen.Add;
        AdsInterop.OnMuteSoundsChanged += mute.Add;

        // Writing the same value twice raises two events here, while the second write to
        // muteSounds below raises none.
        AdsInterop.isFullscreenAdVisible = false;
        AdsInterop.isFullscreenAdVisible = false;
        AdsInterop.muteSounds = true;
        AdsInterop.muteSounds = true;

        Assert.Equal(new[] { false, false }, fullscreen);
        Assert.Equal(new[] { true }, mute);
    }

    [Theory]
    [InlineData("Desktop", false, false)]
    [InlineData("Desktop", true, true)]
    [InlineData("Android", false, true)]
    [InlineData("iOS", false, true)]
    public void Adverts_may_show_only_on_a_mobile_platform_or_in_the_authoring_tool(string platform, bool editor, bool allowed)
    {
        using var host = GameRun.Start(configure: s => { s.platform = platform; s.editor_like = editor; });
        // The types are enabled in all rows, so only the platform and the editor flag decide the
        // result.
        Assert.Equal(AdTypeFlags.Everything, AdsInterop.enabledAds);
        Assert.Equal(allowed, AdsInterop.AllowAdditionalAd);
    }
}
