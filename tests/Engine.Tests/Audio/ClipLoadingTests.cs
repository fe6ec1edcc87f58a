/*
 * Checks how clips come out of WAV and OGG bytes: exact length, samples, load mode, caching, and
 * what is logged when a file is damaged, broken or gone. Most tests build bytes with WavBytes or
 * read a fixture, put them in an asset source, open an AudioRig on it and then call the static
 * Assets, so the rig must exist before a load and stay alive while its log is read. Others hand
 * bytes straight to AudioClip.FromOgg to compare the decoded and streamed modes. Log expectations
 * are registered before the call that causes the line, and entries are counted to prove that a
 * problem is reported once.
 */
namespace Engine.Tests.Audio;

public class ClipLoadingTests
{
    private static readonly string fixtures = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Sounds", "Test");

    /// <summary>
    /// Gives interleaved samples of a sine with peak 0.75. The angle grows with the sample index
    /// and not with the frame, so the channels of one frame differ: in stereo, frame 0 holds 0 and
    /// about 0.037. A decoder that swaps channels therefore misses the 1e-4 tolerance.
    /// </summary>
    private static float[] Wave(int frames, int channels)
        => Enumerable.Range(0, frames * channels).Select(i => (float)Math.Sin(i * 0.05) * 0.75f).ToArray();

    /// <summary>
    /// The tolerance follows the step between neighbouring levels. Eight bits over -1 to 1 give
    /// steps of about 0.0078, so 1/100 is needed there; sixteen bits give about 0.00003, well
    /// inside 1e-4.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool, float> WavFormats => new()
    {
        // name, format (1 integer, 3 float), bits, channels, rate, extensible header, tolerance
        { "8-bit mono", 1, 8, 1, 8_000, false, 1f / 100 },
        { "16-bit mono", 1, 16, 1, 22_050, false, 1e-4f },
        { "16-bit stereo", 1, 16, 2, 44_100, false, 1e-4f },
        { "24-bit stereo", 1, 24, 2, 48_000, false, 1e-4f },
        { "32-bit integer mono", 1, 32, 1, 48_000, false, 1e-4f },
        { "32-bit float stereo", 3, 32, 2, 44_100, false, 1e-4f },
        { "64-bit float mono", 3, 64, 1, 16_000, false, 1e-4f },
        { "16-bit in an extensible header", 1, 16, 2, 32_000, true, 1e-4f },
        { "float in an extensible header", 3, 32, 1, 48_000, true, 1e-4f },
    };

    [Theory]
    [MemberData(nameof(WavFormats))]
    public void Wav_files_load_with_their_exact_length_and_samples(string name, int format, int bits, int channels, int rate, bool extensible, float tolerance)
    {
        const int frames = 1_234;
        var values = Wave(frames, channels);
        var bytes = WavBytes.Make(format, bits, rate, channels, WavBytes.Encode(format, bits, values), extensible);
        using var rig = new AudioRig(assets: new MemoryAssetSource().Add("Resources/Sounds/Voice.wav", bytes));

        var clip = Assets.Load<AudioClip>("Sounds/Voice");
        Assert.NotNull(clip);
        // The name is the last part of the path without its extension, and Samples counts frames,
        // not values: the stereo cases hold 2,468 values but must report 1,234.
        Assert.Equal(("Voice", frames, channels, rate), (clip.Name, clip.Samples, clip.Channels, clip.Frequency));
        // Compared without a tolerance, so the clip has to divide in double and round to float
        // once, as is done here.
        Assert.Equal((float)((double)frames / rate), clip.Length);
        Assert.Equal(AudioClipLoadMode.DecompressOnLoad, clip.LoadMode);
        // The first two frames, one inside and the last one are enough to show a wrong start
        // offset, a wrong stride or a lost tail.
        foreach (int f in new[] { 0, 1, 100, frames - 1 })
            for (int c = 0; c < channels; c++)
                Assert.True(Math.Abs(clip.GetSample(f, c) - values[f * channels + c]) <= tolerance, name + ": frame " + f + " channel " + c);
        // A second load by the same path must give the cached object, not an equal copy.
        Assert.Same(clip, Assets.Load<AudioClip>("Sounds/Voice"));
        rig.Host.LogCapture.AssertNoErrors();
    }

