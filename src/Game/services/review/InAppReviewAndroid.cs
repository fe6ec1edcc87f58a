using Engine;

namespace Vumo;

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
