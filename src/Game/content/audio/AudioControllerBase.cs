using System.Collections;
using System.Globalization;
using Engine;
using Vumo.ADS;
using Vumo.SceneManagement;

namespace Vumo.Audio;

/// <summary>
/// The sound system's static controller. On first use it restores the master volume, makes one group per
/// configured <see cref="AudioGroupSettings"/> and hooks the scene loader: while a transition covers the screen it
/// stops every group that is not music-like and refuses new sounds, so music carries on across scene changes
/// while effects and voices end with their scene.
/// </summary>
public abstract class AudioControllerBase
{
    private const string main_volume_settings_pref = "VumoMainVolume";
    /// <summary>The prefix of a pause token in a queue of sound names: "||0.5" waits half a second.</summary>
    public const string PAUSE = "||";

    /// <summary>Below this master volume adverts play muted too.</summary>
    private const float adsMuteVolume = 0.01f;

    private sealed class State
    {
        public bool ready;
        public AudioStreamContainer[] groups = Array.Empty<AudioStreamContainer>();
        public bool valid_play;
    }

    private static State S
    {
        get
        {
            var s = RunState<State>.Current;
            if (!s.ready) SetUp(s);
            return s;
        }
    }

    protected AudioControllerBase()
    {
    }

    /// <summary>One group per entry of the settings' <c>audio_groups</c>, at the same index.</summary>
    protected static AudioStreamContainer[] groups => S.groups;

    private static void SetUp(State s)
    {
        // Marked first: making the groups reads the settings, and nothing in there may set up a second time.
        s.ready = true;
        s.valid_play = true;
        // A stored volume that is not a number or lies outside 0–1 (a damaged or hand-edited file) reads as full.
        float master = Prefs.GetFloat(main_volume_settings_pref, 1f, 0f, 1f);
        AudioListener.Volume = master;
        AudioListener.Paused = false;
        AdsInterop.muteSounds = master < adsMuteVolume;
        var settings = VumoSettings.settings.audio_groups ?? Array.Empty<AudioGroupSettings>();
        var made = new AudioStreamContainer[settings.Length];
        for (int i = 0; i < settings.Length; i++)
            made[i] = new AudioStreamContainer(settings[i], AudioGroupSettings.GetDefaultNameGroup(i));
        s.groups = made;
        SceneLoaderBase.OnScreenObscured += OnSceneTransitionStart;
        SceneLoaderBase.OnLoadProgressChange += OnSceneLoadProgressChange;
    }

    /// <summary>Sets the controller up now rather than at its first use.</summary>
    internal static void EnsureReady() => _ = S;

    // ---------------- requests ----------------

    /// <summary>A request for the clips; a missing array or first clip gives a request that plays nothing.</summary>
    public static AudioHandler Play(params AudioClip?[]? clip)
    {
        _ = S;
        if (clip == null || clip.Length == 0)
        {
            VumoDebug.Audio.Error("ArgumentNull - AudioClips can not be empty!");
            return new AudioHandler();
        }
        if (clip[0] is not { IsAlive: true })
        {
            VumoDebug.Audio.Error("You're trying to play a NULL AudioClip! Check it.");
            return new AudioHandler();
        }
        return new AudioHandler(clip);
    }

    /// <summary>
    /// A request for a sound name, or for a queue of names and pause tokens ("||" and seconds). A single item is
    /// always a name.
    /// </summary>
    public static AudioHandler Play(params string?[]? sound)
    {
        _ = S;
        if (sound == null || sound.Length == 0)
        {
            VumoDebug.Audio.Error("ArgumentNull - Audio clip names can not be empty!");
            return new AudioHandler();
        }
        if (sound.Length == 1)
        {
            var found = GetSound(sound[0] ?? "");
            return found != null ? new AudioHandler(new AudioClip?[] { found }) : new AudioHandler();
        }
        var clips = new List<AudioClip?>();
        var intervals = new List<float>();
        float pending = 0f;
        foreach (var item in sound)
        {
            if (item != null && item.StartsWith(PAUSE, StringComparison.Ordinal))
            {
                if (TryParsePause(item.Substring(PAUSE.Length), out float seconds)) pending += seconds;
                continue;
            }
            var clip = GetSound(item ?? "");
            if (clip == null) continue;
            clips.Add(clip);
            intervals.Add(pending);
            pending = 0f;
        }
        if (clips.Count == 0)
        {
            VumoDebug.Audio.Error("No sound was found for a queue! Sound Names: " + Utils.ConvertToString(sound));
            return new AudioHandler();
        }
        // A pause after the last clip delays the sequence's end.
        if (pending > 0f) intervals.Add(pending);
        return new AudioHandler(clips.ToArray()).Intervals(intervals.ToArray());
    }

