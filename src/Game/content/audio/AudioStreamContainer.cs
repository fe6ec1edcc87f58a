using System.Collections;
using System.Text;
using Engine;

namespace Vumo.Audio;

/// <summary>
/// One sound group: a pool of streams whose sources sit on one holder object kept across scene loads, the group's
/// stored volume and mute, the solo rule, the optional time-scale handling and the group events.
/// </summary>
public class AudioStreamContainer
{
    /// <summary>
    /// Lets a listener report sounds it plays itself outside the pool: it raises <paramref name="counter"/>, and the
    /// group adds the reports to its own answer.
    /// </summary>
    public delegate void CounterCallback(string? snd_name, ref int counter);

    private const string settings_volume_pref = "vumogroupvolume";
    private const string settings_muted_pref = "vumogroupmuted";

    /// <summary>Past this many streams the authoring tool warns: something keeps starting sounds that never end.</summary>
    private const int tooManyStreams = 15;
    private const float fadeStepSeconds = 0.2f;

    /// <summary>The group's name; it completes both stored keys and is written in log lines.</summary>
    public readonly string stream_type_name;
    public readonly AudioGroupSettings group_settings;
    internal readonly SceneObject src_parent;
    private readonly List<AudioStream> elements;
    private float volume;
    private bool handle_time_scale;
    private bool mute;
    private bool solo_playing;
    private Coroutine? fadeVolumeAction;
    private CounterCallback? onSoundPlayingRequest;
    private CounterCallback? onStopSound;
    private Action<float>? onGroupVolumeChanged;
    private SafeEvent<Action<bool>>? groupMuted;

    public AudioStreamContainer(AudioGroupSettings group_settings, string name)
    {
        elements = new List<AudioStream>();
        stream_type_name = name ?? "";
        this.group_settings = group_settings;
        solo_playing = group_settings.isSoloGroup;
        // A stored volume that is not a number or lies outside 0–1 (a damaged or hand-edited file) reads as full.
        volume = Prefs.GetFloat(settings_volume_pref + stream_type_name, 1f, 0f, 1f);
        mute = Prefs.GetInt(settings_muted_pref + stream_type_name, 0) == 1;
        src_parent = new SceneObject("[" + stream_type_name + "] AudioSources");
        SceneObject.KeepAcrossLoads(src_parent);
    }

    public event CounterCallback? OnSoundPlayingRequest
    {
        add => onSoundPlayingRequest += value;
        remove => onSoundPlayingRequest -= value;
    }

    public event CounterCallback? OnStopSound
    {
        add => onStopSound += value;
        remove => onStopSound -= value;
    }

    /// <summary>Receives the group's effective volume (volume × multiplier).</summary>
    public event Action<float>? OnGroupVolumeChanged
    {
        add => onGroupVolumeChanged += value;
        remove => onGroupVolumeChanged -= value;
    }

    public event Action<bool>? OnGroupMuted
    {
        add => groupMuted += value;
        remove => groupMuted -= value;
    }

    public bool IsMusicLike() => group_settings.isMusicLike;

    public bool IsMuted() => mute;

    public float Volume
    {
        get => volume;
        set => SetVolume(value, false);
    }

    public bool Solo
    {
        get => solo_playing;
        set => solo_playing = value;
    }

    /// <summary>
    /// When set, the game's time scale enters the pitch of every stream that does not ignore the listener pause.
    /// Setting it puts every living source back on its own pitch; the scale comes in again at the next pitch
    /// change or end-wait frame.
    /// </summary>
    public bool HandleTimeScale
    {
        get => handle_time_scale;
        set
        {
            handle_time_scale = value;
            foreach (var s in elements)
                if (s.src.IsAlive()) s.src.Pitch = s.pitch_self;
        }
    }

    public float VolumeMultiplierForStreams() => volume * group_settings.volume_multiplier;

    internal IReadOnlyList<AudioStream> Elements => elements;

    /// <summary>Sets the group volume at once; the value is not clamped.</summary>
    public void SetVolume(float volume, bool save_prefs = false)
    {
        if (save_prefs)
        {
            Prefs.SetFloat(settings_volume_pref + stream_type_name, volume);
            NextFrameCall.SavePrefs();
        }
        float multiplier = group_settings.volume_multiplier;
        foreach (var s in elements)
            if (s.src.IsAlive()) s.src.Volume = multiplier * volume * s.volume_self;
        RaiseVolumeChanged(multiplier * volume);
        // Recorded last: a listener still reads the previous value through Volume.
        this.volume = volume;
    }

    /// <summary>
    /// Fades the group volume over about <paramref name="duration"/> seconds of real time, in steps of 0.2 s, so a
    /// fade ends on time whatever the game's time scale. A duration of 0 or less sets it at once.
    /// </summary>
    public void SetVolume(float volume, float duration, bool save_prefs = false)
    {
        if (duration <= 0f)
        {
            SetVolume(volume, save_prefs);
            return;
        }
        if (save_prefs)
        {
            Prefs.SetFloat(settings_volume_pref + stream_type_name, volume);
            NextFrameCall.SavePrefs();
        }
        CoroutineHandler.Stop(fadeVolumeAction);
        fadeVolumeAction = null;
        fadeVolumeAction = CoroutineHandler.Start(FadeGropupVolume(volume, duration));
    }

    private IEnumerator FadeGropupVolume(float target_volume, float duration)
    {
        float target = Math.Clamp(target_volume, 0f, 1f);
        float step = Math.Abs(volume - target) * fadeStepSeconds / duration;
        while (true)
        {
            if (volume == target)
            {
                fadeVolumeAction = null;
                yield break;
            }
            volume = MoveTowards(volume, target, step);
            float multiplier = group_settings.volume_multiplier;
            foreach (var s in elements)
                if (s.src.IsAlive()) s.src.Volume = multiplier * volume * s.volume_self;
            RaiseVolumeChanged(volume * multiplier);
            yield return Engine.Wait.Realtime(fadeStepSeconds);
        }
    }

