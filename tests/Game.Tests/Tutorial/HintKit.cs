using System.Numerics;
using Engine;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

/// <summary>Headless runs with the finger pool started as the game starts it, and probes of the fingers.</summary>
internal static class HintKit
{
    /// <summary>A started host on "InitScene" (plus "Other"), 100 frames a second, the finger engine set up before the first scene.</summary>
    public static HeadlessHost Start(Action<EngineContext>? beforeStart = null, Action<SceneList>? scenes = null)
    {
        var host = new HeadlessHost { FrameDt = 0.01 };
        host.Context.RegisterStartup(StartupPhase.BeforeSceneLoad, "FingerManager.Init", FingerManager.Init);
        beforeStart?.Invoke(host.Context);
        var list = new SceneList().Add("InitScene", _ => { }).Add("Other", _ => { });
        scenes?.Invoke(list);
        host.Start(list);
        return host;
    }

    /// <summary>Runs whole frames for about this many seconds.</summary>
    public static void Run(this HeadlessHost host, double seconds)
        => host.StepFrames((int)Math.Round(seconds / host.FrameDt));

    /// <summary>A clock on the time of tweens made just before it: their first frame advances them by nothing.</summary>
    public static HintClock Clock(this HeadlessHost host) => new(host);

    public static string? Clip(this Finger? f) => f!.skeleton?.AnimationState?.GetCurrent(0)?.Name;

    public static bool Shown(this Finger? f) => f!.Object.ActiveSelf;

    public static Vector3 At(this Finger? f) => f!.Transform.Position;

    public static float TurnZ(this Finger? f)
    {
        float z = f!.Transform.EulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f, string? what = null)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, (what ?? "position") + ": expected " + expected + ", got " + actual);

    /// <summary>The fingers of the pool that are alive.</summary>
    public static Finger[] LiveFingers() => FingerManager.fingerList.Where(f => f.IsAlive()).ToArray();
}

/// <summary>Steps a host to points in time of the tweens made just before the clock was taken.</summary>
internal sealed class HintClock
{
    private readonly HeadlessHost host;
    private int frames;

    public HintClock(HeadlessHost host) { this.host = host; }

    /// <summary>Seconds of tween time reached so far.</summary>
    public double Now => Math.Max(0, frames - 1) * host.FrameDt;

    public void To(double seconds)
    {
        int target = (int)Math.Round(seconds / host.FrameDt) + 1;
        if (target > frames) host.StepFrames(target - frames);
        frames = Math.Max(frames, target);
    }
}