    // A voice line on disk longer than the part of it read at load: its samples come from the file at first use.
    [Theory]
    [InlineData("plain", false, false)]
    [InlineData("a chunk before the format larger than the part read at load", true, false)]
    [InlineData("deleted before it is first played", false, true)]
    public void A_long_wav_on_disk_plays_its_own_samples_read_at_first_use(string name, bool bigChunkFirst, bool deleteBeforePlay)
    {
        // The random suffix keeps runs at the same time out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "shoppingtrip-wav-" + Guid.NewGuid().ToString("N")[..8]);
        var file = Path.Combine(root, "Resources", "Sounds", "Voice", "line.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            var values = Wave(30_000, 1); // 60,000 bytes of samples, beyond the head read at load
            var bytes = WavBytes.Pcm16(22_050, 1, values);
            if (bigChunkFirst)
            {
                // A chunk of 8 header bytes and a body of WavHeadBytes + 10. Put in after the
                // first 12 bytes of the file, it pushes the format chunk past the part read at
                // load, so the loader has to look further into the file to find channels and rate.
                var junk = new byte[8 + ClipDecoders.WavHeadBytes + 10];
                "junk"u8.CopyTo(junk);
                // The size field of a chunk counts its body only, hence the 8 header bytes are
                // taken off.
                BitConverter.GetBytes(junk.Length - 8).CopyTo(junk, 4);
                bytes = bytes[..12].Concat(junk).Concat(bytes[12..]).ToArray();
            }
            File.WriteAllBytes(file, bytes);
            // Declared inside the try block, so the rig is disposed before the finally block
            // deletes the folder it reads from.
            using var rig = new AudioRig(assets: new FolderAssetSource(root));
            var clip = Assets.Load<AudioClip>("Sounds/Voice/line");
            Assert.True(clip != null, name);
            Assert.Equal((30_000, 1, 22_050), (clip!.Samples, clip.Channels, clip.Frequency));
            if (deleteBeforePlay)
            {
                // Deleted after the load has given length and rate, but before any sample is asked
                // for. Only then does the later read fail, and the error must be expected before
                // that read happens.
                File.Delete(file);
                rig.Host.ExpectLogged(LogLevel.Error, "Sound 'Resources/Sounds/Voice/line.wav' could not be read when it was first played", times: 1);
            }
            // The first GetSample call is the first use that brings the samples in from the file.
            // All 30,000 are gathered here so both outcomes below look at the same data.
            var heard = Enumerable.Range(0, 30_000).Select(f => clip.GetSample(f, 0)).ToArray();
            if (deleteBeforePlay)
            {
                // A clip whose file has gone keeps its length and reads as silence; it does not
                // throw.
                Assert.All(heard, x => Assert.Equal(0f, x));
                return;
            }
            // Steps of 997 end at frame 29,910, so the last frame gets its own check below.
            for (int f = 0; f < values.Length; f += 997) Assert.True(Math.Abs(heard[f] - values[f]) <= 1e-4f, name + ": frame " + f);
            Assert.True(Math.Abs(heard[^1] - values[^1]) <= 1e-4f, name + ": the last frame");
            rig.Host.LogCapture.AssertNoErrors();
        }
        finally
        {
            // A folder that is still in use must not turn a passed test into a failure or hide the
            // real one.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void All_clips_under_a_folder_load_in_path_order_as_the_same_objects()
    {
        var tone = File.ReadAllBytes(Path.Combine(fixtures, "tone-mono-22050.ogg"));
        // The click is added before the theme, so insertion order cannot pass. The expected order
        // fits an ordinal comparison of paths, where the 'M' of Music sorts before the 'b' of
        // b-click. The text file and the clip in the Other folder must both be left out.
        var assets = new MemoryAssetSource()
            .Add("Resources/Sounds/NonLanguage/b-click.wav", WavBytes.Pcm16(44_100, 1, Wave(10, 1)))
            .Add("Resources/Sounds/NonLanguage/Music/a-theme.ogg", tone)
            .Add("Resources/Sounds/NonLanguage/c-note.txt", "not a sound")
            .Add("Resources/Sounds/Other/d.wav", WavBytes.Pcm16(44_100, 1, Wave(10, 1)));
        using var rig = new AudioRig(assets: assets);

        var all = Assets.LoadAll<AudioClip>("Sounds/NonLanguage/");
        Assert.Equal(new[] { "a-theme", "b-click" }, all.Select(c => c.Name));
        // Folder and single loads share one cache, so asking by path afterwards gives the object
        // already in the list.
        Assert.Same(all[0], Assets.Load<AudioClip>("Sounds/NonLanguage/Music/a-theme"));
    }

    // Prefetched: the folder is read and decoded on workers first, nothing is said until the load, and a clip loaded
    // by its path meanwhile is the one the folder load gives.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_decoded_side_by_side_gives_each_clip_and_log_line_as_loading_it_alone_would(bool prefetch)
    {
        var paged = File.ReadAllBytes(Path.Combine(fixtures, "tone-paged-22050.ogg"));
        // A copy is damaged because the intact bytes are used again as f-paged.ogg.
        var damaged = (byte[])paged.Clone();
        damaged[4_900] ^= 0x5A;
        // The names run from a to f so that this array is already in path order. The lists
        // gathered file by file can then be compared position by position with what LoadAll gives.
        var files = new (string name, byte[] bytes)[]
        {
            ("a-mono.ogg", File.ReadAllBytes(Path.Combine(fixtures, "tone-mono-22050.ogg"))),
            ("b-broken.ogg", "not a sound"u8.ToArray()),
            ("c-damaged.ogg", damaged),
            ("d-stereo.ogg", File.ReadAllBytes(Path.Combine(fixtures, "tone-stereo-44100.ogg"))),
            ("e-click.wav", WavBytes.Pcm16(44_100, 1, Wave(300, 1))),
            ("f-paged.ogg", paged),
        };
        MemoryAssetSource Folder(IEnumerable<(string name, byte[] bytes)> of)
        {
            var source = new MemoryAssetSource();
            foreach (var (name, bytes) in of) source.Add("Resources/Sounds/Voice/" + name, bytes);
            return source;
        }
        // Walks the interleaved index back to frame and channel: in stereo, index 5 is frame 2,
        // channel 1.
        static float[] SamplesOf(AudioClip c)
            => Enumerable.Range(0, c.Samples * c.Channels).Select(i => c.GetSample(i / c.Channels, i % c.Channels)).ToArray();

        var alone = new List<(string name, float[] samples)>();
        var aloneLines = new List<string>();
        foreach (var file in files)
        {
            // Each file gets its own rig, disposed before the next begins, so neither cached clips
            // nor log lines carry over between files.
            using var one = new AudioRig(assets: Folder(new[] { file }));
            // A file that gives no clip adds nothing to the list, which means the folder load has
            // to skip it as well.
            if (Assets.Load<AudioClip>("Sounds/Voice/" + Path.GetFileNameWithoutExtension(file.name)) is { } clip) alone.Add((clip.Name, SamplesOf(clip)));
            one.Host.LogCapture.Contains("Sound '");
            // Keeps the level and the text after the first ']', so that the prefix plays no part
            // in the comparison. Without a ']' IndexOf gives -1, the slice starts at 0 and the
            // whole line is kept.
            aloneLines.AddRange(one.Host.LogCapture.Entries.Select(e => e.level + " " + e.line[(e.line.IndexOf(']') + 1)..]));
        }

        using var rig = new AudioRig(assets: Folder(files));
        AudioClip? early = null;
        if (prefetch)
        {
            Assets.Prefetch<AudioClip>("Sounds/Voice/");
            // Loaded while the workers may still be busy with the folder. The object is kept so
            // that LoadAll can be shown to return this one and not a second decode of the same
            // file.
            early = Assets.Load<AudioClip>("Sounds/Voice/d-stereo");
            Thread.Sleep(50); // lets the workers finish, so what they would say is held, not lost
            // Two of the files have something to report, yet prefetching alone must log nothing.
            Assert.Empty(rig.Host.LogCapture.Entries);
        }
        var all = Assets.LoadAll<AudioClip>("Sounds/Voice");
        rig.Host.LogCapture.Contains("Sound '");
        if (early != null) Assert.Same(early, all.Single(c => c.Name == "d-stereo"));
        Assert.Equal(alone.Select(a => a.name), all.Select(c => c.Name));
        for (int i = 0; i < all.Length; i++) Assert.Equal(alone[i].samples, SamplesOf(all[i]));
        // Compares order as well as text: work done in parallel must still report in path order.
        Assert.Equal(aloneLines, rig.Host.LogCapture.Entries.Select(e => e.level + " " + e.line[(e.line.IndexOf(']') + 1)..]));
        // One line for the broken file and one for the damaged one. Without this count, two empty
        // lists would also pass as equal.
        Assert.Equal(2, aloneLines.Count);
        Assert.Same(all[0], Assets.Load<AudioClip>("Sounds/Voice/a-mono"));
    }

    [Theory]
    [MemberData(nameof(OggFixtures))]
    public void A_short_ogg_asset_decodes_at_its_first_play_to_the_samples_a_decode_at_load_gives(string file, int channels, int rate, int samples)
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixtures, file));
        using var rig = new AudioRig(assets: new MemoryAssetSource().Add("Resources/Sounds/Voice.ogg", bytes));
        var atLoad = AudioClip.FromOgg("Voice", bytes, AudioClipLoadMode.DecompressOnLoad)!;

