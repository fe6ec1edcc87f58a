namespace Engine;

/// <summary>
/// Plays a video: from <see cref="Url"/> (a local path, a file:// address or an https address) or a
/// <see cref="Clip"/>. The picture is drawn over the whole screen between the cameras and the overlay canvases, fitted
/// by <see cref="AspectMode"/>, or shown elsewhere through <see cref="Texture"/>; the sound goes into the mixer.
///
/// <see cref="Prepare"/> opens the clip; <see cref="Play"/> prepares when needed and plays. The events are raised on
/// the main thread, in the frame's animation phase: <see cref="Prepared"/>, <see cref="Started"/>,
/// <see cref="EndReached"/> (at every end, and at every wrap when <see cref="Looping"/>) and <see cref="Error"/> (a
/// missing or damaged file, a refused address; the player is then closed and logs one line).
/// A disabled player stops; a destroyed one closes.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoChannelListener
{
    private VideoChannel? channel;
    private VideoClip? clip;
    private string url = "";

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? Started;
    public event Action<VideoPlayer>? EndReached;
    public event Action<VideoPlayer, string>? Error;

    private VideoChannel Channel => channel ??= new VideoChannel(VideoSystem.Of(Object.World.Context), this)
    {
        Source = clip?.Path ?? url,
    };

    public string Url
    {
        get => url;
        set
        {
            url = value ?? "";
            clip = null;
            Channel.SetSource(url);
        }
    }

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value != null) url = "";
            Channel.SetSource(value?.Path ?? "");
        }
    }

    public VideoAspectMode AspectMode
    {
        get => Channel.AspectMode;
        set => Channel.AspectMode = value;
    }

    public VideoAudioOutputMode AudioOutputMode
    {
        get => Channel.AudioOutput;
        set { Channel.AudioOutput = value; Channel.ApplyAudio(); }
    }

    public bool Looping
    {
        get => Channel.Looping;
        set => Channel.Looping = value;
    }

    /// <summary>False to keep the picture off the screen (shown through <see cref="Texture"/> instead).</summary>
    public bool FullScreen
    {
        get => Channel.FullScreen;
        set => Channel.FullScreen = value;
    }

    /// <summary>Filled over the whole screen under the picture while the player is shown; clear for none.</summary>
    public Color BackgroundColor
    {
        get => Channel.Background;
        set => Channel.Background = value;
    }

    /// <summary>The sound plays on while the listener is paused.</summary>
    public bool IgnoreListenerPause
    {
        get => Channel.IgnoreListenerPause;
        set { Channel.IgnoreListenerPause = value; Channel.ApplyAudio(); }
    }

    /// <summary>Only track 0 exists for direct output; other tracks are ignored.</summary>
    public void EnableAudioTrack(int track, bool enabled)
    {
        if (track != 0) return;
        Channel.AudioTrackEnabled = enabled;
        Channel.ApplyAudio();
    }

    public bool IsAudioTrackEnabled(int track) => track == 0 && Channel.AudioTrackEnabled;

    public void SetDirectAudioMute(int track, bool mute)
    {
        if (track != 0) return;
        Channel.AudioMute = mute;
        Channel.ApplyAudio();
    }

    public bool GetDirectAudioMute(int track) => track == 0 && Channel.AudioMute;

    /// <summary>0..1.</summary>
    public void SetDirectAudioVolume(int track, float volume)
    {
        if (track != 0) return;
        Channel.AudioVolume = volume;
        Channel.ApplyAudio();
    }

    public float GetDirectAudioVolume(int track) => track == 0 ? Channel.AudioVolume : 0f;

    public bool IsPrepared => channel?.IsPrepared ?? false;
    public bool IsPlaying => channel?.IsPlaying ?? false;

    /// <summary>Seconds from the start: the decoder's clock while playing, else where it stopped.</summary>
    public double Time => channel?.Time ?? 0;

    /// <summary>The frame on screen now, from 0.</summary>
    public long Frame => channel?.Info?.FrameAt(Time) ?? 0;

    public long FrameCount => channel?.Info?.FrameCount ?? 0;
    public double Length => channel?.Info?.Length ?? 0;
    public int Width => channel?.Info?.Width ?? 0;
    public int Height => channel?.Info?.Height ?? 0;

    /// <summary>The latest frame as a texture, once prepared (for an image on a canvas).</summary>
    public SpriteTexture? Texture => channel?.Texture;

    /// <summary>The sound stream this player feeds into the mixer, once prepared.</summary>
    public AudioStreamInput? AudioStream => channel?.AudioStream;

    public void Prepare()
    {
        CheckAlive();
        Channel.Prepare();
    }

    public void Play()
    {
        CheckAlive();
        Channel.Play();
    }

    public void Pause() => channel?.Pause();

    /// <summary>Stops and rewinds; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop() => channel?.Stop();

    private void CheckAlive()
    {
        if (!Alive) throw new DestroyedObjectException(this);
        Object.World.Context.CheckMainThread();
    }

    protected override void OnEnable()
    {
        if (channel != null) channel.Visible = true;
    }

    protected override void OnDisable()
    {
        if (channel == null) return;
        channel.Stop();
        channel.Visible = false;
    }

    protected override void OnDestroy()
    {
        channel?.Dispose();
        channel = null;
    }

    void IVideoChannelListener.OnPrepared() => Listeners.Raise(Prepared, this, "VideoPlayer.Prepared");
    void IVideoChannelListener.OnStarted() => Listeners.Raise(Started, this, "VideoPlayer.Started");
    void IVideoChannelListener.OnEndReached() => Listeners.Raise(EndReached, this, "VideoPlayer.EndReached");
    void IVideoChannelListener.OnError(string message) => Listeners.Raise(Error, this, message, "VideoPlayer.Error");
}
