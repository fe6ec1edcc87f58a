using Engine;
using Vumo.Audio;

namespace Vumo;

/// <summary>
/// The settings asset "ProjectSettings". Field names and defaults are those the asset is authored with; a field the
/// asset leaves out keeps its default.
/// </summary>
public class VumoSettingsData
{
    // The maker's policy pages; the addresses here are placeholders for the shipped asset to replace.
    public string android_policy_url = "https://policy.vumo.example/android/privacy";
    public string ios_policy_url = "https://policy.vumo.example/ios/privacy";
    public string android_terms_url = "https://policy.vumo.example/android/terms";
    public string ios_terms_url = "https://policy.vumo.example/ios/terms";
    public string click_btn_sound = "Button - Click";
    public bool audio_controller_debug;
    public Languages.Language audio_standard_lang = Languages.Language.Russian;
    public AudioGroupSettings[] audio_groups = DefaultAudioGroups();
    public bool scene_loader_debug;
    /// <summary>Seconds.</summary>
    public float transition_duration = 0.5f;
    public string first_scene_name = "MainMenu";
    /// <summary>
    /// The stores' addresses, without a trailing "/": the Android store (its app pages "/store/apps/details" and the
    /// developer pages), the iOS lookup service ("/" + country + "/lookup") and the iOS store pages ("/us/app/id…",
    /// "/us/developer/id…"). Tests point them at the loopback server.
    /// </summary>
    public string store_android_url = "https://play.google.com";
    public string store_ios_lookup_url = "https://itunes.apple.com";
    public string store_ios_url = "https://apps.apple.com";
    /// <summary>The iOS short link of a house advert: prefix + store id + domain; placeholders until the maker's link host is set.</summary>
    public string store_dynamic_link_prefix = "https://vumo";
    public string store_dynamic_link_domain = ".link.vumo.example";
    /// <summary>The maker's default house advert: name, tagline, developer pages and its two pictures (placeholders).</summary>
    public string maker_developer_name = "Vumo Games";
    public string maker_tagline = "Games for little explorers";
    public string maker_android_developer_page = "https://play.google.com/store/apps/dev?id=0";
    public string maker_ios_developer_page = "https://apps.apple.com/us/developer/id0";
    public string maker_ad_image_url = "https://img.vumo.example/lastpage/image.png";
    public string maker_ad_icon_url = "https://img.vumo.example/lastpage/icon.png";
    public string video_player_scene_name = "VideoPlayer";
    public string splash_video_path = "";
    public TransitionMethod transition_method = TransitionMethod.Tween;
    public Languages.Language[] available_languages = { Languages.Language.English, Languages.Language.Russian };
    public Languages.Language[] localized_local_storage = Array.Empty<Languages.Language>();
    public TextFormat locale_text_format = TextFormat.none;
    public PathInfo localized_text_path = DefaultTextPath();
    public bool asset_bundle_storage_enabled;
    public string global_bundle_storage_path = "";
    /// <summary>All bits set means unset.</summary>
    public uint custom_global_assets_version = uint.MaxValue;
    public PathInfo[] asssetbundle_pathes = Array.Empty<PathInfo>();
    public bool experimental_logic;
    public bool portrait_orientation_only;
    public bool static_awake_initialization = true;
    public KeyCode resized_capture_hotkey = KeyCode.F12;
    public bool locking_capture_aspects;
    /// <summary>
    /// The 4-digit code that opens the hidden developer menu. Empty (the default when the asset leaves it out) keeps
    /// the menu locked; the code is compared, never logged.
    /// </summary>
    public string hidden_menu_code = "";

    /// <summary>
    /// The version of the global assets: 1 when unset, the application's version number when 0, else the field.
    /// </summary>
    public uint global_assets_version => custom_global_assets_version switch
    {
        uint.MaxValue => 1u,
        0u => ConstSettings.GetVersionNumber(),
        _ => custom_global_assets_version,
    };

    /// <summary>The folder of the global assets: empty when unset, else the loaded settings' version in decimal.</summary>
    public string global_assets_version_folder => custom_global_assets_version == uint.MaxValue
        ? ""
        : VumoSettings.settings.global_assets_version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static AudioGroupSettings[] DefaultAudioGroups() => new[]
    {
        new AudioGroupSettings(isMusicLike: false, isSoloGroup: false, volume_multiplier: 0.8f),
        new AudioGroupSettings(isMusicLike: false, isSoloGroup: false, volume_multiplier: 1.0f),
        new AudioGroupSettings(isMusicLike: true, isSoloGroup: true, volume_multiplier: 0.3f),
    };

    private static PathInfo DefaultTextPath() => new("LanguageText/Text", "");

    /// <summary>
    /// Puts the default back wherever the asset wrote an explicit null, so readers never meet a missing value;
    /// returns the names of the fields it repaired.
    /// </summary>
    internal List<string> RepairNulls()
    {
        var fresh = new VumoSettingsData();
        var repaired = new List<string>();
        foreach (var f in typeof(VumoSettingsData).GetFields())
        {
            if (f.FieldType.IsValueType || f.GetValue(this) != null) continue;
            f.SetValue(this, f.GetValue(fresh));
            repaired.Add(f.Name);
        }
        if (localized_text_path.prefix == null || localized_text_path.postfix == null)
        {
            localized_text_path = fresh.localized_text_path;
            repaired.Add(nameof(localized_text_path));
        }
        return repaired;
    }
}
