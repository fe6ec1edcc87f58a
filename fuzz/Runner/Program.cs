using System.Security.Cryptography;
using Fuzz;

// The fuzzing console: `fuzz NAME` is the target afl-fuzz runs (one input after another on standard input, in this
// process); `seeds OUT` writes every target's starting inputs into OUT/NAME/; `replay NAME [FILE...]` checks files
// (default: the target's seeds, saved corpus and findings) without the fuzzer and prints what broke; `list` names
// the targets; `variants NAME [FILE...]` checks the structural variants of JSON files (default: the seeds and corpus).
return Commands.Run(args);

internal static class Commands
{
    public static int Run(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "list":
                foreach (var t in FuzzTargets.All) Console.WriteLine(t.Name + "\t" + (t.Dictionary ?? "-") + "\t" + t.Reads);
                return 0;
            case "seeds" when args.Length == 2:
                return Seeds(args[1]);
            case "fuzz" when args.Length == 2 && FuzzTargets.Find(args[1]) is { } target:
                return Fuzz(target);
            case "replay" when args.Length >= 2 && FuzzTargets.Find(args[1]) is { } target:
                return Replay(target, args.Skip(2).ToList(), variants: false);
            case "variants" when args.Length >= 2 && FuzzTargets.Find(args[1]) is { } target:
                return Replay(target, args.Skip(2).ToList(), variants: true);
            default:
                Console.Error.WriteLine("usage: Fuzz list | seeds OUT | fuzz NAME | replay NAME [FILE...] | variants NAME [FILE...]");
                Console.Error.WriteLine("targets: " + string.Join(", ", FuzzTargets.All.Select(t => t.Name)));
                return 2;
        }
    }

    private static int Seeds(string outRoot)
    {
        string root = FuzzReplay.RepositoryRoot();
        foreach (var t in FuzzTargets.All)
        {
            string dir = Path.Combine(outRoot, t.Name);
            Directory.CreateDirectory(dir);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in FuzzReplay.Inputs(root, t))
            {
                var bytes = File.ReadAllBytes(f);
                // afl-fuzz refuses inputs over 1 MB.
                if (bytes.Length > 1 << 20 || !seen.Add(Convert.ToHexString(SHA256.HashData(bytes)))) continue;
                File.WriteAllBytes(Path.Combine(dir, seen.Count.ToString("D3") + "-" + Path.GetFileName(f)), bytes);
            }
            if (seen.Count == 0) File.WriteAllText(Path.Combine(dir, "000-empty"), "{}");
            Console.WriteLine(t.Name + ": " + Math.Max(seen.Count, 1) + " seeds");
        }
        return 0;
    }

    private static int Fuzz(FuzzTarget target)
    {
        // The instrumented assemblies may only run once the fuzzer has set up its shared memory: the scope is made
        // with the first input.
        FuzzScope? scope = null;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => scope?.Dispose();
        SharpFuzz.Fuzzer.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            scope ??= new FuzzScope();
            scope.Check(target, buffer.ToArray());
        });
        return 0;
    }

    private static int Replay(FuzzTarget target, List<string> files, bool variants)
    {
        if (files.Count == 0) files = FuzzReplay.Inputs(FuzzReplay.RepositoryRoot(), target, findings: !variants);
        var failures = variants ? FuzzReplay.RunVariants(target, files, TimeSpan.FromSeconds(20)) : FuzzReplay.Run(target, files, TimeSpan.FromSeconds(20));
        foreach (var f in failures) Console.WriteLine(f.Path + "\t" + f.Problem);
        Console.WriteLine(target.Name + ": " + files.Count + " inputs, " + failures.Count + " failed");
        return failures.Count == 0 ? 0 : 1;
    }
}
