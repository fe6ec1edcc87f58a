/*
 * Drives the loaders over one sorted list of files from a parent process, while child processes do
 * the loading and answer through standard output. Run collects the files, writes the list to a
 * temporary text file and calls RunChild until it has passed the last index. RunChild starts this
 * same program as a corpus worker, and Worker prints an S line before each load and an R line
 * after it. The two sides share nothing but the index into the list, so its order must not change
 * while children run. Report turns the collected outcomes into printable lines.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Feeds every SVG, PNG, OGG, WAV and font file under some folders through the game's loaders (SVG headers and the
/// rasteriser, PNG headers and raylib's decoder, the clip decoders, the font metrics with a measured line) and
/// reports what loaded, what was refused with a reason, what threw, crashed or hung, and the slowest files.
///
/// The files are loaded in a child process, one after another, each announced before it starts: the parent ends a
/// child that takes longer than the time bound on one file (a hang) or dies (a crash), notes the file and starts a
/// new child after it, so one bad file never stops the run. On Linux the child runs without a network (a new
/// network namespace through unshare) when that is allowed, so art that reaches out cannot.
/// </summary>
internal static class CorpusBench
{
    /// <summary>
    /// Used when the caller names no folders. Report falls back to it too, so its headline names
    /// the folders that were searched.
    /// </summary>
    public static readonly string[] DefaultFolders = { "/usr/share/icons", "/usr/share/sounds", "/usr/share/fonts" };
    /// <summary>
    /// Lower case with the dot, because Run lowers each extension before looking it up. Kind sends
    /// whatever it does not name to the font loader, so a new format that is not a font needs an
    /// arm there as well.
    /// </summary>
    private static readonly string[] extensions = { ".svg", ".png", ".ogg", ".oga", ".wav", ".ttf", ".otf", ".ttc" };
    /// <summary>
    /// Bounds the silence between two lines from a child, so it also covers the child's own start
    /// before its first S line.
    /// </summary>
    private static readonly TimeSpan perFile = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Status is "ok", "refused" or "threw" from the worker, "hang" or "crash" from RunChild, and
    /// "lost" from Run. Report compares these exact words, so a new status needs a place there.
    /// </summary>
    private sealed record Outcome(string Path, string Kind, string Status, double Ms, string Detail);

    public static List<string> Run(IReadOnlyList<string> folders)
    {
        var files = new List<string>();
        foreach (var folder in folders.Count > 0 ? folders : DefaultFolders)
        {
            // Enumerating a missing folder would throw, and not every machine has all the default
            // ones.
            if (!Directory.Exists(folder)) continue;
            // Skipping reparse points keeps symbolic links from leading into loops or counting a
            // file twice. Setting AttributesToSkip also replaces the default, which would leave
            // out hidden and system files.
            files.AddRange(Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint })
                .Where(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant())));
        }
        // Ordinal order depends neither on the culture nor on how the file system lists entries,
        // so an unchanged set of files gets the same indexes in each run.
        files.Sort(StringComparer.Ordinal);
        // The process id keeps two benches running at once from overwriting each other's list.
        var list = Path.Combine(Path.GetTempPath(), "shoppingtrip-corpus-" + Environment.ProcessId + ".txt");
        File.WriteAllLines(list, files);
        // Runs parallel to files; an entry stays null until a child reports on that index or
        // RunChild notes its failure.
        var outcomes = new Outcome?[files.Count];
        bool offline = false;
        var clock = Stopwatch.StartNew();
        try
        {
            int next = 0;
            while (next < files.Count)
            {
                // The result lies beyond the index passed in, so the loop ends. A crash at index
                // 41 of 100 returns 42, and the next child loads 42 to 99.
                next = RunChild(list, next, files, outcomes, ref offline);
            }
        }
        finally
        {
            File.Delete(list);
        }
        // An entry is still null when a child went silent or ended before announcing a file; it
        // becomes "lost", which Report counts as a failure.
        return Report(outcomes.Select((o, i) => o ?? new Outcome(files[i], Kind(files[i]), "lost", 0, "")).ToList(), clock.Elapsed, offline, folders);
    }

    // Runs one child from file `start`; returns where the next child starts.
    private static int RunChild(string list, int start, List<string> files, Outcome?[] outcomes, ref bool offline)
    {
        var psi = ChildStart(list, start, out offline);
        using var child = Process.Start(psi)!;
        // ReadLine has no time limit, so a background thread moves the lines into this queue,
        // where the loop below can wait for a bounded time.
        var lines = new BlockingCollection<string>();
        var pump = new Thread(() =>
        {
            string? l;
            while ((l = child.StandardOutput.ReadLine()) != null) lines.Add(l);
            // Marks the end of the child's output. TryTake then returns false without waiting once
            // the queue is empty, and IsCompleted tells that apart from a timeout.
            lines.CompleteAdding();
        }) { IsBackground = true };
        pump.Start();
        // The error text is read and dropped: an unread pipe that fills up would block the child
        // and look like a hang.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        // The index announced by S and not yet answered by R, or -1 between files. It decides
        // which file a hang or crash is blamed on.
        int current = -1;
        var started = Stopwatch.StartNew();
        while (true)
        {
            if (!lines.TryTake(out var line, perFile))
            {
                if (lines.IsCompleted) break;
                // Nothing for a whole time bound: the file in hand hangs.
                try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                child.WaitForExit();
                if (current >= 0)
                {
                    outcomes[current] = new Outcome(files[current], Kind(files[current]), "hang", started.Elapsed.TotalMilliseconds, "over " + perFile.TotalSeconds + " s");
                    return current + 1;
                }
                // The child went silent with no file in hand, so there is no index to skip past;
                // the run stops here instead of starting the same child again.
                return files.Count;
            }
            var parts = line.Split('\t');
            if (parts[0] == "S")
            {
                current = int.Parse(parts[1], CultureInfo.InvariantCulture);
                started.Restart();
            }
            else if (parts[0] == "R" && parts.Length >= 5)
            {
                int i = int.Parse(parts[1], CultureInfo.InvariantCulture);
                // The detail is whole in the fifth field because Flat removed its tabs before
                // sending.
                outcomes[i] = new Outcome(files[i], Kind(files[i]), parts[2], double.Parse(parts[3], CultureInfo.InvariantCulture), parts[4]);
                // Without this reset, a normal end after the last file would be taken for a crash.
                current = -1;
            }
        }
        // Output can end shortly before the process does, and ExitCode throws until it has exited.
        child.WaitForExit();
        if (current >= 0)
        {
            outcomes[current] = new Outcome(files[current], Kind(files[current]), "crash", started.Elapsed.TotalMilliseconds, "exit code " + child.ExitCode);
            return current + 1;
        }
        return files.Count;
    }

    /// <summary>
    /// Builds "unshare -rn self corpus-worker list start", or the same without the first two words
    /// when no network namespace can be made.
    /// </summary>
    private static ProcessStartInfo ChildStart(string list, int start, out bool offline)
    {
        string self = Environment.ProcessPath!;
        var args = new List<string>();
        // Under the dotnet host the process path is dotnet itself, which needs the DLL as its
        // first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") args.Add(Path.Combine(AppContext.BaseDirectory, "Bench.dll"));
        args.AddRange(new[] { "corpus-worker", list, start.ToString(CultureInfo.InvariantCulture) });
        offline = OperatingSystem.IsLinux() && CanUnshare();
        var psi = new ProcessStartInfo(offline ? "unshare" : self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (offline)
        {
            // The r option maps the user to root in a new user namespace, which is what lets an
            // ordinary user create the network namespace asked for by n.
            foreach (var a in new[] { "-rn", self }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Null until the first probe; the answer is then kept, since ChildStart asks again for each
    /// child.
    /// </summary>
    private static bool? canUnshare;

    private static bool CanUnshare()
    {
        if (canUnshare is { } known) return known;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", new[] { "-rn", "true" }) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit(5000);
            // A probe still running after five seconds counts as a no. HasExited is tested first
            // because ExitCode throws on a running process.
            canUnshare = p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the command does not exist.
            canUnshare = false;
        }
        return canUnshare.Value;
    }

    private static string Kind(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".svg" => "svg",
        ".png" => "png",
        ".ogg" or ".oga" => "ogg",
        ".wav" => "wav",
        _ => "font",
    };

    /// <summary>The child: loads the listed files from <paramref name="start"/> on, one line before and one after each.</summary>
    public static int Worker(string list, int start)
    {
        // Raylib logs to standard output, where its lines would mix with the S and R lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var files = File.ReadAllLines(list);
        // AutoFlush sends each S line before the load begins; left in a buffer, it would be lost
        // in a crash and the parent could not name the file.
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        for (int i = start; i < files.Length; i++)
        {
            stdout.WriteLine("S\t" + i);
            var clock = Stopwatch.StartNew();
            string status, detail;
            try
            {
                (status, detail) = Load(files[i]);
            }
            catch (Exception e)
            {
                (status, detail) = ("threw", e.GetType().Name + ": " + e.Message);
            }
            stdout.WriteLine("R\t" + i + "\t" + status + "\t" + clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + "\t" + Flat(detail));
        }
        return 0;
    }

    private static string Flat(string s) => s.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>
    /// Returns "ok", or "refused" when a loader declines the file in its own way. Exceptions that
    /// escape become "threw" in Worker.
    /// </summary>
    private static (string status, string detail) Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (Kind(path))
        {
            case "svg":
            {
                if (!ImageHeaders.TryReadSvgSize(bytes, out var size, out var why)) return ("refused", "header: " + why);
                var check = SvgSanitiser.Check(bytes);
                var px = SvgRaster.RasterizeSvg(bytes, size.X, size.Y, 1, out _, out _, out var problem);
                if (px == null) return ("refused", problem ?? "");
                bool blank = true;
                // Looks at bytes 3, 7, 11 and so on, the alpha of four-byte pixels, and stops at
                // the first that is not zero.
                for (int i = 3; i < px.Length && blank; i += 4) blank = px[i] == 0;
                // Report finds "blank", "dropped" and "transforms" by searching the detail, so
                // rewording these notes changes its counts.
                var notes = new List<string>();
                if (blank) notes.Add("blank");
                if (check.DroppedReferences > 0) notes.Add("dropped " + check.DroppedReferences);
                if (check.TransformsFixed > 0) notes.Add("transforms " + check.TransformsFixed);
                return ("ok", string.Join(", ", notes));
            }
            case "png":
            {
                if (!ImageHeaders.TryReadPngSize(bytes, out _, out var why)) return ("refused", "header: " + why);
                var img = Raylib.LoadImageFromMemory(".png", bytes);
                bool decoded = img.Width > 0 && img.Height > 0;
                // The pixels are native memory that the garbage collector does not free, so the
                // size is tested first and the image then released.
                Raylib.UnloadImage(img);
                return decoded ? ("ok", "") : ("refused", "raylib cannot decode it");
            }
            case "wav":
            {
                var clip = AudioClip.FromWav(Path.GetFileName(path), bytes);
                return clip == null ? ("refused", "see the decoder's line") : ("ok", clip.Samples + " frames");
            }
            case "ogg":
            {
                var clip = AudioClip.FromOgg(Path.GetFileName(path), bytes, AudioClipLoadMode.DecompressOnLoad);
                return clip == null ? ("refused", "see the decoder's line") : ("ok", clip.Samples + " frames");
            }
            default:
            {
                FontMetrics font;
                // Only InvalidDataException counts as a refusal; another exception type goes on to
                // Worker as a failure.
                try { font = FontMetrics.Parse(bytes, path); }
                catch (InvalidDataException e) { return ("refused", e.Message); }
                // The text mixes Latin, Cyrillic, a symbol, an emoji stored as a surrogate pair, a
                // tab and accented letters, so it also asks for characters that many fonts lack.
                var width = font.Measure("Shopping Trip, Поход в магазин ✓ 😀\tÅçé", 24).X;
                // The result is not used; the call is there to show whether wrapping throws or
                // hangs.
                font.WrapLines("Поход в магазин, Shopping Trip, 123", 24, 60);
                // A NaN or infinite width is reported as "threw" although nothing was thrown,
                // which puts it among the failures.
                return float.IsFinite(width) ? ("ok", font.GlyphCount + " glyphs") : ("threw", "the measured width is " + width);
            }
        }
    }

    private static List<string> Report(List<Outcome> all, TimeSpan took, bool offline, IReadOnlyList<string> folders)
    {
        var r = new List<string>
        {
            "corpus: " + all.Count + " files under " + string.Join(", ", folders.Count > 0 ? folders : DefaultFolders) + " in " + took.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
                + (offline ? ", children without a network" : ", network NOT cut off (unshare unavailable)"),
        };
        foreach (var kind in new[] { "svg", "png", "ogg", "wav", "font" })
        {
            var of = all.Where(o => o.Kind == kind).ToList();
            if (of.Count == 0) continue;
            string Count(string status) => of.Count(o => o.Status == status).ToString(CultureInfo.InvariantCulture);
            var line = "  " + kind + ": " + of.Count + " files, " + Count("ok") + " ok, " + Count("refused") + " refused, " + Count("threw") + " threw, "
                + Count("crash") + " crashed, " + Count("hang") + " hung; slowest " + of.Max(o => o.Ms).ToString("0", CultureInfo.InvariantCulture) + " ms";
            if (kind == "svg")
                line += "; " + of.Count(o => o.Detail.Contains("blank")) + " blank, " + of.Count(o => o.Detail.Contains("dropped")) + " with outside references dropped, "
                    + of.Count(o => o.Detail.Contains("transforms")) + " with compact transforms rewritten";
            r.Add(line);
        }
        var blank = all.Where(o => o.Kind == "svg" && o.Detail.Contains("blank")).ToList();
        if (blank.Count > 0) r.Add("  blank SVGs (first 10): " + string.Join(", ", blank.Take(10).Select(o => o.Path)));
        // The count covers them all, while the loop below prints the first 30.
        var bad = all.Where(o => o.Status is "threw" or "crash" or "hang" or "lost").ToList();
        r.Add("  failures (threw, crashed, hung): " + bad.Count);
        foreach (var o in bad.Take(30)) r.Add("    " + o.Status + " " + o.Path + ": " + o.Detail);
        // Files of one kind whose masked reasons match form one group. Groups keep list order
        // inside, so the example is the first such file by path.
        var reasons = all.Where(o => o.Status == "refused").GroupBy(o => o.Kind + ": " + Reason(o.Detail)).OrderByDescending(g => g.Count()).Take(12);
        r.Add("  refusals by reason:");
        foreach (var g in reasons) r.Add("    " + g.Count() + " × " + g.Key + " (e.g. " + g.First().Path + ")");
        r.Add("  slowest files:");
        foreach (var o in all.OrderByDescending(o => o.Ms).Take(10))
            r.Add("    " + o.Ms.ToString("0", CultureInfo.InvariantCulture) + " ms " + o.Status + " " + o.Path + (o.Detail.Length > 0 ? " (" + o.Detail + ")" : ""));
        return r;
    }

    // The reason without the parts that name one file (numbers, quoted text).
    private static string Reason(string detail)
    {
        var s = detail.Length > 90 ? detail[..90] : detail;
        var sb = new StringBuilder();
        // Each digit becomes one #, so "size 12" and "size 48" fall together as "size ##", while
        // "size 120" stays apart.
        foreach (char c in s) sb.Append(char.IsAsciiDigit(c) ? '#' : c);
        return sb.ToString();
    }
}
