using Engine;
using Vumo.Audio;

namespace Vumo;

/// <summary>
/// The game's sound facade: sounds by name or clip on a <see cref="StreamGroup"/>, and the groups' stops, releases,
/// mutes and volumes. With the default arguments a name plays once on FX at its own volume 1.
/// </summary>
public class AudioController : AudioControllerBase
{
    protected AudioController()
    {
    }

    public static PlayingSound PlaySound(AudioClip? clip, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false)
        => Play(clip).Group(group).Volume(volume_override).Loop(loop).Start();

    public static PlayingSound PlaySound(string snd_name, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false)
        => Play(snd_name).Group(group).Volume(volume_override).Loop(loop).Start();

    public static PlayingSound PlaySound(AudioClip?[] clips, StreamGroup group = StreamGroup.FX, float[]? intervals = null,
        float volume_override = 1f, bool loop = false)
        => Play(clips).Group(group).Volume(volume_override).Loop(loop).Intervals(intervals).Start();

    /// <summary>
    /// The names in order; an <paramref name="interval"/> above 0 is the pause before every name, the first
    /// included.
    /// </summary>
    public static PlayingSound PlaySound(string[] snd_name, StreamGroup group = StreamGroup.FX, float interval = 0f,
        float volume_override = 1f, bool loop = false)
    {
        var request = Play(snd_name).Group(group).Volume(volume_override).Loop(loop);
        if (interval > 0f) request.AddIntervals(Filled(snd_name.Length, interval));
        return request.Start();
    }

    /// <summary>Plays on the caller's own source; gives the time left, for callers that wait that long.</summary>
    public static float PlaySound(AudioClip? clip, AudioSource? custom_src, StreamGroup group, float volume_override = 1f,
        bool loop = false, float pitch = 1f, Action? on_complete = null)
        => Play(clip).Group(group).Volume(volume_override).Loop(loop).Pitch(pitch).OnComplete(on_complete).Start(custom_src);

    public static float PlaySound(string snd_name, AudioSource? custom_src, StreamGroup group = StreamGroup.FX, float volume_override = 1f,
        bool loop = false, float pitch = 1f, Action? on_complete = null)
        => Play(snd_name).Group(group).Volume(volume_override).Loop(loop).Pitch(pitch).OnComplete(on_complete).Start(custom_src);

    public static float PlaySound(AudioClip?[] clips, AudioSource? custom_src, StreamGroup group = StreamGroup.FX, float[]? intervals = null,
        float volume_override = 1f, bool loop = false, float pitch = 1f, Action? on_complete = null)
        => Play(clips).Group(group).Volume(volume_override).Loop(loop).Intervals(intervals).Pitch(pitch).OnComplete(on_complete).Start(custom_src);

    public static float PlaySound(string[] snd_name, AudioSource? custom_src, StreamGroup group = StreamGroup.FX, float interval = 0f,
        float volume_override = 1f, bool loop = false, float pitch = 1f, Action? on_complete = null)
    {
        var request = Play(snd_name).Group(group).Volume(volume_override).Loop(loop).Pitch(pitch).OnComplete(on_complete);
        if (interval > 0f) request.AddIntervals(Filled(snd_name.Length, interval));
        return request.Start(custom_src);
    }

    private static float[] Filled(int length, float value)
    {
        var a = new float[length];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>The group for granted: a value without a configured group is a configuration error and throws.</summary>
    public static AudioStreamContainer GetGroup(StreamGroup group) => groups[(int)group];

    public static void SetStreamsVolume(StreamGroup group, float volume) => GetGroup(group).Volume = volume;

    public static void SetStreamsVolume(float volume, StreamGroup group) => GetGroup(group).Volume = volume;

    protected static void SetStreamsVolume(float volume, bool is_music)
    {
        if (is_music) SetMusicVolume(volume, false);
        else SetSoundsVolume(volume, false);
    }

    public static void MuteStreams(StreamGroup group, bool param, bool save_settings = false) => GetGroup(group).Mute(param, save_settings);

    /// <summary>The music switch: mutes or unmutes the music group, stored.</summary>
    public static void EnableMusic(bool param) => GetGroup(StreamGroup.MUSIC).Mute(!param, true);

    public static int StopSound(string snd_name, StreamGroup group) => GetGroup(group).StopSound(snd_name, 0f);

    public static void Release(StreamGroup group) => GetGroup(group).StopSounds(0f);

    /// <summary>The group's own volume, without its multiplier.</summary>
    public static float GetGroupVolume(StreamGroup group) => GetGroup(group).Volume;

    public static float GetStreamVolume(StreamGroup group) => GetGroup(group).Volume;

    public static bool IsSoundPlaying(string snd_name, StreamGroup group) => GetGroup(group).IsSoundPlaying(snd_name, false);
}
