using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound device: one raylib audio stream (48 kHz, 32-bit float, stereo) whose callback pulls blocks from the
/// engine's mixer on the device's thread, so sound stays steady while the main thread is busy (a scene load, an
/// SVG being rasterised). Without a device, the mixer keeps running silent on the frame clock and the game carries
/// on, after one warning.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // raylib has one audio device, and its callback carries no user pointer.
    private static AudioMixer? mixer;

    private readonly AudioSystem audio;
    private AudioStream stream;
    private bool open;

    public string Description { get; }

    private RaylibAudioOutput(AudioSystem audio, AudioStream stream, int bufferFrames)
    {
        this.audio = audio;
        this.stream = stream;
        open = true;
        Description = "raylib audio stream, " + AudioMixer.OutputRate + " Hz stereo, " + bufferFrames + "-frame buffers";
    }

    /// <summary>Opens the device and hands the mixer to it; null (after one warning) when there is no device.</summary>
    public static RaylibAudioOutput? Open(EngineContext ctx) => AttachOpened(ctx, OpenDevice(ctx.Settings.audio_buffer, onWorker: false));

    /// <summary>
    /// Starts opening the device on a worker, for <see cref="Attach"/> to hand the mixer to later: probing the sound
    /// system takes a while, and needs nothing of the window. Only where raylib's messages come through
    /// <see cref="RaylibLog"/>, which can quiet them for the probe's thread alone; null elsewhere (open it with
    /// <see cref="Open"/> then).
    /// </summary>
    public static Task<DeviceOpening>? StartOpening(int bufferSetting)
        => RaylibLog.Routed ? Task.Run(() => OpenDevice(bufferSetting, onWorker: true)) : null;

    /// <summary>Takes an opening started by <see cref="StartOpening"/> (waiting for it) and hands the mixer to the device.</summary>
    public static RaylibAudioOutput? Attach(EngineContext ctx, Task<DeviceOpening> opening) => AttachOpened(ctx, opening.GetAwaiter().GetResult());

    /// <summary>Closes a device that was opened but never attached (the window failed to open after the probe began).</summary>
    public static void Abandon(Task<DeviceOpening> opening)
    {
        var d = opening.GetAwaiter().GetResult();
        if (d.Problem != null) return;
        Raylib.UnloadAudioStream(d.Stream);
        Raylib.CloseAudioDevice();
        Interlocked.Exchange(ref deviceClaimed, 0);
    }

    /// <summary>The device and its stream, or why there is none (the warning the game logs).</summary>
    public readonly record struct DeviceOpening(AudioStream Stream, int Frames, string? Problem);

    // One device per process: claimed before it is opened, so a second opening cannot start it again.
    private static int deviceClaimed;

    private static DeviceOpening OpenDevice(int bufferSetting, bool onWorker)
    {
        if (Interlocked.Exchange(ref deviceClaimed, 1) == 1)
            return new DeviceOpening(default, 0, "The audio device is already in use; this run stays silent.");
        // raylib and miniaudio explain a missing device in several lines of their own; one line is enough here.
        // On a worker only this thread's messages are dropped: the window may be reporting its own meanwhile.
        if (onWorker) RaylibLog.QuietOnThisThread = true;
        else Raylib.SetTraceLogLevel(TraceLogLevel.None);
        bool alsaQuiet = SetAlsaErrorHandler(quiet: true);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Interlocked.Exchange(ref deviceClaimed, 0);
                return new DeviceOpening(default, 0, "No audio device could be opened; the game runs silent.");
            }
            int frames = Math.Clamp(bufferSetting, 256, 16_384);
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, AudioMixer.OutputChannels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Interlocked.Exchange(ref deviceClaimed, 0);
                return new DeviceOpening(default, 0, "The audio device has no stream for the mixer; the game runs silent.");
            }
            return new DeviceOpening(stream, frames, null);
        }
        finally
        {
            if (onWorker) RaylibLog.QuietOnThisThread = false;
            else Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (alsaQuiet) SetAlsaErrorHandler(quiet: false);
        }
    }

    private static RaylibAudioOutput? AttachOpened(EngineContext ctx, DeviceOpening d)
    {
        if (d.Problem != null)
        {
            Log.Warning(d.Problem);
            return null;
        }
        var audio = AudioSystem.Of(ctx);
        var output = new RaylibAudioOutput(audio, d.Stream, d.Frames);
        mixer = audio.Mixer;
        audio.AttachOutput(output);
        Raylib.SetAudioStreamCallback(d.Stream, &Fill);
        Raylib.PlayAudioStream(d.Stream);
        return output;
    }

    /// <summary>
    /// libasound prints a missing sound card to stderr, a screenful of it, while the device is probed; this quiets it
    /// for the probe (the default handler is put back after). False when there is no libasound to quiet.
    /// </summary>
    private static bool SetAlsaErrorHandler(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
        // The handler is variadic in C; a callee that ignores the variable part is called the same way.
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
        setHandler(quiet ? &IgnoreAlsaError : null);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, (int)frames * AudioMixer.OutputChannels);
        try
        {
            var m = mixer;
            if (m == null) block.Clear();
            else m.Render(block);
        }
        catch
        {
            // The mixer catches its own faults; this only guards the boundary, which nothing may unwind across.
            block.Clear();
        }
    }

    /// <summary>Stops the stream and closes the device; the mixer goes back to the silent frame clock.</summary>
    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        mixer = null;
        Interlocked.Exchange(ref deviceClaimed, 0);
        audio.DetachOutput(this);
    }
}
