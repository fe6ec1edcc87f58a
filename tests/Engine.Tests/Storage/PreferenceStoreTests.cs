/*
 * Checks that PreferenceStore keeps its values across restarts, damaged files and interrupted
 * saves. PrefsFolder owns a temporary folder holding prefs.json with its .bak and .tmp neighbours,
 * and each host opened over it stands for one launch of the game. A test prepares the files by
 * hand or through Run, opens a host, and then looks at the values read, the log, the write count
 * or the files left behind. The order matters: a change reaches the next host only once it has
 * been saved, and the folder must outlive the hosts, so it is declared before them and disposed
 * last.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Tests.Storage;

/// <summary>A persistent-data folder that outlives the hosts opened over it, so a test can "restart the game".</summary>
internal sealed class PrefsFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "shoppingtrip-prefs-" + Guid.NewGuid().ToString("N")[..12]);
    public string Main => Path.Combine(Dir, "prefs.json");
    public string Bak => Main + ".bak";
    public string Tmp => Main + ".tmp";

    public PrefsFolder() => Directory.CreateDirectory(Dir);

    /// <summary>
    /// Gives a new host over whatever the folder holds at that moment; the caller disposes it. With
    /// prefs_in_memory off and the data path set to Dir, the store works on real files there.
    /// </summary>
    public HeadlessHost Open() => new(new EngineSettings
    {
        prefs_in_memory = false,
        persistent_data_path = Dir,
        random_seed = 1,
        reachability_override = nameof(NetworkReachability.NotReachable),
    });

    /// <summary>Opens a host, applies the change, saves and closes, as one earlier run of the game.</summary>
    public void Run(Action<PreferenceStore> change)
    {
        using var host = Open();
        change(host.Context.Prefs);
        host.Context.Prefs.Save();
    }

    /// <summary>
    /// Keys and entries are pasted in unescaped, so a test can pass broken escapes or odd kinds on
    /// purpose. For example ("coins", {"i":7}) gives {"format":1,"entries":{"coins":{"i":7}}}.
    /// </summary>
    public static string File(params (string key, string entry)[] entries) =>
        "{\"format\":1,\"entries\":{" + string.Join(",", entries.Select(e => "\"" + e.key + "\":" + e.entry)) + "}}";

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Named pipes for tests that put one where a file is expected.</summary>
internal static class Fifo
{
    /// <summary>
    /// Needs a path where nothing exists yet, in an existing folder, or mkfifo exits with an error
    /// and the assertion stops the test here. Callers return early when not on Linux.
    /// </summary>
    public static void Make(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

public class PreferenceStoreTests
{
    /// <summary>
    /// Good holds 7 coins and Older holds 3, so the number read back tells which file was used.
    /// </summary>
    private static readonly string Good = PrefsFolder.File(("coins", "{\"i\":7}"), ("name", "{\"s\":\"Masha\"}"));
    private static readonly string Older = PrefsFolder.File(("coins", "{\"i\":3}"));

    /// <summary>
    /// Good[..20] ends right after the letters of "entries", before the closing quote, so it cannot
    /// be parsed and the backup's 3 is expected. A .tmp file is never a source: even a complete one
    /// on its own leaves the default of -1. Damage inside one entry costs that entry, while damage
    /// to the outer structure or the format number costs the whole file.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, int, string?> Recovery => new()
    {
        // case, main, .bak, .tmp, expected coins (-1 = default), expected log text
        { "valid file", Good, null, null, 7, null },
        { "valid file with a byte order mark", "\uFEFF" + Good, null, null, 7, null },
        { "truncated main file, good backup", Good[..20], Older, null, 3, "restored from the backup" },
        { "main file not JSON at all, good backup", "\0\0\0\0", Older, null, 3, "restored from the backup" },
        { "both garbage", "{\"format\":1,\"entr", "garbage", null, -1, "start from defaults" },
        { "no main file, good backup", null, Older, null, 3, "restored from the backup" },
        { "leftover .tmp next to a good main file", Good, null, Older, 7, null },
        { "only a leftover .tmp", null, null, Good, -1, null },
        { "unknown format number", "{\"format\":2,\"entries\":{\"coins\":{\"i\":7}}}", null, null, -1, "unknown format 2" },
        { "format missing", "{\"entries\":{\"coins\":{\"i\":7}}}", null, null, -1, "unknown format" },
        { "root is an array", "[1,2]", null, null, -1, "start from defaults" },
        { "half a surrogate pair in a text or a key costs only that entry", PrefsFolder.File(("coins", "{\"i\":7}"), ("name", "{\"s\":\"\\ud83d\"}"), ("\\udc00key", "{\"i\":1}")), null, null, 7, "2 unreadable entries" },
        { "unknown entry kinds are skipped, the rest is kept", PrefsFolder.File(("coins", "{\"i\":7}"), ("odd", "{\"b\":true}"), ("bad", "{\"i\":\"x\"}")), null, null, 7, "2 unreadable entries" },
    };

    [Theory]
    [MemberData(nameof(Recovery))]
    public void Load_falls_back_from_main_to_backup_to_defaults(string name, string? main, string? bak, string? tmp, int coins, string? logged)
    {
        using var folder = new PrefsFolder();
        if (main != null) File.WriteAllText(folder.Main, main, new UTF8Encoding(false));
        if (bak != null) File.WriteAllText(folder.Bak, bak);
        if (tmp != null) File.WriteAllText(folder.Tmp, tmp);

        using var host = folder.Open();
        var prefs = host.Context.Prefs;

        Assert.True(coins == prefs.GetInt("coins", -1), name);
        // A row without expected text demands silence from Warning upwards, so a needless recovery
        // message fails it too.
        if (logged == null) Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
        else Assert.True(host.LogCapture.Contains(LogLevel.Warning, logged), name + ": expected a log line with '" + logged + "'");
    }

    [Fact]
    public void Unreadable_main_file_is_kept_aside_and_the_next_save_keeps_the_good_backup()
    {
        using var folder = new PrefsFolder();
        // The cut leaves {"format":1,"entries":{"c, which is not complete JSON, so loading has to
        // go to the backup.
        File.WriteAllText(folder.Main, Good[..25]);
        File.WriteAllText(folder.Bak, Older);

        // The host is closed before the folder is inspected, so the checks see what a finished run
        // left behind.
        using (var host = folder.Open())
        {
            var prefs = host.Context.Prefs;
            Assert.Equal(3, prefs.GetInt("coins"));
            prefs.SetInt("coins", 4);
            prefs.Save();
        }

        // A save normally turns the file it replaces into the backup. Here that file was
        // unreadable, and doing so would have overwritten the last good copy.
        Assert.Equal(Older, File.ReadAllText(folder.Bak));
        var aside = Directory.GetFiles(folder.Dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The damaged text is kept unchanged under a name of its own, so its contents can still be
        // looked at.
        Assert.Equal(Good[..25], File.ReadAllText(aside[0]));
        using var again = folder.Open();
        Assert.Equal(4, again.Context.Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_file_with_one_unreadable_text_keeps_its_other_values_across_saves_and_launches()
    {
        using var folder = new PrefsFolder();
        // The name ends in half a surrogate pair, which is no valid text, so that entry is lost
        // while coins must stay.
        File.WriteAllText(folder.Main, PrefsFolder.File(("coins", "{\"i\":7}"), ("name", "{\"s\":\"Masha \\ud83d\"}")));
        // The two runs store different numbers because a save with nothing new writes nothing.
        // After the second run the backup is the file the first one wrote, so the 7 found there
        // shows that the first save carried coins along.
        folder.Run(p => p.SetInt("stars", 2));
        folder.Run(p => p.SetInt("stars", 3));

        using var host = folder.Open();
        Assert.Equal((7, 3, "gone"), (host.Context.Prefs.GetInt("coins"), host.Context.Prefs.GetInt("stars"), host.Context.Prefs.GetString("name", "gone")));
        using var bak = JsonDocument.Parse(File.ReadAllText(folder.Bak));
        Assert.Equal(7, bak.RootElement.GetProperty("entries").GetProperty("coins").GetProperty("i").GetInt32());
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_does_not_hang_the_start_and_never_becomes_the_backup()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new PrefsFolder();
        File.WriteAllText(folder.Bak, Older);
        // Opening a pipe for reading waits until something writes to it, so a plain read of this
        // path would never return.
        Fifo.Make(folder.Main);

        using (var host = folder.Open())
        {
            Assert.Equal(3, host.Context.Prefs.GetInt("coins"));
            Assert.True(host.LogCapture.Contains(LogLevel.Warning, "FIFO"));
            host.Context.Prefs.SetInt("coins", 4);
            host.Context.Prefs.Save();
        }

        // The save has put an ordinary file where the pipe was, without moving the pipe to .bak.
        // Had it been moved, this read would block.
        Assert.Equal(Older, File.ReadAllText(folder.Bak));
        using var again = folder.Open();
        Assert.Equal(4, again.Context.Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_loses_nothing()
    {
        using var folder = new PrefsFolder();
        // Two runs leave 11 in the main file and 10 in the backup, and the temporary file gets 12,
        // so reading 11 proves that neither neighbour was used.
        folder.Run(p => p.SetInt("coins", 10));
        folder.Run(p => p.SetInt("coins", 11));
        // The crashed save got as far as a half-written temporary file; the rename never happened.
        File.WriteAllText(folder.Tmp, "{\"format\":1,\"entries\":{\"coins\":{\"i\":12");

        using var host = folder.Open();
        Assert.Equal(11, host.Context.Prefs.GetInt("coins"));
        host.LogCapture.AssertNoErrors();
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaced_as_the_backup()
    {
        using var folder = new PrefsFolder();
        folder.Run(p => p.SetInt("coins", 1));
        // The first save replaces nothing, so there is nothing to keep as a backup.
        Assert.False(File.Exists(folder.Bak));

        folder.Run(p => p.SetInt("coins", 2));
        folder.Run(p => p.SetInt("coins", 3));

        // A finished save leaves no temporary file, as it has been renamed to the main one.
        Assert.False(File.Exists(folder.Tmp));
        using var doc = JsonDocument.Parse(File.ReadAllText(folder.Bak));
        // Only one generation is kept: after saving 1, 2 and 3 the main file holds 3 and the
        // backup 2.
        Assert.Equal(2, doc.RootElement.GetProperty("entries").GetProperty("coins").GetProperty("i").GetInt32());
    }

    /// <summary>
    /// Pins the layout on disk, which existing players' files depend on: a format number, then one
    /// object per key whose single member, i, f or s, names the type of the value.
    /// </summary>
    [Fact]
    public void The_file_has_the_documented_shape()
    {
        using var folder = new PrefsFolder();
        folder.Run(p =>
        {
            p.SetInt("k", 5);
            p.SetFloat("f", 0.5f);
            p.SetString("s", "x");
        });

        using var doc = JsonDocument.Parse(File.ReadAllText(folder.Main));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        var entries = root.GetProperty("entries");
        Assert.Equal(5, entries.GetProperty("k").GetProperty("i").GetInt32());
        // The first "f" is the key and the second the type mark. 0.5 is exact in binary, so
        // comparing it as a double is sound.
        Assert.Equal(0.5, entries.GetProperty("f").GetProperty("f").GetDouble());
        Assert.Equal("x", entries.GetProperty("s").GetProperty("s").GetString());
    }

    /// <summary>
    /// These are values a careless text form would spoil: fractions needing nine digits, the
    /// largest and smallest magnitudes, negative zero, and NaN and the infinities, for which JSON
    /// has no number. 16777217f is already rounded to 16777216 when compiled, as a float has 24
    /// bits of precision.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -1e-30f, 123456.79f, 16777217f, float.MaxValue, float.MinValue,
        float.Epsilon, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_exactly_through_the_file(float value)
    {
        using var folder = new PrefsFolder();
        folder.Run(p => p.SetFloat("v", value));

        using var host = folder.Open();
        // The default of 42 is not among the tested values, so a lost entry cannot pass for a good
        // one.
        float back = host.Context.Prefs.GetFloat("v", 42f);
        // Bits are compared because -0f equals 0f, so an ordinary comparison would miss a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    /// <summary>
    /// The reads allow 0 to 1 for f and 0 to 10 for i, both ends included, so 1f and 10 pass while
    /// 1.0001f and 11 give the default. Rows that store only f expect -1 for i because that key is
    /// absent.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, float, int> RangedReads => new()
    {
        { "in range", p => { p.SetFloat("f", 0.5f); p.SetInt("i", 3); }, 0.5f, 3 },
        { "at the limits", p => { p.SetFloat("f", 1f); p.SetInt("i", 10); }, 1f, 10 },
        { "not a number", p => p.SetFloat("f", float.NaN), -1f, -1 },
        { "infinite", p => p.SetFloat("f", float.NegativeInfinity), -1f, -1 },
        { "out of range", p => { p.SetFloat("f", 1.0001f); p.SetInt("i", 11); }, -1f, -1 },
        { "below range", p => { p.SetFloat("f", -0.1f); p.SetInt("i", -1); }, -1f, -1 },
        { "another type", p => { p.SetString("f", "0.5"); p.SetFloat("i", 3f); }, -1f, -1 },
    };

    [Theory]
    [MemberData(nameof(RangedReads))]
    public void Ranged_reads_give_the_default_for_anything_not_a_number_in_range_after_a_restart(
        string name, Action<PreferenceStore> store, float expectedFloat, int expectedInt)
    {
        using var folder = new PrefsFolder();
        folder.Run(store);
        using var host = folder.Open();
        // The default of -1 lies outside the allowed range, so it cannot be mistaken for a stored
        // value, and it comes back as given, not clamped to 0.
        Assert.True(expectedFloat == host.Context.Prefs.GetFloat("f", -1f, 0f, 1f), name);
        Assert.True(expectedInt == host.Context.Prefs.GetInt("i", -1, 0, 10), name);
        Assert.Equal(-1f, host.Context.Prefs.GetFloat("absent", -1f, 0f, 1f));
    }

    /// <summary>
    /// Getters do not convert: 5f read as an int gives -1, and "5" read as a number gives the
    /// default. HasKey is still true then, as it asks only whether the key exists under some type.
    /// A later set replaces the earlier type too.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, bool, int, float, string> TypedReads => new()
    {
        // what was stored, then HasKey, GetInt(-1), GetFloat(-1.5), GetString("none") of key "k"
        { "an int", p => p.SetInt("k", 5), true, 5, -1.5f, "none" },
        { "a float holding a whole number", p => p.SetFloat("k", 5f), true, -1, 5f, "none" },
        { "a string of digits", p => p.SetString("k", "5"), true, -1, -1.5f, "5" },
        { "an empty string", p => p.SetString("k", ""), true, -1, -1.5f, "" },
        { "an int replaced by a string", p => { p.SetInt("k", 5); p.SetString("k", "x"); }, true, -1, -1.5f, "x" },
        { "a deleted key", p => { p.SetInt("k", 5); p.DeleteKey("k"); }, false, -1, -1.5f, "none" },
        { "nothing", _ => { }, false, -1, -1.5f, "none" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void Each_key_keeps_its_type_in_memory_and_in_the_file(string name, Action<PreferenceStore> store, bool has, int asInt, float asFloat, string asString)
    {
        using var folder = new PrefsFolder();
        using (var host = folder.Open())
        {
            var prefs = host.Context.Prefs;
            store(prefs);
            // Checked before saving and again from a new host, so a type that held only in memory,
            // such as 5f coming back as the int 5, would show up.
            Check(prefs, "in memory");
            prefs.Save();
        }
        using (var host = folder.Open()) Check(host.Context.Prefs, "after reload");

        void Check(PreferenceStore p, string when)
        {
            Assert.True(asInt == p.GetInt("k", -1), name + ", GetInt " + when);
            Assert.True(asFloat == p.GetFloat("k", -1.5f), name + ", GetFloat " + when);
            Assert.True(asString == p.GetString("k", "none"), name + ", GetString " + when);
            Assert.True(has == p.HasKey("k"), name + ", HasKey " + when);
        }
    }

    [Fact]
    public void Many_end_of_frame_saves_in_one_frame_write_once_at_the_end_of_that_frame()
    {
        using var folder = new PrefsFolder();
        using var host = folder.Open();
        host.Start(new SceneList().Add("InitScene", _ => { }));
        var prefs = host.Context.Prefs;
        // Starting at -1 makes the check for 0 fail if the Layout hook never gets to record a
        // count.
        int frame = 0, writesBeforeEndOfFrame = -1;
        host.Context.AddPhaseHook(FramePhase.Input, () =>
        {
            // The burst happens only in the second frame; the counter also tells the Layout hook
            // which frame it is in.
            if (++frame != 2) return;
            for (int i = 0; i < 20; i++)
            {
                prefs.SetInt("aisle", i);
                prefs.SaveAtEndOfFrame();
            }
        });
        // Reads the count later in the same frame, after all twenty requests, to show that none of
        // them wrote at once.
        host.Context.AddPhaseHook(FramePhase.Layout, () => { if (frame == 2) writesBeforeEndOfFrame = prefs.WriteCount; });

        // Two more frames follow the burst, so a request that was not cleared after its write
        // would raise the count above 1.
        host.StepFrames(4);

        Assert.Equal(0, writesBeforeEndOfFrame);
        Assert.Equal(1, prefs.WriteCount);
        // The last of the twenty values is the one written. The space after the colon is part of
        // the file's formatting, so this check depends on it.
        Assert.Contains("\"i\": 19", File.ReadAllText(folder.Main));
    }

    /// <summary>
    /// The undo row is the telling one: going from 7 to 8 and back must not write, so noting that a
    /// setter was called is not enough; the values have to match what was saved.
    /// </summary>
    public static TheoryData<string, bool, Action<PreferenceStore>> NothingNew => new()
    {
        // case, whether an earlier run saved coins = 7, what this run does before saving twice
        { "a fresh store with no file", false, _ => { } },
        { "reading only", true, p => p.GetInt("coins") },
        { "the value it already has", true, p => p.SetInt("coins", 7) },
        { "a change and its undo", true, p => { p.SetInt("coins", 8); p.SetInt("coins", 7); } },
        { "deleting a key that is not there", true, p => p.DeleteKey("missing") },
    };

    [Fact]
    public void Saving_with_nothing_changed_allocates_nothing()
    {
        using var folder = new PrefsFolder();
        using var host = folder.Open();
        var prefs = host.Context.Prefs;
        prefs.SetInt("coins", 7);
        prefs.SetFloat("speed", 0.5f);
        prefs.Save();
        // The first save writes; this one already takes the path with nothing to do, so one-time
        // costs of that path fall before the measurement.
        prefs.Save();
        // The counter covers this thread only, so allocations made by other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) prefs.Save();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(1, prefs.WriteCount);
        // Shows that the store still notices a real change after a hundred idle saves.
        prefs.SetInt("coins", 8);
        prefs.Save();
        Assert.Equal(2, prefs.WriteCount);
    }

    [Theory]
    [MemberData(nameof(NothingNew))]
    public void Save_with_nothing_new_writes_nothing(string name, bool earlierRun, Action<PreferenceStore> change)
    {
        using var folder = new PrefsFolder();
        if (earlierRun) folder.Run(p => p.SetInt("coins", 7));
        // With no file the time stays at its default value, so the comparison below also fails if
        // a file has appeared.
        DateTime before = File.Exists(folder.Main) ? File.GetLastWriteTimeUtc(folder.Main) : default;

        using var host = folder.Open();
        var prefs = host.Context.Prefs;
        change(prefs);
        prefs.Save();
        prefs.Save();

        // The count belongs to the store just opened, so the earlier run's write is not in it.
        Assert.True(prefs.WriteCount == 0, name);
        Assert.Equal(before, File.Exists(folder.Main) ? File.GetLastWriteTimeUtc(folder.Main) : default);
        // The earlier run was a first save and left no backup; one would exist now only if this
        // run had replaced the file.
        Assert.False(File.Exists(folder.Bak), name + ": a backup appeared");
    }

    [Fact]
    public void Quitting_saves_once_including_what_the_quit_callbacks_changed()
    {
        using var folder = new PrefsFolder();
        using (var host = folder.Open())
        {
            host.Start(new SceneList().Add("InitScene", _ => { }));
            // The callback changes a value during the quit itself, so the save has to come after
            // the callbacks for "seen" to reach the file.
            host.Context.AppQuitting += () => Prefs.SetString("goodbye", "seen");
            host.Step();
            Prefs.SetInt("coins", 9);
            Application.Quit();
            host.Step();
            // One step more than the quit needs, to show that stepping on does not write again.
            host.Step();

            Assert.True(host.Context.QuitRequested);
            Assert.Equal(1, host.Context.Prefs.WriteCount);
            // A second quit sequence (a host calling it twice) has nothing new to write.
            host.Context.RunQuit();
            // If the callback runs again it sets the same text, which is no change, so the count
            // stays at 1.
            Assert.Equal(1, host.Context.Prefs.WriteCount);
        }
        using var reopened = folder.Open();
        Assert.Equal(9, reopened.Context.Prefs.GetInt("coins"));
        Assert.Equal("seen", reopened.Context.Prefs.GetString("goodbye"));
    }

    [Fact]
    public void DeleteAll_clears_every_key_and_tells_every_listener_even_after_one_throws()
    {
        using var folder = new PrefsFolder();
        folder.Run(p => { p.SetInt("coins", 7); p.SetString("name", "Masha"); });
        using var host = folder.Open();
        var prefs = host.Context.Prefs;
        var heard = new List<string>();
        // Registered first on purpose: the second listener is heard only if the exception is
        // caught for each listener and not around the whole round.
        prefs.Cleared += () => throw new InvalidOperationException("listener broke");
        // Reads the store from inside the event; the -1 shows that the keys are already gone when
        // listeners are told.
        prefs.Cleared += () => heard.Add("coins=" + prefs.GetInt("coins", -1));

        prefs.DeleteAll();
        prefs.Save();

        Assert.Equal(new[] { "coins=-1" }, heard);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "listener broke"));
        // A second host reads the folder afresh, so these checks cover the saved file and not just
        // the memory of the first store.
        using var reopened = folder.Open();
        Assert.False(reopened.Context.Prefs.HasKey("coins"));
        Assert.False(reopened.Context.Prefs.HasKey("name"));
    }
}