    /// <summary>Pause tokens take a decimal point or a decimal comma, whatever the player's language.</summary>
    private static bool TryParsePause(string text, out float seconds)
    {
        var normalised = text.Trim().Replace(',', '.');
        if (float.TryParse(normalised, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds))
            return true;
        seconds = 0f;
        return false;
    }

    public static AudioHandler PlayRandom(params string?[] sound) => Play(new[] { sound[Rng.Range(0, sound.Length)] });

    public static AudioHandler PlayRandom(params AudioClip?[] clip) => Play(new[] { clip[Rng.Range(0, clip.Length)] });

    /// <summary>
    /// Music on group 2 without duplicates: the music already playing keeps playing and its handle comes back;
    /// a different one stops it through the group's solo rule.
    /// </summary>
    public static PlayingSound PlayMusic(string name, float volume = 1f, bool loop = true)
        => Play(name).Group(AudioGroupSettings.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    public static PlayingSound PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true)
        => Play(clip).Group(AudioGroupSettings.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    /// <summary>A voice line on group 1 without duplicates.</summary>
    public static PlayingSound PlayVoice(string snd_name, float volume_override = 1f, bool loop = false)
        => Play(snd_name).Group(AudioGroupSettings.VOICE).Volume(volume_override).AllowDuplicate(false).Loop(loop).Start();

    // ---------------- master volume and pause ----------------

    /// <summary>The master volume; stored, it also decides whether adverts play muted.</summary>
    public static void SetVolume(float volume, bool save_prefs = false)
    {
        _ = S;
        AudioListener.Volume = volume;
        if (!save_prefs) return;
        Prefs.SetFloat(main_volume_settings_pref, volume);
        AdsInterop.muteSounds = volume < adsMuteVolume;
    }

    public static float GetVolume()
    {
        _ = S;
        return AudioListener.Volume;
    }

    /// <summary>Master volume 0 or 1: unmuting restores full volume, not an earlier level.</summary>
    public static void Mute(bool main_mute, bool save_prefs = false) => SetVolume(main_mute ? 0f : 1f, save_prefs);

    public static bool IsMuted() => GetVolume() == 0f;

    public static void Pause(bool param)
    {
        _ = S;
        AudioListener.Paused = param;
    }

    public static bool IsPaused()
    {
        _ = S;
        return AudioListener.Paused;
    }

    // ---------------- groups ----------------

    public static void SetSoundsVolume(float volume, bool save_prefs = false)
    {
        foreach (var g in GetGroups(false)) g.SetVolume(volume, save_prefs);
    }

    public static void SetMusicVolume(float volume, bool save_prefs = false)
    {
        foreach (var g in GetGroups(true)) g.SetVolume(volume, save_prefs);
    }

    public static void MuteAllStreams(bool mute, bool save_prefs = false)
    {
        foreach (var g in groups) g.Mute(mute, save_prefs);
    }

    public static void EnableSounds(bool enable, bool save_prefs = false) => MuteAllStreams(!enable, save_prefs);

    public static int StopSound(string snd_name) => StopSound(snd_name, 0f);

    /// <summary>Stops the sounds of that name in every group; gives how many stopped.</summary>
    public static int StopSound(string snd_name, float fade_duration)
    {
        int count = 0;
        foreach (var g in groups) count += g.StopSound(snd_name, fade_duration);
        return count;
    }

    public static void Release(bool leave_music = false)
    {
        if (leave_music)
        {
            ReleaseLeaveMusic();
            return;
        }
        foreach (var g in groups) g.StopSounds(0f);
    }

    public static void ReleaseLeaveMusic()
    {
        foreach (var g in GetGroups(false)) g.StopSounds(0f);
    }

    /// <summary>Switches the automatic release at the moment a transition covers the screen off or on.</summary>
    public static void ReleaseOnChangeScene(bool enabled)
    {
        _ = S;
        SceneLoaderBase.OnScreenObscured -= OnSceneTransitionStart;
        if (enabled) SceneLoaderBase.OnScreenObscured += OnSceneTransitionStart;
    }

    /// <summary>The group at that index, or none (logged) when there is no such group.</summary>
    public static AudioStreamContainer? GetGroup(int index)
    {
        try
        {
            return groups[index];
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Audio Groups are not initialized!");
            return null;
        }
    }

    public static AudioStreamContainer[] GetGroups() => groups;

    /// <summary>The groups whose music-likeness equals <paramref name="music_like"/>, in index order.</summary>
    public static FilterGroups GetGroups(bool music_like)
    {
        _ = S;
        return new FilterGroups(music_like);
    }

    public static AudioClip? GetSound(string snd_name) => LocalizationManager.GetSound(snd_name);

    /// <summary>The master volume is up and at least one group is not muted.</summary>
    public static bool IsEnabledSounds()
    {
        if (GetVolume() == 0f) return false;
        foreach (var g in groups)
            if (!g.IsMuted()) return true;
        return false;
    }

    public static bool IsSoundPlaying(string snd_name, bool searchInWholeSequence = false)
    {
        foreach (var g in groups)
            if (g.IsSoundPlaying(snd_name, searchInWholeSequence)) return true;
        return false;
    }

    /// <summary>
    /// Whether a new sound may start: not from the moment a transition covers the screen until its load passes
    /// half or the transition ends.
    /// </summary>
    internal static bool IsValidPlay()
    {
        var s = S;
        if (!s.valid_play && !SceneLoaderBase.IsLoadingLevel()) s.valid_play = true;
        return s.valid_play;
    }

    // ---------------- scene transitions ----------------

    private static void OnSceneTransitionStart()
    {
        ReleaseLeaveMusic();
        S.valid_play = false;
    }

    private static void OnSceneLoadProgressChange(float percent) => S.valid_play = percent > 0.5f;

    /// <summary>The developer menu's "Enable Music" toggle: on while the music group is not muted; not stored.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, priority = 0)]
    private static void AddMuteMusicToHiddenMenu(Transform panel)
    {
        CanvasConstructor.AddToggle(panel, "Enable Music", MusicEnabledForMenu(), (_, on) => SetMusicFromMenu(on));
    }

    internal static bool MusicEnabledForMenu() => GetGroup(AudioGroupSettings.MUSIC) is { } music && !music.IsMuted();

    internal static void SetMusicFromMenu(bool enabled) => GetGroup(AudioGroupSettings.MUSIC)?.Mute(!enabled);

    /// <summary>
    /// The groups of one kind, enumerated without allocation; it is its own enumerator, and asking for an
    /// enumerator gives a fresh copy.
    /// </summary>
    public struct FilterGroups : IEnumerable<AudioStreamContainer>, IEnumerator<AudioStreamContainer>
    {
        public int index;
        public bool filter_music;
        private AudioStreamContainer? current;

        public FilterGroups(bool filter_music)
        {
            index = 0;
            this.filter_music = filter_music;
            current = null;
        }

        public readonly AudioStreamContainer Current => current!;

        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            var all = RunState<State>.Current.groups;
            while (index < all.Length)
            {
                var g = all[index++];
                if (g != null && g.IsMusicLike() == filter_music)
                {
                    current = g;
                    return true;
                }
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            index = 0;
            current = null;
        }

        public readonly FilterGroups GetEnumerator() => this;

        readonly IEnumerator<AudioStreamContainer> IEnumerable<AudioStreamContainer>.GetEnumerator() => this;

        readonly IEnumerator IEnumerable.GetEnumerator() => this;

        public readonly void Dispose()
        {
        }
    }
}
