using Engine;

namespace Vumo;

/// <summary>
/// The platform's in-app review flow, with the store page in the browser as the fallback. The plug-in answers on
/// its own thread; everything it causes runs on the main thread in the next frame.
/// </summary>
public static class InAppReview
{
    public static void Launch(Action? callback)
    {
        if (Utils.isEditor)
        {
            OpenBrowser();
            callback?.Invoke();
            return;
        }
        new InAppReviewAndroid(callback).Launch();
    }

    public static void OpenBrowser()
    {
        string link = ConstSettings.GetApplicationMarketURL();
        if (Utils.isEditor)
        {
            VumoDebug.SceneLoader.Warning("Open URL: " + link);
            return;
        }
        if (link.Length > 1) Application.OpenUrl(link);
    }
}

/// <summary>The review plug-in's listener for one launch.</summary>
public sealed class InAppReviewAndroid
{
    public const string nativePackage = "com.vumoplugins.review.";
    public const string listenerInterface = nativePackage + "AppReviewListener";
    public const string bridgeClass = nativePackage + "AppReviewBridge";

    private readonly Action? callback;
    private WarningPanel? progressPanel;
    private readonly NativeListenerProxy proxy;
    // The plug-in answers on its own thread, which belongs to no run: its answers go to this run's main thread.
    private readonly MainThreadQueue mainThread;

    public InAppReviewAndroid(Action? callback)
    {
        this.callback = callback;
        mainThread = EngineContext.Current.MainThreadQueue;
        proxy = new NativeListenerProxy(listenerInterface).On("onComplete", _ => onComplete()).On("onFailed", _ => onFailed());
    }

    private readonly BackgroundWork background = EngineContext.Current.Background;
    private int answered;

    public void Launch()
    {
        // The run counts the flow as work off the main thread until the plug-in answers.
        background.Begin();
        try
        {
            progressPanel = WarningPanel.ShowPleaseWait(true, true);
            EngineContext.Current.NativeBridge.CallStatic(bridgeClass, "launch", proxy);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Launch In-App review failed");
            onFailed();
        }
    }

    public void onComplete()
    {
        var panel = progressPanel;
        // A tap beside the panel may have closed it already; a later panel is not this one's to close.
        mainThread.Post(() => { if (panel != null && WarningPanel.Instance == panel) panel.HideMessage(); });
        mainThread.Post(() => callback?.Invoke());
        if (Interlocked.Exchange(ref answered, 1) == 0) background.End();
    }

    public void onFailed()
    {
        mainThread.Post(InAppReview.OpenBrowser);
        onComplete();
    }
}

/// <summary>Asks the platform, before the first scene, whether the application must update first.</summary>
public static class InAppUpdate
{
    public interface IPlatform
    {
        void CheckForUpdates(InAppUpdateLoadable loadable);
    }

    /// <summary>Start-up: the first transition waits for the check.</summary>
    [StartupMethod(StartupPhase.BeforeSceneLoad)]
    public static void Init()
    {
        if (Utils.isEditor) return;
        SceneManagement.SceneLoaderBase.AddLoadable(new InAppUpdateLoadable(new InAppUpdateAndroid()));
    }
}

/// <summary>The update plug-in's listener; its callbacks write the loadable from the plug-in's thread.</summary>
public sealed class InAppUpdateAndroid : InAppUpdate.IPlatform
{
    public const string package = "com.vumoplugins.appupdate.";
    public const string listenerInterface = package + "AppUpdateListener";
    public const string bridgeClass = package + "AppUpdateBridge";

    private InAppUpdateLoadable? loadable;
    private readonly NativeListenerProxy proxy;
    private BackgroundWork? background;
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
        if (args.Length == 0 || args[0] == null) return 0;
        try { return Convert.ToInt64(args[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return 0; }
    }

    public void CheckForUpdates(InAppUpdateLoadable loadable)
    {
        this.loadable = loadable;
        background = EngineContext.Current.Background;
        background.Begin();
        try { EngineContext.Current.NativeBridge.CallStatic(bridgeClass, "check", proxy); }
        catch
        {
            Answered();
            throw;
        }
    }
}

/// <summary>The update check as work of the first transition: done once the plug-in skips the update.</summary>
public sealed class InAppUpdateLoadable : SceneManagement.ILoadable
{
    public const string id = "Update application version";

    private volatile bool isUpdateInProgress = true;
    private volatile InAppUpdate.IPlatform? platform;
    public long totalBytes;
    public volatile string progressString = "...";
    private float progressValue;

    public InAppUpdateLoadable(InAppUpdate.IPlatform? platform) => this.platform = platform;

    public string identifier => id;
    public bool isDone => !isUpdateInProgress;

    /// <summary>0..1; a report before the size is known reads as 0.</summary>
    public float progress => Volatile.Read(ref progressValue);

    public string? GetProgressBytesString() => progressString;

    internal void OnSkipped()
    {
        platform = null;
        isUpdateInProgress = false;
    }

    public void OnBeginLoadUpdate(long total)
    {
        Interlocked.Exchange(ref totalBytes, total);
        Volatile.Write(ref progressValue, 0f);
    }

    public void OnLoadProgressChanged(long loaded)
    {
        long total = Interlocked.Read(ref totalBytes);
        double p = total > 0 ? (double)loaded / total : 0;
        Volatile.Write(ref progressValue, (float)Math.Clamp(double.IsNaN(p) ? 0 : p, 0, 1));
        progressString = SceneManagement.LoadableObject.BytesToString(loaded, total);
    }

    public System.Collections.IEnumerator GetEnumerator()
    {
        if (platform is { } p)
        {
            try { p.CheckForUpdates(this); }
            catch (Exception e)
            {
                Utils.LogException(e, "Check app version");
                OnSkipped();
            }
        }
        while (isUpdateInProgress) yield return null;
    }

    public void Dispose() => OnSkipped();
}
