namespace Engine;

/// <summary>Told what a channel's stream reported, on the main thread in the animation phase.</summary>
internal interface IVideoChannelListener
{
    void OnPrepared();
    void OnStarted();
    void OnEndReached();
    void OnError(string message);
}

/// <summary>
/// The playback state of one video, shared by the <see cref="VideoPlayer"/> component and the full-screen movie:
/// the source's checks, the backend stream, its events turned into state on the main thread, the frame texture and
/// the sound stream in the mixer.
/// </summary>
internal sealed class VideoChannel : IDisposable
{
    private readonly VideoSystem system;
    private readonly IVideoChannelListener listener;
    private IVideoStream? stream;
    private VideoSinks? sinks;
    private string? pendingError;
    private double heldTime;
    private bool looping;
    private bool audioInMixer;

    public string Source = "";
    public VideoAspectMode AspectMode = VideoAspectMode.FitInside;
    public VideoAudioOutputMode AudioOutput = VideoAudioOutputMode.Direct;
    public bool AudioTrackEnabled = true;
    public bool AudioMute;
    public float AudioVolume = 1f;
    public bool IgnoreListenerPause;
    /// <summary>Drawn over the whole screen under the picture; clear for none.</summary>
    public Color Background = Color.Clear;
    /// <summary>Drawn as a full-screen quad between the cameras and the overlay canvases.</summary>
    public bool FullScreen = true;
    public bool Visible = true;

    public VideoInfo? Info { get; private set; }
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool HasFailed { get; private set; }
    public VideoFrame? Frame { get; private set; }
    public SpriteTexture? Texture { get; private set; }
    internal AudioStreamInput? AudioStream => sinks?.Audio;

    public VideoChannel(VideoSystem system, IVideoChannelListener listener)
    {
        this.system = system;
        this.listener = listener;
        system.Add(this);
    }

    public bool Looping
    {
        get => looping;
        set
        {
            looping = value;
            if (stream != null) stream.Looping = value;
        }
    }

    public double Time => stream != null && IsPlaying ? stream.Time : heldTime;

    /// <summary>Why a source cannot be played at all, or null.</summary>
    public static string? CheckSource(string source)
    {
        if (string.IsNullOrWhiteSpace(source)) return "no source is set";
        if (source.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) return "plain http addresses are not played";
        if (source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return null;
        if (source.Contains("://", StringComparison.Ordinal) && !source.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return "the address scheme is not supported";
        string path = LocalPath(source);
        if (!File.Exists(path)) return "the file does not exist";
        return null;
    }

    public static string LocalPath(string source)
        => source.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(source).LocalPath : source;

    /// <summary>Changing the source drops the open stream.</summary>
    public void SetSource(string source)
    {
        if (source == Source) return;
        Close();
        Source = source;
        HasFailed = false;
    }

    public void Prepare()
    {
        if (stream != null || pendingError != null) return;
        HasFailed = false;
        string? problem = CheckSource(Source);
        if (problem != null)
        {
            // Reported in the frame's video step like any other error, never inside the caller's call.
            pendingError = problem;
            return;
        }
        sinks = new VideoSinks();
        try
        {
            stream = system.Backend.Open(Source.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? Source : LocalPath(Source), sinks);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stream = null;
            pendingError = "the video backend could not open it (" + e.Message + ")";
            return;
        }
        stream.Looping = looping;
        ApplyAudio();
        stream.Prepare();
    }

    public void Play()
    {
        if (IsPlaying) return;
        Prepare();
        if (stream == null) return;
        stream.Play();
        IsPlaying = true;
    }

    public void Pause()
    {
        if (stream == null || !IsPlaying) return;
        heldTime = stream.Time;
        stream.Pause();
        IsPlaying = false;
    }

    public void Stop()
    {
        stream?.Stop();
        sinks?.Audio.Clear();
        IsPlaying = false;
        heldTime = 0;
    }

    /// <summary>Applies the sound settings to the mixer stream.</summary>
    public void ApplyAudio()
    {
        if (sinks == null) return;
        var a = sinks.Audio;
        a.Volume = Math.Clamp(float.IsNaN(AudioVolume) ? 0f : AudioVolume, 0f, 1f);
        a.Mute = AudioMute;
        a.IgnoreListenerPause = IgnoreListenerPause;
        bool wanted = AudioOutput == VideoAudioOutputMode.Direct && AudioTrackEnabled;
        if (wanted == audioInMixer) return;
        audioInMixer = wanted;
        if (wanted) system.Audio.Mixer.AddStream(a);
        else system.Audio.Mixer.RemoveStream(a);
    }

    /// <summary>The frame's step: advance the stream, take its events, raise them.</summary>
    internal void Step(double unscaledDelta)
    {
        if (pendingError != null)
        {
            string p = pendingError;
            pendingError = null;
            Fail(p);
            return;
        }
        var s = stream;
        if (s == null) return;
        s.Advance(unscaledDelta);
        while (stream == s && s.TryTakeEvent(out var e))
        {
            switch (e.Kind)
            {
                case VideoStreamEventKind.Prepared:
                    if (IsPrepared) break;
                    Info = e.Info;
                    IsPrepared = true;
                    MakeTexture();
                    listener.OnPrepared();
                    break;
                case VideoStreamEventKind.Started:
                    listener.OnStarted();
                    break;
                case VideoStreamEventKind.EndReached:
                    if (!looping)
                    {
                        IsPlaying = false;
                        heldTime = Info?.Length ?? s.Time;
                    }
                    listener.OnEndReached();
                    break;
                case VideoStreamEventKind.Error:
                    Fail(e.Message ?? "the video could not be played");
                    return;
            }
        }
    }

    private void Fail(string message)
    {
        Log.Error("Video '" + Source + "' cannot be played: " + message + ".");
        HasFailed = true;
        Close();
        listener.OnError(message);
    }

    private void MakeTexture()
    {
        var info = Info;
        if (info == null || info.Width <= 0 || info.Height <= 0) return;
        if (Frame != null && Frame.Width == info.Width && Frame.Height == info.Height) return;
        Frame = new VideoFrame(info.Width, info.Height);
        Texture = new SpriteTexture("video:" + Path.GetFileName(Source), Frame);
    }

    /// <summary>At render: the newest decoded frame into the texture's pixels; false when there was none.</summary>
    internal bool CopyFrame()
    {
        var f = Frame;
        if (f == null || stream == null || !stream.TryCopyFrame(f.Pixels, ref f.StreamVersion)) return false;
        f.Version++;
        return true;
    }

    /// <summary>Whether a frame has been decoded to show.</summary>
    public bool HasPicture => Frame != null && Frame.Version > 0;

    internal void Close()
    {
        if (sinks != null && audioInMixer) system.Audio.Mixer.RemoveStream(sinks.Audio);
        audioInMixer = false;
        try { stream?.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Report.Caught(e, "Video close"); }
        stream = null;
        sinks = null;
        IsPrepared = false;
        IsPlaying = false;
        heldTime = 0;
    }

    public void Dispose()
    {
        Close();
        pendingError = null;
        system.Remove(this);
    }
}
