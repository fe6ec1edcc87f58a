using Engine;
using Vumo.Audio;

namespace Vumo.Timeline;

/// <summary>
/// The sound track of timelines (track type "AudioPlayTrack"): its clips' requests take the track's group and
/// duplicate rule and each clip's clip-in offset and speed. Clip payloads: "AudioPlayClip" { clip: asset path }
/// and "AudioPlayName" { clipName, standard_duration, allow_stretching }, each with an optional volume and loop.
/// </summary>
public class AudioPlayTrack : ITimelineTrackHandler
{
    public const string trackType = "AudioPlayTrack";
    /// <summary>Where older scene data names the track and its clips.</summary>
    public const string obsoletePrefix = "VumoObsolete.";

    public sealed class Settings
    {
        public int group { get; set; }
        public bool allowDuplicate { get; set; } = true;
    }

    public sealed class ClipPayload
    {
        public string? clip { get; set; }
        public string? clipName { get; set; }
        public double standard_duration { get; set; }
        public bool allow_stretching { get; set; }
        public float volume { get; set; } = 1f;
        public bool loop { get; set; }
    }

    /// <summary>Serves every sound track from now on.</summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad)]
    public static void Register()
    {
        TimelinePlayer.RegisterTrackType(trackType, new AudioPlayTrack());
        TimelinePlayer.RegisterTrackType(obsoletePrefix + trackType, new VumoObsolete.AudioPlayTrack());
    }

    public static string ResetName(int group) => "Play " + AudioGroupSettings.GetDefaultNameGroup(group);

    public void OnTrackEnabled(TimelineTrack track, TimelinePlayer player) { }

    public IClipBehaviour? CreateBehaviour(TimelineClip clip, TimelineTrack track, TimelinePlayer player)
    {
        var asset = AssetOf(clip, player);
        if (asset == null) return null;
        var settings = track.SettingsAs(AudioPlayTrackJson.Default.Settings) ?? new Settings();
        RefreshClip(asset, clip, settings);
        return asset.CreatePlayable(player);
    }

    /// <summary>Copies the track's group and duplicate rule and the clip's offset and speed into the request.</summary>
    public static void RefreshClip(AudioPlayAsset asset, TimelineClip clip, Settings settings)
    {
        asset.audio.stream.Group(settings.group).AllowDuplicate(settings.allowDuplicate)
            .StartTime((float)clip.ClipIn).Pitch((float)clip.TimeScale);
        clip.DisplayName = asset.ToString() ?? "";
    }

    private static AudioPlayAsset? AssetOf(TimelineClip clip, TimelinePlayer player)
    {
        var payload = clip.PayloadAs(AudioPlayTrackJson.Default.ClipPayload);
        string type = clip.PayloadType ?? "";
        bool obsolete = type.StartsWith(obsoletePrefix, StringComparison.Ordinal);
        switch (obsolete ? type[obsoletePrefix.Length..] : type)
        {
            case "AudioPlayClip":
            {
                var asset = obsolete ? new VumoObsolete.AudioPlayClip() : new AudioPlayClip();
                asset.volume = payload?.volume ?? 1f;
                asset.loop = payload?.loop ?? false;
                if (payload?.clip is { Length: > 0 } path) asset.clip = EngineContext.Current.Assets.LoadFile<AudioClip>(path);
                return asset;
            }
            case "AudioPlayName":
            {
                var asset = obsolete ? new VumoObsolete.AudioPlayName() : new AudioPlayName();
                asset.clipName = payload?.clipName ?? "";
                asset.standard_duration = payload?.standard_duration ?? 0;
                asset.allow_stretching = payload?.allow_stretching ?? false;
                asset.volume = payload?.volume ?? 1f;
                asset.loop = payload?.loop ?? false;
                return asset;
            }
            default:
                Log.Error("Vumo Audio Track found not supported Clip of " + clip.PayloadType + " with name " + clip + " in Timeline: " + player.Object.Name);
                return null;
        }
    }
}

/// <summary>The generated readers of the sound track's settings and clip payloads: names in any case, fields included.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(AudioPlayTrack.Settings))]
[System.Text.Json.Serialization.JsonSerializable(typeof(AudioPlayTrack.ClipPayload))]
internal sealed partial class AudioPlayTrackJson : System.Text.Json.Serialization.JsonSerializerContext { }
