using Engine;

namespace Vumo;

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
        // The text goes first: whoever sees the new fraction on another thread also sees its text.
        progressString = SceneManagement.LoadableObject.BytesToString(loaded, total);
        Volatile.Write(ref progressValue, (float)Math.Clamp(double.IsNaN(p) ? 0 : p, 0, 1));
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
