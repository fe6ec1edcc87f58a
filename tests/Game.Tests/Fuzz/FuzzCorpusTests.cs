using Fuzz;

namespace Game.Tests.Fuzz;

/// <summary>
/// The fuzz targets' saved inputs, replayed without the fuzzer: every loader's seeds, its saved corpus and every
/// input the fuzzer found (kept under Fixtures/fuzz/NAME/) must keep the loader's rule, so a mended fault that
/// comes back fails here. The time bound per input only catches a real hang; nothing here is timed.
/// </summary>
public class FuzzCorpusTests
{
    public static TheoryData<string> Targets => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_saved_input_keeps_the_loaders_rule(string name)
    {
        var target = FuzzTargets.Find(name)!;
        var files = FuzzReplay.Inputs(FuzzReplay.RepositoryRoot(), target);
        Assert.NotEmpty(files);
        var failures = FuzzReplay.Run(target, files, TimeSpan.FromSeconds(60));
        Assert.True(failures.Count == 0, string.Join("\n", failures.Select(f => Path.GetFileName(f.Path) + ": " + f.Problem)));
    }

    public static TheoryData<string> JsonTargets => new(FuzzTargets.All.Where(t => t.Dictionary == "json").Select(t => t.Name));

    [Theory]
    [MemberData(nameof(JsonTargets))]
    public void Every_structural_variant_of_the_json_seeds_keeps_the_loaders_rule(string name)
    {
        // Each value of each seed in turn made null, empty, half a surrogate pair, zero, negative or huge.
        var target = FuzzTargets.Find(name)!;
        var failures = FuzzReplay.RunVariants(target, FuzzReplay.Inputs(FuzzReplay.RepositoryRoot(), target, findings: false), TimeSpan.FromSeconds(60));
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20).Select(f => Path.GetFileName(f.Path) + ": " + f.Problem)));
    }

    [Fact]
    public void A_broken_rule_is_caught_and_named()
    {
        // The check itself: a manifest the reader refuses without a word, or an entry that is missing, must fail.
        string dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-fuzz-check-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "input");
            File.WriteAllText(file, "{\"format\":1,\"entries\":{}}");
            var quiet = new FuzzTarget("quiet", "a loader that refuses in silence", Array.Empty<string>(), (s, _) => s.RequireComplaint("the quiet loader"));
            var failures = FuzzReplay.Run(quiet, new[] { file }, TimeSpan.FromSeconds(60));
            Assert.Contains("refused the input without saying why", Assert.Single(failures).Problem);
            var greedy = new FuzzTarget("greedy", "a loader without an allocation bound", Array.Empty<string>(), (_, _) => GC.KeepAlive(new byte[2 * FuzzScope.AllocationBase]));
            Assert.Contains("allocated", Assert.Single(FuzzReplay.Run(greedy, new[] { file }, TimeSpan.FromSeconds(60))).Problem);
            // An input that never finishes is reported as a hang (it waits here until the replay has given up).
            using var release = new ManualResetEventSlim();
            var stuck = new FuzzTarget("stuck", "a loader that never returns", Array.Empty<string>(), (_, _) => release.Wait());
            Assert.Contains("a hang", Assert.Single(FuzzReplay.Run(stuck, new[] { file }, TimeSpan.FromMilliseconds(200))).Problem);
            release.Set();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
