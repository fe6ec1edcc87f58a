/*
 * Passes the update plug-in's callbacks on to the InAppUpdateLoadable that asked for the check.
 * CheckForUpdates stores the loadable, begins a piece of background work and calls the bridge; a
 * skip or the start of a download ends that work, while progress reports only signal it.
 */
using Engine;

namespace Vumo;

/// <summary>The update plug-in's listener; its callbacks write the loadable from the plug-in's thread.</summary>
public sealed class InAppUpdateAndroid : InAppUpdate.IPlatform
{
    public const string package = "com.vumoplugins.appupdate.";
    public const string listenerInterface = package + "AppUpdateListener";
    public const string bridgeClass = package + "AppUpdateBridge";

    private InAppUpdateLoadable? loadable;
    private readonly NativeListenerProxy proxy;
    private BackgroundWork? background;
    /// <summary>
    /// Becomes 1 at the first answer, so a later one cannot call End again for the single Begin.
    /// </summary>
    private int answered;

    public InAppUpdateAndroid()
    {
        proxy = new NativeListenerProxy(listenerInterface)
            .On("onSkippedAppUpdate", _ => { loadable?.OnSkipped(); Answered(); })
            .On("onBeginLoadAppUpdate", a => { loadable?.OnBeginLoadUpdate(ToLong(a)); Answered(); })
            .On("onLoadProgressAppUpdated", a => { loadable?.OnLoadProgressChanged(ToLong(a)); background?.Signal(); });
    }

    /// <summary>The plug-in's first answer ends the check as work off the main thread (a download goes on on its own).</summary>
    private void Answered()
    {
        if (background != null && Interlocked.Exchange(ref answered, 1) == 0) background.End();
    }

    private static long ToLong(object?[] args)
    {
        // Missing, null or unconvertible values count as 0.
        if (args.Length == 0 || args[0] == null) return 0;
        try { return Convert.ToInt64(args[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return 0; }
    }

    public void CheckForUpdates(InAppUpdateLoadable loadable)
    {
        // Stored before the call, because an answer may arrive on the plug-in's thread before
        // CallStatic returns.
        this.loadable = loadable;
        background = EngineContext.Current.Background;
        background.Begin();
        try { EngineContext.Current.NativeBridge.CallStatic(bridgeClass, "check", proxy); }
        catch
        {
            // Balances Begin when the call fails; the loadable catches the rethrown exception and
            // treats it as a skip.
            Answered();
            throw;
        }
    }
}
