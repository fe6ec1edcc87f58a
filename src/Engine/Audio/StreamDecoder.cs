using NVorbis;

namespace Engine;

/// <summary>
/// The one worker thread that decodes streamed clips for every mixer. Windows ask for work through a lock-free
/// queue (an intrusive stack: pushing allocates nothing, so the audio device's thread may do it), and the worker
/// wakes on a signal.
/// </summary>
internal sealed class StreamDecoder
{
    public static readonly StreamDecoder Shared = new();

    private StreamWindow? queued;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;

    private StreamDecoder()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Audio stream decoder" };
        thread.Start();
    }

    /// <summary>Queues a window that has a request; it is never queued twice, as only a new request queues it.</summary>
    public void Enqueue(StreamWindow w)
    {
        StreamWindow? head;
        do
        {
            head = Volatile.Read(ref queued);
            w.NextQueued = head;
        } while (Interlocked.CompareExchange(ref queued, w, head) != head);
        wake.Set();
    }

    private void Run()
    {
        var batch = new List<StreamWindow>();
        while (true)
        {
            wake.WaitOne();
            for (var w = Interlocked.Exchange(ref queued, null); w != null; )
            {
                var next = w.NextQueued;
                w.NextQueued = null;
                batch.Add(w);
                w = next;
            }
            // The stack gives the latest first; decode in the order asked.
            for (int i = batch.Count - 1; i >= 0; i--) batch[i].Decode();
            batch.Clear();
        }
    }
}
