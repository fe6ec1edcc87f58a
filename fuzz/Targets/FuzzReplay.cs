using System.Diagnostics;
using Engine.Testing;

namespace Fuzz;

/// <summary>
/// Runs saved inputs through a target without the fuzzer: the repository's seed files, the saved corpus
/// (<c>fuzz/corpus/NAME/</c>) and the findings kept as test fixtures (<c>tests/Game.Tests/Fixtures/fuzz/NAME/</c>).
/// Each input has a time bound; one that runs past it counts as a hang and ends the replay of that target.
/// </summary>
public static class FuzzReplay
{
    /// <summary>The repository's root: the folder of the solution next to the assets the tests use.</summary>
    public static string RepositoryRoot() => Path.GetDirectoryName(HeadlessHost.FindRepositoryAssets())!;

    public static string CorpusFolder(string root, FuzzTarget t) => Path.Combine(root, "fuzz", "corpus", t.Name);

    public static string FindingsFolder(string root, FuzzTarget t) => Path.Combine(root, "tests", "Game.Tests", "Fixtures", "fuzz", t.Name);

    /// <summary>The target's seeds named in the repository, then its saved corpus, then its findings; sorted within each.</summary>
    public static List<string> Inputs(string root, FuzzTarget t, bool findings = true)
    {
        var files = new List<string>();
        foreach (var seed in t.Seeds)
        {
            string path = Path.Combine(root, seed);
            if (Path.GetFileName(path).StartsWith("*.", StringComparison.Ordinal))
            {
                string dir = Path.GetDirectoryName(path)!;
                if (Directory.Exists(dir)) files.AddRange(Sorted(Directory.GetFiles(dir, Path.GetFileName(path))));
            }
            else if (File.Exists(path)) files.Add(path);
        }
        foreach (var dir in findings ? new[] { CorpusFolder(root, t), FindingsFolder(root, t) } : new[] { CorpusFolder(root, t) })
            if (Directory.Exists(dir)) files.AddRange(Sorted(Directory.GetFiles(dir).Where(f => !Path.GetFileName(f).StartsWith('.') && !f.EndsWith(".md", StringComparison.Ordinal))));
        return files;
    }

    private static IEnumerable<string> Sorted(IEnumerable<string> files) => files.OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>One input that broke the rule, or ran past its time bound.</summary>
    public sealed record Failure(string Path, string Problem);

    /// <summary>
    /// Checks every file on a thread of its own (one engine run for all of them); gives the failures. An input still
    /// running after <paramref name="perInput"/> is reported as a hang and the rest are not run.
    /// </summary>
    public static List<Failure> Run(FuzzTarget target, IReadOnlyList<string> files, TimeSpan perInput)
    {
        var failures = new List<Failure>();
        int current = -1;
        long startedAt = 0;
        Exception? broken = null;
        var worker = new Thread(() =>
        {
            try
            {
                using var scope = new FuzzScope();
                for (int i = 0; i < files.Count; i++)
                {
                    var bytes = File.ReadAllBytes(files[i]);
                    Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
                    Volatile.Write(ref current, i);
                    try { scope.Check(target, bytes); }
                    catch (Exception e)
                    {
                        lock (failures) failures.Add(new Failure(files[i], Describe(e)));
                    }
                }
            }
            catch (Exception e) { broken = e; }
        }, 16 << 20) { IsBackground = true, Name = "fuzz replay " + target.Name };
        worker.Start();
        while (!worker.Join(50))
        {
            int i = Volatile.Read(ref current);
            if (i >= 0 && Stopwatch.GetElapsedTime(Volatile.Read(ref startedAt)) > perInput && Volatile.Read(ref current) == i)
            {
                lock (failures) failures.Add(new Failure(files[i], "still running after " + perInput.TotalSeconds + " s (a hang)"));
                return failures;
            }
        }
        if (broken != null) failures.Add(new Failure("(the run)", Describe(broken)));
        return failures;
    }

    public static string Describe(Exception e) => e is RuleBroken ? e.Message : e.GetType().FullName + ": " + e.Message + " at " + FirstFrame(e);

    private static string FirstFrame(Exception e)
    {
        var line = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
        return line.StartsWith("at ", StringComparison.Ordinal) ? line[3..] : line;
    }
}