    internal static float MoveTowards(float current, float target, float maxDelta)
    {
        // A step a rounding error short of the target still lands on it, so a fade of n steps makes n changes.
        if (Math.Abs(target - current) <= maxDelta * 1.0001f) return target;
        return current + Math.Sign(target - current) * maxDelta;
    }

    private void RaiseVolumeChanged(float effective)
        => Listeners.Raise(onGroupVolumeChanged, effective, "Audio group " + stream_type_name);

    /// <summary>Mutes or unmutes the group; a stream that muted itself stays muted either way.</summary>
    public void Mute(bool param, bool save_prefs = false)
    {
        mute = param;
        if (save_prefs)
        {
            Prefs.SetInt(settings_muted_pref + stream_type_name, param ? 1 : 0);
            NextFrameCall.SavePrefs();
        }
        foreach (var s in elements)
            if (!s.mute_self && s.src.IsAlive()) s.src.Mute = param;
        groupMuted.Invoke(param);
    }

    /// <summary>Stops the group's sounds of that clip name, searching whole sequences; gives how many stopped.</summary>
    public int StopSound(string snd_name, float fade_duration = 0f)
    {
        if (string.IsNullOrEmpty(snd_name)) return 0;
        VumoDebug.Audio.Log("StopSound " + snd_name + " with fade " + fade_duration);
        int counter = 0;
        foreach (var s in elements.ToArray())
        {
            if (!s.IsPlayingClip(snd_name, true)) continue;
            s.Stop(fade_duration);
            counter++;
        }
        RaiseCounter(onStopSound, snd_name, ref counter);
        return counter;
    }

    public void StopSounds(float fade_duration = 0f)
    {
        // A stream on a caller's own source leaves the list when it stops, so the walk goes over a copy.
        var snapshot = elements.ToArray();
        int counter = snapshot.Length;
        foreach (var s in snapshot) s.Stop(fade_duration);
        RaiseCounter(onStopSound, null, ref counter);
    }

    public void Release() => StopSounds(0f);

    public bool IsSoundPlaying(string snd_name, bool searchInWholeSequence = false)
    {
        if (string.IsNullOrEmpty(snd_name)) return false;
        foreach (var s in elements)
            if (s.IsPlayingClip(snd_name, searchInWholeSequence)) return true;
        int counter = 0;
        RaiseCounter(onSoundPlayingRequest, snd_name, ref counter);
        return counter > 0;
    }

    public bool IsSoundPlayingAny()
    {
        foreach (var s in elements)
            if (s.playing) return true;
        int counter = 0;
        RaiseCounter(onSoundPlayingRequest, null, ref counter);
        return counter > 0;
    }

    /// <summary>A handle on the first stream playing that clip name, searching whole sequences; none otherwise.</summary>
    public PlayingSound? GetPlaying(string snd_name)
    {
        if (string.IsNullOrEmpty(snd_name)) return null;
        foreach (var s in elements)
            if (s.IsPlayingClip(snd_name, true)) return new PlayingSound(s);
        return null;
    }

    /// <summary>A new handle for each playing stream, made as the sequence is walked.</summary>
    public IEnumerable<PlayingSound> GetAllPlaying()
    {
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].playing) yield return new PlayingSound(elements[i]);
    }

    /// <summary>The solo rule, run before a new sound of the group starts.</summary>
    internal void OnPrepareNewSound()
    {
        if (!solo_playing) return;
        var snapshot = elements.ToArray();
        int counter = snapshot.Length;
        foreach (var s in snapshot)
        {
            if (s.OnComplete == null)
            {
                s.Stop(0f);
                continue;
            }
            counter--;
            Engine.Log.Error("[" + stream_type_name + "] Sound " + s.GetClipName()
                + " cannot be stopped due to SOLO playback, as it has listeners for OnComplete.");
        }
        RaiseCounter(onStopSound, null, ref counter);
    }

    /// <summary>An idle pooled stream; a new source is added to the holder only when every one is busy.</summary>
    internal AudioStream GetEmpty()
    {
        foreach (var s in elements)
            if (s.IsAttachedTo(src_parent) && !s.playing) return s;
        VumoDebug.Audio.Log("Creating new stream on group " + stream_type_name);
        if (Utils.isEditor && elements.Count > tooManyStreams) Engine.Log.Error(DescribeTooMany());
        var src = src_parent.AddComponent<AudioSource>();
        return new AudioStream(src, this);
    }

    private string DescribeTooMany()
    {
        var sb = new StringBuilder();
        sb.Append("Too many [").Append(elements.Count).Append("] sound streams are created for ").Append(stream_type_name)
            .Append(" group.\nIt is recommended to take measures to reduce their number.\n").Append("List active streams now:\n");
        for (int i = 0; i < elements.Count; i++)
        {
            var s = elements[i];
            if (s.playing && s.IsAttachedTo(src_parent)) sb.Append(i).Append(". ").Append(s.GetClipName()).Append('\n');
        }
        return sb.ToString();
    }

    internal void BindStream(AudioStream stream)
    {
        if (!elements.Contains(stream)) elements.Add(stream);
    }

    internal void UnbindStream(AudioStream stream) => elements.Remove(stream);

    private void RaiseCounter(CounterCallback? handlers, string? snd_name, ref int counter)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(snd_name, ref counter); }
            catch (Exception e) { Utils.LogException(e, "Audio group " + stream_type_name); }
        }
    }

    public override string ToString() => stream_type_name;
}
