using Engine;
using Vumo.Audio;

namespace Vumo.Timeline;

/// <summary>A sound clip on a timeline: its request (without clips until the clip is prepared) and its length.</summary>
public abstract class AudioPlayAsset
{
    public readonly AudioPlayBehaviour audio = new();
    public double total_duration;
    /// <summary>The request's volume; 1 unless the authored data holds another.</summary>
    public float volume = 1f;
    public bool loop;

    public static double CalculateDuration(AudioClip clip) => clip.Frequency > 0 ? (double)clip.Samples / clip.Frequency : 0;

    public static double CalculatePitch(AudioClip clip, double required_duration) => CalculateDuration(clip) / required_duration;

    /// <summary>Fills the request with its sound; false leaves the clip silent.</summary>
    protected abstract bool Resolve();

    /// <summary>The clip's behaviour, or none when it has no sound.</summary>
    public AudioPlayBehaviour? CreatePlayable(TimelinePlayer player)
    {
        audio.stream.volume = volume;
        audio.stream.loop = loop;
        if (!Resolve() || audio.stream.audio_clips is not { Length: > 0 }) return null;
        audio.stream.IgnorePause(player.UpdateMode == TimelineUpdateMode.UnscaledGameTime);
        return audio;
    }
}

/// <summary>What a sound clip does while the timeline plays over it: the sound runs from its start to its stop.</summary>
public class AudioPlayBehaviour : IClipBehaviour
{
    public readonly AudioHandler stream = new();
    public PlayingSound? playing;
    private bool live;

    public void OnPlay()
    {
        // The timeline, not an end monitor, ends the sound.
        stream.DisableManagedStopCall();
        playing = stream.Start();
        playing.allowWarnings = false;
        live = true;
    }

    public void PrepareFrame(float weight, double delta, bool isPlayback)
    {
        if (!isPlayback || !live || playing == null) return;
        if (stream.volume > 0 && playing.IsPlaying()) playing.Volume(weight * stream.volume);
    }

    public void OnPause()
    {
        if (!live) return;
        live = false;
        if (playing != null && playing.IsPlaying()) playing.Stop();
        playing = null;
    }
}

/// <summary>A fixed sound on the timeline.</summary>
public class AudioPlayClip : AudioPlayAsset
{
    public const string displayName = "Audio Clip";
    public AudioClip? clip;

    public void RefreshState()
    {
        if (clip == null)
        {
            audio.stream.audio_clips = null;
            return;
        }
        total_duration = CalculateDuration(clip);
        audio.stream.audio_clips = new AudioClip?[] { clip };
    }

    protected override bool Resolve()
    {
        RefreshState();
        return clip != null;
    }

    public override string ToString() => clip != null ? "Clip: " + clip.Name : displayName;
}

/// <summary>
/// A sound by name in the current language. With stretching on, a recording in another language than the
/// standard one is fitted to the standard recording's length by its pitch, within 15 % either way.
/// </summary>
public class AudioPlayName : AudioPlayAsset
{
    public const string displayName = "Audio In Resources";
    public const float minPitch = 0.85f, maxPitch = 1.15f;

    public string clipName = "";
    public double standard_duration;
    public bool allow_stretching;

    public static AudioClip? GetClip(string clipName) => LocalizationManager.GetSound(clipName);

    protected override bool Resolve()
    {
        audio.stream.audio_clips = null;
        if (string.IsNullOrEmpty(clipName)) return false;
        var clip = GetClip(clipName);
        if (clip == null) return false;
        Fit(clip);
        audio.stream.audio_clips = new AudioClip?[] { clip };
        return true;
    }

    private void Fit(AudioClip clip)
    {
        double length = CalculateDuration(clip);
        if (!allow_stretching)
        {
            total_duration = length;
            return;
        }
        if (LocalizationManager.GetLanguage() != VumoSettings.settings.audio_standard_lang && standard_duration >= 0.1)
        {
            float pitch = Math.Clamp((float)(length / standard_duration), minPitch, maxPitch);
            audio.stream.pitch = pitch;
            total_duration = length / pitch;
            return;
        }
        total_duration = length;
        standard_duration = length / Math.Abs(audio.stream.pitch);
    }

    public override string ToString() => string.IsNullOrEmpty(clipName) ? displayName : "Res: " + clipName;
}

/// <summary>
/// The sound track of timelines (track type "AudioPlayTrack"): its clips' requests take the track's group and
/// duplicate rule and each clip's clip-in offset and speed. Clip payloads: "AudioPlayClip" { clip: asset path }
/// and "AudioPlayName" { clipName, standard_duration, allow_stretching }, each with an optional volume and loop.
/// </summary>
public class AudioPlayTrack : ITimelineTrackHandler
{
    public const string trackType = "AudioPlayTrack";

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
    public static void Register() => TimelinePlayer.RegisterTrackType(trackType, new AudioPlayTrack());

    public static string ResetName(int group) => "Play " + AudioGroupSettings.GetDefaultNameGroup(group);

    public void OnTrackEnabled(TimelineTrack track, TimelinePlayer player) { }

    public IClipBehaviour? CreateBehaviour(TimelineClip clip, TimelineTrack track, TimelinePlayer player)
    {
        var asset = AssetOf(clip, player);
        if (asset == null) return null;
        var settings = track.SettingsAs<Settings>() ?? new Settings();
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
        var payload = clip.PayloadAs<ClipPayload>();
        switch (clip.PayloadType)
        {
            case "AudioPlayClip":
            {
                var asset = new AudioPlayClip { volume = payload?.volume ?? 1f, loop = payload?.loop ?? false };
                if (payload?.clip is { Length: > 0 } path) asset.clip = EngineContext.Current.Assets.LoadFile<AudioClip>(path);
                return asset;
            }
            case "AudioPlayName":
                return new AudioPlayName
                {
                    clipName = payload?.clipName ?? "",
                    standard_duration = payload?.standard_duration ?? 0,
                    allow_stretching = payload?.allow_stretching ?? false,
                    volume = payload?.volume ?? 1f,
                    loop = payload?.loop ?? false,
                };
            default:
                Log.Error("Vumo Audio Track found not supported Clip of " + clip.PayloadType + " with name " + clip + " in Timeline: " + player.Object.Name);
                return null;
        }
    }
}
