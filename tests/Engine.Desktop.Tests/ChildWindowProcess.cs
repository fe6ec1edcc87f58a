using System.Diagnostics;
using System.Reflection;

namespace Engine.Desktop.Tests;

/// <summary>
/// Runs one window scenario in a process of its own (this assembly started again), for the tests that must
/// open and really close a window: the test process keeps one window for all the others. A scenario is an
/// internal static method of <see cref="WindowSmokeTests"/> taking enum or string arguments; it fails by throwing.
/// </summary>
public static class ChildWindowProcess
{
    private static readonly TimeSpan limit = TimeSpan.FromMinutes(2);

    /// <summary>True in a process started by <see cref="Run"/>.</summary>
    public static bool IsChild { get; private set; }

    /// <summary>Runs the scenario in a new process; its exit code (0 when it passed) and everything it wrote.</summary>
    public static (int code, string output) Run(string scenario, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildWindowProcess).Assembly.Location);
        start.ArgumentList.Add(scenario);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (-1, "no end within " + limit + "\n" + stdout.Result + stderr.Result);
        }
        return (child.ExitCode, stdout.Result + stderr.Result);
    }

    public static int Main(string[] args)
    {
        IsChild = true;
        if (args.Length == 0) return 2;
        var method = typeof(WindowSmokeTests).GetMethod(args[0], BindingFlags.NonPublic | BindingFlags.Static);
        if (method == null)
        {
            Console.Error.WriteLine("No window scenario '" + args[0] + "'.");
            return 2;
        }
        var parameters = method.GetParameters();
        var values = new object[parameters.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var type = parameters[i].ParameterType;
            string text = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException("Missing argument " + parameters[i].Name);
            values[i] = type.IsEnum ? Enum.Parse(type, text) : text;
        }
        try
        {
            method.Invoke(null, values);
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }
}
