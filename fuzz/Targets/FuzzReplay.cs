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

    /// <summary>The start of the names of the inputs the fuzzer found and fuzz/run.sh saved into the corpus.</summary>
    public const string QueuePrefix = "q-";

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
        => Run(target, files.Select(f => (f, File.ReadAllBytes(f))), perInput);

    /// <summary>
    /// The structural variants (<see cref="JsonVariants"/>) of each file, checked as
    /// <see cref="Run(FuzzTarget, IReadOnlyList{string}, TimeSpan)"/> does; inputs the fuzzer saved into the corpus
    /// (named "q-…") are left to the plain replay.
    /// </summary>
    public static List<Failure> RunVariants(FuzzTarget target, IReadOnlyList<string> files, TimeSpan perInput)
        => Run(target, files.Where(f => !Path.GetFileName(f).StartsWith(QueuePrefix, StringComparison.Ordinal)).SelectMany(f => JsonVariants.Of(File.ReadAllBytes(f)).Select((v, i) => (f + " variant " + i, v))), perInput);

    /// <summary>As <see cref="Run(FuzzTarget, IReadOnlyList{string}, TimeSpan)"/>, for named inputs made as they are checked.</summary>
    public static List<Failure> Run(FuzzTarget target, IEnumerable<(string Name, byte[] Bytes)> inputs, TimeSpan perInput)
    {
        var failures = new List<Failure>();
        string? current = null;
        long startedAt = 0;
        Exception? broken = null;
        var worker = new Thread(() =>
        {
            try
            {
                using var scope = new FuzzScope();
                foreach (var (name, bytes) in inputs)
                {
                    Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
                    Volatile.Write(ref current, name);
                    try { scope.Check(target, bytes); }
                    catch (Exception e)
                    {
                        lock (failures) failures.Add(new Failure(name, Describe(e)));
                    }
                    Volatile.Write(ref current, null);
                }
            }
            catch (Exception e) { broken = e; }
        }, 16 << 20) { IsBackground = true, Name = "fuzz replay " + target.Name };
        worker.Start();
        while (!worker.Join(50))
        {
            var name = Volatile.Read(ref current);
            if (name != null && Stopwatch.GetElapsedTime(Volatile.Read(ref startedAt)) > perInput && ReferenceEquals(Volatile.Read(ref current), name))
            {
                lock (failures)
                {
                    failures.Add(new Failure(name, "still running after " + perInput.TotalSeconds + " s (a hang)"));
                    return failures.ToList();
                }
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