        var clip = Assets.Load<AudioClip>("Sounds/Voice")!;
        // Read before the pending check below on purpose: shape and length must be known without
        // decoding the samples.
        Assert.Equal((channels, rate, samples, AudioClipLoadMode.DecompressOnLoad), (clip.Channels, clip.Frequency, clip.Samples, clip.LoadMode));
        Assert.True(clip.IsDecodePending);
        // Play itself has to finish the decode, since the flag is checked straight after it with
        // no frame stepped between.
        rig.Source(clip).Play();
        Assert.False(clip.IsDecodePending);
        Assert.Equal(atLoad.Pcm, clip.Pcm);
        // The outer rig mixes first, as arguments are evaluated from left to right; MixOf then
        // opens a rig of its own for the clip decoded at load.
        Assert.Equal(rig.Mix(2_000), MixOf(atLoad));
        rig.Host.LogCapture.AssertNoErrors();
    }

    /// <summary>
    /// Uses a fresh rig so that the clip is the only source in the mix and starts from its
    /// beginning.
    /// </summary>
    private static float[] MixOf(AudioClip clip)
    {
        using var rig = new AudioRig();
        rig.Source(clip).Play();
        return rig.Mix(2_000);
    }

    /// <summary>
    /// File, channels, rate and length in frames. 11,025 frames at 22,050 Hz last 0.5 s, and 12,345
    /// at 44,100 Hz last about 0.28 s; other tests rely on the second being short enough to wrap
    /// often.
    /// </summary>
    public static TheoryData<string, int, int, int> OggFixtures => new()
    {
        { "tone-mono-22050.ogg", 1, 22_050, 11_025 },
        { "tone-stereo-44100.ogg", 2, 44_100, 12_345 },
    };

    [Theory]
    [MemberData(nameof(OggFixtures))]
    public void Ogg_files_have_their_exact_length_decoded_or_streamed(string file, int channels, int rate, int samples)
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixtures, file));
        using var rig = new AudioRig();
        var decoded = AudioClip.FromOgg("tone", bytes, AudioClipLoadMode.DecompressOnLoad)!;
        var streamed = AudioClip.FromOgg("tone", bytes, AudioClipLoadMode.Streaming)!;
        // A streamed clip has to know its exact length up front, without having been played.
        foreach (var clip in new[] { decoded, streamed })
        {
            Assert.Equal((channels, rate, samples), (clip.Channels, clip.Frequency, clip.Samples));
            Assert.Equal((float)((double)samples / rate), clip.Length);
        }
        Assert.Equal(AudioClipLoadMode.Streaming, streamed.LoadMode);
        // Short files decode at load unless told otherwise.
        Assert.Equal(AudioClipLoadMode.DecompressOnLoad, AudioClip.FromOgg("tone", bytes)!.LoadMode);
        // Through the asset store, from the repository's own files.
        var loaded = rig.Host.Context.Assets.LoadFile<AudioClip>("Sounds/Test/" + Path.GetFileNameWithoutExtension(file));
        Assert.Equal(samples, loaded?.Samples);
    }

    [Fact]
    public void The_device_thread_mixes_a_looping_streamed_clip_without_allocating_or_decoding()
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixtures, "tone-stereo-44100.ogg"));
        using var rig = new AudioRig();
        var mixer = rig.Audio.Mixer;
        var s = rig.Source(AudioClip.FromOgg("tone", bytes, AudioClipLoadMode.Streaming), "streamed");
        s.Loop = true;
        s.Play();
        // As on the desktop: blocks are mixed for the device and never wait for the decoder.
        mixer.WaitForDecoding = false;
        var block = new float[1024 * AudioMixer.OutputChannels];
        // Rendering is what gets the stream going, and the sleep gives the decoder time to fill
        // it. The loop is bounded, so a stream that never becomes primed ends in a failure at the
        // lookup below and not in a hang.
        for (int i = 0; i < 5000 && !rig.Audio.Mixer.Active.Exists(v => v.Stream is { Primed: true }); i++)
        {
            mixer.Render(block);
            Thread.Sleep(1);
        }
        var window = mixer.Active.Find(v => v.Stream is { Primed: true })!.Stream!;
        // Each block waits (here, not in the mixer) until the decoder has answered the last request, so every run
        // takes the same paths whatever the machine's load: the run handed over, the next asked for, the wrap to the
        // start. The first pass through the clip's wraps warms them up; the counted part then repeats them.
        void Blocks(int n)
        {
            for (int i = 0; i < n; i++)
            {
                window.WaitForWorker();
                mixer.Render(block);
            }
        }
        // At 48 kHz, 60 blocks of 1,024 frames are 1.28 s, or about four wraps of the clip, enough
        // to take the wrap path several times before counting.
        Blocks(60);

        // About 4 s of audio: the 0.28 s clip wraps about fifteen times.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the current thread only. Render is called on this one, so its
        // allocations are counted while those of the decoding worker are not.
        Blocks(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_streamed_clip_plays_the_same_positions_and_sound_as_the_decoded_one()
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixtures, "tone-stereo-44100.ogg"));
        using var rig = new AudioRig();
        rig.Audio.Recording.CaptureSamples = true;
        var decoded = rig.Source(AudioClip.FromOgg("tone", bytes, AudioClipLoadMode.DecompressOnLoad), "decoded");
        var streamed = rig.Source(AudioClip.FromOgg("tone", bytes, AudioClipLoadMode.Streaming), "streamed");
        // Looping is needed because 25 steps of 800 frames at 48 kHz last about 0.42 s, longer
        // than the 0.28 s clip.
        decoded.Loop = streamed.Loop = true;

        // Each alone, over a loop and a jump, so the two renders can be compared.
        float[] Render(AudioSource s, AudioSource other)
        {
            // Both sources live in one rig and one recording, so the other is muted and the
            // recording cleared; otherwise the second render would hold parts of the first.
            other.Mute = true;
            s.Mute = false;
            rig.Audio.Recording.Clear();
            s.Play();
            rig.Host.StepFrames(25);
            // Past the first decoded stretch, so the streamed clip decodes its way there.
            s.Time = 0.25f;
            rig.Host.StepFrames(5);
            return rig.Audio.Recording.Samples;
        }

        var a = Render(decoded, streamed);
        // Taken while the source is still playing, before Stop, so it is the position reached at
        // the end of the render.
        int decodedAt = decoded.TimeSamples;
        decoded.Stop();
        var b = Render(streamed, decoded);
        Assert.Equal(decodedAt, streamed.TimeSamples);
        Assert.Equal(a.Length, b.Length);
        // Two silent renders would match each other, so the tone must first be shown to be there.
        Assert.True(a.Max() > 0.2f, "the tone was heard");
        for (int i = 0; i < a.Length; i++)
            Assert.True(Math.Abs(a[i] - b[i]) < 1e-3, "sample " + i + ": " + a[i] + " vs " + b[i]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_ogg_asset_streams_at_once_and_its_check_runs_behind_it_saying_what_it_finds_once(bool damaged)
    {
        var song = File.ReadAllBytes(Path.Combine(HeadlessHost.FindRepositoryAssets(), "Resources", "Sounds", "NonLanguage", "Loop 6 song.ogg"));
        // Any byte changes under an XOR with a value that is not zero, so the file is certain to
        // differ.
        if (damaged) song[song.Length / 2] ^= 0x5A;
        // Made before the rig opens, so its own report of the damage stays out of the entries
        // counted at the end. It serves as the reference for length and mended bytes.
        var checkedAtLoad = AudioClip.FromOgg("song", song, AudioClipLoadMode.Streaming)!;
        using var rig = new AudioRig(assets: new MemoryAssetSource().Add("Resources/Sounds/Song.ogg", song));
        var clip = Assets.Load<AudioClip>("Sounds/Song")!;
        Assert.Equal(AudioClipLoadMode.Streaming, clip.LoadMode);
        Assert.Equal((checkedAtLoad.Channels, checkedAtLoad.Frequency, checkedAtLoad.Samples), (clip.Channels, clip.Frequency, clip.Samples));
        // The same mended bytes as a check at load gives (waiting here for the one behind it).
        Assert.Equal(checkedAtLoad.Encoded, clip.EncodedBytes);

        rig.Audio.Recording.CaptureSamples = true;
        var s = rig.Source(clip, "song");
        s.Play();
        rig.Host.StepFrames(20);
        Assert.True(rig.Audio.Recording.Samples.Max() > 0.05f, "the song was heard");
        // EncodedBytes, playback and twenty steps all come after the check, yet the damage may be
        // reported only once, and an intact song not at all.
        Assert.Equal(damaged ? 1 : 0, rig.Host.LogCapture.Entries.Count(e => e.line.Contains("is damaged")));
    }

    public static TheoryData<string, string, byte[]> Corrupt
    {
        get
        {
            var good = WavBytes.Pcm16(44_100, 1, Wave(100, 1));
            var ogg = File.ReadAllBytes(Path.Combine(fixtures, "tone-mono-22050.ogg"));
            // Cuts off the 200 sample bytes (100 mono frames of 2 bytes) and the 8-byte header of
            // the data chunk, which leaves a file that ends after its format.
            var noData = good[..^(200 + 8)];
            // Each WAV case from three channels on breaks one property of a header that is
            // otherwise complete, passing blockAlign by hand where needed. The noise bytes come
            // from i * 73 cut to a byte, so they are the same on each run: i = 4 gives 292, stored
            // as 36.
            return new()
            {
                { "an empty file", ".wav", Array.Empty<byte>() },
                { "text named .wav", ".wav", "hello, not a sound"u8.ToArray() },
                { "a header cut short", ".wav", good[..20] },
                { "no data chunk", ".wav", noData },
                { "three channels", ".wav", WavBytes.Make(1, 16, 44_100, 3, new byte[60]) },
                { "12-bit samples", ".wav", WavBytes.Make(1, 12, 44_100, 1, new byte[60], blockAlign: 2) },
                { "a compressed format", ".wav", WavBytes.Make(2, 4, 44_100, 1, new byte[60], blockAlign: 1) },
                { "a block size that does not fit", ".wav", WavBytes.Make(1, 16, 44_100, 2, new byte[60], blockAlign: 3) },
                { "a sample rate of 0", ".wav", WavBytes.Make(1, 16, 0, 1, new byte[60]) },
                { "an empty OGG", ".ogg", Array.Empty<byte>() },
                { "a WAV named .ogg", ".ogg", good },
                { "an OGG cut after its first page", ".ogg", ogg[..64] },
                { "OGG pages of noise", ".ogg", ogg[..58].Concat(Enumerable.Range(0, 4000).Select(i => (byte)(i * 73))).ToArray() },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_file_gives_no_clip_and_one_log_line(string name, string extension, byte[] bytes)
    {
        using var rig = new AudioRig(assets: new MemoryAssetSource().Add("Resources/Sounds/Broken" + extension, bytes));
        // Registered before the first load, because the error is logged during it.
        rig.Host.ExpectLogged(LogLevel.Error, "Sound 'Resources/Sounds/Broken" + extension + "' could not be read", times: 1);
        Assert.Null(Assets.Load<AudioClip>("Sounds/Broken"));
        // The failure has to be remembered: neither a second load nor a folder load may report the
        // same file again.
        Assert.Null(Assets.Load<AudioClip>("Sounds/Broken"));
        Assert.Empty(Assets.LoadAll<AudioClip>("Sounds"));
        var lines = rig.Host.LogCapture.Entries;
        Assert.True(lines.Count == 1, name + ": " + string.Join(" | ", lines.Select(l => l.line)));
        Assert.Contains("Resources/Sounds/Broken" + extension, lines[0].line);
        rig.Host.StepFrames(2);
    }

    // A 3 s tone in 27 audio pages of about 2,560 frames each.
    private const int PagedFrames = 66_150;

    /// <summary>
    /// The bound allows two pages' worth of frames for each page hit: 66,150 - 5,120 = 61,030 for
    /// one page and 55,910 for two. The two offsets of the last case fall in the same page header,
    /// so it counts as one.
    /// </summary>
    public static TheoryData<string, int[], int> DamagedOgg => new()
    {
        // case, offsets of flipped bytes, frames at least kept
        { "a few flipped bytes in one audio page", new[] { 4_900, 4_937, 4_974 }, PagedFrames - 2 * 2_560 },
        { "flipped bytes in two pages far apart", new[] { 3_700, 6_500 }, PagedFrames - 4 * 2_560 },
        { "a page header's capture pattern hit", new[] { 4_117, 4_118 }, PagedFrames - 2 * 2_560 },
    };

    [Theory]
    [MemberData(nameof(DamagedOgg))]
    public void A_damaged_ogg_keeps_what_decodes_and_says_so_once(string name, int[] flips, int keptAtLeast)
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixtures, "tone-paged-22050.ogg"));
        // Done once, outside the loop over modes. Both modes get the same array and both must
        // warn, so FromOgg has to leave the caller's bytes unmended.
        foreach (int at in flips) bytes[at] ^= 0x5A;
        foreach (var mode in new[] { AudioClipLoadMode.DecompressOnLoad, AudioClipLoadMode.Streaming })
        {
            using var rig = new AudioRig(assets: new MemoryAssetSource());
            var clip = AudioClip.FromOgg("tone", bytes, mode);
            Assert.NotNull(clip);
            // The upper limit matters too: mending must not make the clip longer than the
            // undamaged one.
            Assert.True(clip.Samples >= keptAtLeast && clip.Samples <= PagedFrames, name + ", " + mode + ": " + clip.Samples + " frames");
            var lines = rig.Host.LogCapture.Entries;
            Assert.True(lines.Count == 1 && lines[0].level == LogLevel.Warning && lines[0].line.Contains("damaged"), name + ": " + string.Join(" | ", lines.Select(l => l.line)));
        }
    }

    [Fact]
    public void An_ogg_whose_every_audio_page_is_damaged_gives_no_clip_and_one_error_line()
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixtures, "tone-paged-22050.ogg"));
        // Everything before offset 3,400 stays intact, so the start of the file can still be read
        // and the failure comes from the audio. A flip every 40 bytes after that leaves no longer
        // page whole.
        for (int at = 3_400; at < bytes.Length; at += 40) bytes[at] ^= 0x5A;
        using var rig = new AudioRig(assets: new MemoryAssetSource());
        rig.Host.ExpectLogged(LogLevel.Error, "no audio could be decoded", times: 1);
        Assert.Null(AudioClip.FromOgg("tone", bytes, AudioClipLoadMode.DecompressOnLoad));
        Assert.Single(rig.Host.LogCapture.Entries);
    }

    /// <summary>A folder whose listing names a file that is gone by the time it is read.</summary>
    private sealed class VanishingSource : IAssetSource
    {
        /// <summary>
        /// Exists and List both vouch for the file while Read gives null, which is how a file
        /// deleted between listing and reading looks to the loader.
        /// </summary>
        public bool Exists(string relativePath) => relativePath == "Resources/Sounds/Gone.wav";
        public byte[]? Read(string relativePath) => null;
        public IEnumerable<string> List(string relativeFolder) => new[] { "Resources/Sounds/Gone.wav" };
        public string? FullPath(string relativePath) => null;
    }

    [Fact]
    public void A_missing_file_gives_no_clip_and_at_most_one_log_line()
    {
        using var rig = new AudioRig(assets: new VanishingSource());
        rig.Host.ExpectLogged(LogLevel.Error, "Asset 'Resources/Sounds/Gone.wav' could not be loaded", times: 1);
        // Asking for a path with no file is a plain miss, as for every asset type: the caller decides what it means.
        Assert.Null(Assets.Load<AudioClip>("Sounds/Missing/none"));
        // Checked before the second path is asked for, so that the one entry found later can only
        // come from Gone.wav.
        Assert.Empty(rig.Host.LogCapture.Entries);
        // A file that is listed but gone when read is reported once, however often it is asked for.
        Assert.Null(Assets.Load<AudioClip>("Sounds/Gone"));
        Assert.Empty(Assets.LoadAll<AudioClip>("Sounds"));
        Assert.Single(rig.Host.LogCapture.Entries);
        Assert.Contains("Resources/Sounds/Gone.wav", rig.Host.LogCapture.Entries[0].line);
    }

    [Fact]
    public void A_wav_cut_short_plays_what_is_there_with_one_warning()
    {
        var full = WavBytes.Pcm16(44_100, 2, Wave(500, 2));
        var cut = full[..^(4 * 100 + 1)]; // 100 frames and a stray byte missing
        using var rig = new AudioRig(assets: new MemoryAssetSource().Add("Resources/Sounds/Cut.wav", cut));
        var clip = Assets.Load<AudioClip>("Sounds/Cut");
        // 500 stereo frames are 2,000 sample bytes; 401 are cut, leaving 1,599. At 4 bytes a frame
        // that makes 399 whole frames, and the 3 bytes left over are dropped.
        Assert.Equal(399, clip?.Samples);
        Assert.Single(rig.Host.LogCapture.Entries);
        Assert.Equal(LogLevel.Warning, rig.Host.LogCapture.Entries[0].level);
    }

    [Fact]
    public void Clips_made_in_code_refuse_impossible_shapes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 3, 44_100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 1, 0));
        // Three values cannot fill whole stereo frames, so the array length must be a multiple of
        // the channel count.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2, 44_100));
        // Bad sample values, unlike bad shapes, are accepted and brought into range: 2 becomes 1,
        // -2 becomes -1 and NaN becomes 0.
        var clip = AudioClip.Create("x", new[] { 2f, -2f, float.NaN, 0.5f }, 1, 44_100);
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f }, Enumerable.Range(0, 4).Select(i => MathF.Round(clip.GetSample(i, 0), 3)));
    }
}
