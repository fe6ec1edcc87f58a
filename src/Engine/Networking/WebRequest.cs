using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// One HTTP GET over the engine's shared client. The transfer runs on the thread pool; the request's public state
/// (progress, headers, result) only changes in the per-frame poll on the main thread, so it reads the same all
/// through a frame and <see cref="Completed"/> always runs on the main thread.
///
/// Addresses: https, or http when the address is a loopback one or the engine settings allow http. Redirects
/// (301, 302, 303, 307, 308) are followed up to <see cref="MaxRedirects"/> times, each hop under the same rule and
/// never from https down to http. Certificates get the platform's normal validation.
///
/// A download to a file is written to a part file beside the destination (".name.part-guid"), flushed, checked
/// (length, then SHA-256 and CRC-32 when given, then the caller's verifier) and only then renamed over the
/// destination. Every other ending deletes the part file and leaves the destination as it was.
/// </summary>
public sealed class WebRequest : IDisposable, IYieldInstruction
{
    public const int MaxRedirects = 5;
    /// <summary>Largest body kept in memory; larger ones end as <see cref="WebResult.DataError"/>.</summary>
    public const long MaxMemoryBody = 256L * 1024 * 1024;
    // An error page is kept for its text, never more than this.
    private const int MaxErrorBody = 64 * 1024;

    private readonly object gate = new();
    private readonly List<KeyValuePair<string, string>> headers = new();
    private Network? network;
    private CancellationTokenSource? cancel;
    private double sentAt, lastProgressAt;
    private bool disposed;

    // Written by the transfer under the gate; copied to the public state by the poll.
    private long wDownloaded;
    private long? wLength;
    private int wCode;
    private IReadOnlyDictionary<string, string>? wHeaders;
    private bool wResponseStarted, wFinished, wCommitting;
    private WebResult wResult;
    private WebResult decided;
    private string wError = "";
    private byte[]? wBody;

    public string Url { get; }
    /// <summary>The file the body is written to, or null for a body kept in memory.</summary>
    public string? Destination { get; }

    /// <summary>From sending until the response begins (the status line); seconds of real time.</summary>
    public double FirstByteTimeout { get; set; } = 30;
    /// <summary>Longest time without a new byte once the response has begun; null for none.</summary>
    public double? IdleTimeout { get; set; }
    /// <summary>Longest time for the whole request; null for none.</summary>
    public double? TotalTimeout { get; set; }

    /// <summary>Largest body of a memory download this request keeps; a larger one ends as <see cref="WebResult.DataError"/>.</summary>
    public long MaxBodyBytes { get; set; } = MaxMemoryBody;

    /// <summary>For a file download: the exact size the body must have, when known.</summary>
    public long? ExpectedSize { get; set; }
    /// <summary>For a file download: the body's SHA-256 as hex, when known.</summary>
    public string? ExpectedSha256 { get; set; }
    /// <summary>For a file download: the body's CRC-32; 0 skips the check.</summary>
    public uint ExpectedCrc { get; set; }
    /// <summary>
    /// For a file download: a last check of the finished part file, run on the transfer's thread before the rename;
    /// it returns null to accept the file or the reason it is refused.
    /// </summary>
    public Func<string, string?>? Verifier { get; set; }

    public bool IsSent { get; private set; }
    public bool IsDone { get; private set; }
    public WebResult Result { get; private set; }
    /// <summary>Empty, or why the request failed.</summary>
    public string Error { get; private set; } = "";
    /// <summary>The HTTP status, 0 until the response has begun.</summary>
    public int ResponseCode { get; private set; }
    /// <summary>The response headers (case-insensitive names), as soon as the response has begun; empty before.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();
    public long DownloadedBytes { get; private set; }
    /// <summary>The announced body length, when the server gave one.</summary>
    public long? ContentLength { get; private set; }
    /// <summary>0..1: the share of the announced length received; 1 once done with success.</summary>
    public float Progress { get; private set; }
    /// <summary>The body of a memory download, or of an error answer; null otherwise.</summary>
    public byte[]? Bytes { get; private set; }
    public string Text => Bytes == null ? "" : new TextAsset("", Bytes).Text;

    /// <summary>A routine that yields a sent request resumes in the frame it is done.</summary>
    public bool KeepWaiting => IsSent && !IsDone;

    /// <summary>Raised once, on the main thread, in the frame the request is seen done.</summary>
    public event Action<WebRequest>? Completed;

    private WebRequest(string url, string? destination)
    {
        Url = url ?? "";
        Destination = destination;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, null);

    /// <summary>A GET whose body is written to <paramref name="destination"/> once it is whole and checked.</summary>
    public static WebRequest Download(string url, string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        return new WebRequest(url, Path.GetFullPath(destination));
    }

    public WebRequest SetRequestHeader(string name, string value)
    {
        if (IsSent) throw new InvalidOperationException("Headers are set before the request is sent.");
        headers.Add(new(name, value));
        return this;
    }

    /// <summary>Starts the transfer; the outcome shows in later frames' polls.</summary>
    public WebRequest Send()
    {
        if (IsSent) throw new InvalidOperationException("A request is sent once.");
        var ctx = EngineContext.Current;
        ctx.CheckMainThread();
        IsSent = true;
        network = Network.Of(ctx);
        sentAt = lastProgressAt = ctx.Time.Realtime;
        cancel = new CancellationTokenSource();
        network.Track(this);
        var client = network.Client;
        var policy = network.Policy;
        var token = cancel.Token;
        var background = network.Background;
        background.Begin();
        _ = Task.Run(async () =>
        {
            try { await Transfer(client, policy, token).ConfigureAwait(false); }
            finally { background.End(); }
        });
        return this;
    }

    /// <summary>Stops the transfer; it ends as <see cref="WebResult.Aborted"/> unless it has already finished.</summary>
    public void Abort() => Cancel(WebResult.Aborted);

    /// <summary>Aborts a running transfer and drops the completion callbacks.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Completed = null;
        Abort();
    }

    private void Cancel(WebResult why)
    {
        lock (gate)
        {
            if (wFinished || wCommitting || decided != WebResult.InProgress || cancel == null) return;
            decided = why;
        }
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
        network?.Signal();
    }

    /// <summary>The frame's look at the transfer: copies its state, applies the time-outs, completes. Main thread.</summary>
    internal bool Poll(double now)
    {
        bool finished;
        lock (gate)
        {
            if (wDownloaded != DownloadedBytes) lastProgressAt = now;
            DownloadedBytes = wDownloaded;
            ContentLength = wLength;
            ResponseCode = wCode;
            if (wHeaders != null) ResponseHeaders = wHeaders;
            if (!wFinished)
            {
                if (!wResponseStarted && now - sentAt >= FirstByteTimeout) TimeOut("no response within " + FirstByteTimeout + " s");
                else if (wResponseStarted && IdleTimeout is { } idle && now - lastProgressAt >= idle) TimeOut("no data for " + idle + " s");
                else if (TotalTimeout is { } total && now - sentAt >= total) TimeOut("not finished within " + total + " s");
            }
            finished = wFinished;
        }
        Progress = ContentLength is > 0 ? (float)Math.Clamp((double)DownloadedBytes / ContentLength.Value, 0, 1) : 0f;
        if (!finished) return false;

        Result = wResult;
        Error = wError;
        Bytes = wBody;
        if (Result == WebResult.Success) Progress = 1f;
        IsDone = true;
        cancel?.Dispose();
        var handlers = Completed;
        Completed = null;
        Listeners.Raise(handlers, this, "WebRequest.Completed");
        return true;
    }

    // Called under the gate.
    private void TimeOut(string what)
    {
        if (wCommitting || decided != WebResult.InProgress) return;
        decided = WebResult.Timeout;
        wError = "Request timeout: " + what;
        // A time-out of a request kept in memory ends it on this frame: the cancelled transfer winds down on its
        // worker later and leaves the outcome as it is, so the end never waits on how quickly the network stack
        // lets go. A download still ends on its worker, which first removes its partial file.
        if (Destination == null)
        {
            wResult = WebResult.Timeout;
            wBody = null;
            wFinished = true;
        }
        try { cancel?.Cancel(); } catch (ObjectDisposedException) { }
    }

    // ---------------- the transfer (thread pool) ----------------

    private async Task Transfer(HttpClient client, NetworkPolicy policy, CancellationToken token)
    {
        string? part = null;
        WebResult result;
        string error = "";
        byte[]? body = null;
        try
        {
            using var response = await SendFollowingRedirects(client, policy, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            lock (gate)
            {
                wCode = code;
                wLength = length;
                wHeaders = CollectHeaders(response);
                wResponseStarted = true;
            }
            network?.Signal();

            using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            if (code >= 400)
            {
                body = await ReadToMemory(stream, MaxErrorBody, truncate: true, token).ConfigureAwait(false);
                result = WebResult.ProtocolError;
                error = "HTTP/1.1 " + code + " " + response.ReasonPhrase;
            }
            else if (Destination == null)
            {
                long limit = Math.Clamp(MaxBodyBytes, 0, MaxMemoryBody);
                body = await ReadToMemory(stream, limit, truncate: false, token).ConfigureAwait(false);
                (result, error) = body == null ? (WebResult.DataError, "The body is larger than " + limit + " bytes")
                    : CheckLength(body.Length, length);
            }
            else
            {
                string folder = Path.GetDirectoryName(Destination)!;
                Directory.CreateDirectory(folder);
                part = Path.Combine(folder, "." + Path.GetFileName(Destination) + ".part-" + Guid.NewGuid().ToString("N"));
                (result, error) = await ReadToFile(stream, part, length, token).ConfigureAwait(false);
                if (result == WebResult.Success) (result, error) = Commit(part);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            result = WebResult.Aborted;
        }
        catch (RefusedException e)
        {
            result = WebResult.ConnectionError;
            error = e.Message;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Security.Authentication.AuthenticationException)
        {
            result = WebResult.ConnectionError;
            error = Describe(e);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            result = WebResult.ConnectionError;
            error = "Cannot write the download: " + e.Message;
        }
        finally
        {
            if (part != null) TryDelete(part);
        }

        lock (gate)
        {
            if (wFinished) return; // timed out already: the outcome stands
            if (decided != WebResult.InProgress && result != WebResult.Success)
            {
                result = decided;
                if (decided == WebResult.Aborted) error = "Request aborted";
                else error = wError;
            }
            wResult = result;
            wError = error;
            wBody = body;
            wFinished = true;
        }
        network?.Signal();
    }

    private (WebResult, string) CheckLength(long got, long? announced)
    {
        if (announced is { } n && got != n)
            return (WebResult.ConnectionError, "The body ended after " + got + " of " + n + " bytes");
        return (WebResult.Success, "");
    }

    private async Task<HttpResponseMessage> SendFollowingRedirects(HttpClient client, NetworkPolicy policy, CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) throw new RefusedException("Not an absolute address: " + LogText.Address(Url));
        policy.Check(uri, from: null);
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
            var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            if (hop >= MaxRedirects) throw new RefusedException("Too many redirects (more than " + MaxRedirects + ")");
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            policy.Check(next, from: uri);
            uri = next;
        }
    }

    private async Task<byte[]?> ReadToMemory(Stream stream, long limit, bool truncate, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > limit)
            {
                if (!truncate) return null;
                buffer.Write(chunk, 0, (int)(limit - buffer.Length));
                break;
            }
            buffer.Write(chunk, 0, n);
            Received(n);
        }
        return buffer.ToArray();
    }

    private async Task<(WebResult, string)> ReadToFile(Stream stream, string part, long? length, CancellationToken token)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        uint crc = Crc32.Seed;
        long total = 0;
        await using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
        {
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (ExpectedSize is { } max && total + n > max)
                    return (WebResult.DataError, "The body is longer than the expected " + max + " bytes");
                await file.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
                sha.AppendData(chunk, 0, n);
                crc = Crc32.Append(crc, chunk.AsSpan(0, n));
                total += n;
                Received(n);
            }
            await file.FlushAsync(token).ConfigureAwait(false);
            file.Flush(flushToDisk: true);
        }
        var (result, error) = CheckLength(total, length);
        if (result != WebResult.Success) return (result, error);
        if (ExpectedSize is { } size && total != size)
            return (WebResult.DataError, "The body has " + total + " bytes, " + size + " were expected");
        if (!string.IsNullOrEmpty(ExpectedSha256) && !string.Equals(Convert.ToHexString(sha.GetHashAndReset()), ExpectedSha256, StringComparison.OrdinalIgnoreCase))
            return (WebResult.DataError, "SHA-256 mismatch");
        if (ExpectedCrc != 0 && Crc32.Finish(crc) != ExpectedCrc)
            return (WebResult.DataError, "CRC mismatch");
        if (Verifier?.Invoke(part) is { } refused) return (WebResult.DataError, refused);
        return (WebResult.Success, "");
    }

    // The rename is the commit: once it is decided nothing can time the request out or abort it.
    private (WebResult, string) Commit(string part)
    {
        lock (gate)
        {
            if (decided != WebResult.InProgress) return (decided, "");
            wCommitting = true;
        }
        File.Move(part, Destination!, overwrite: true);
        return (WebResult.Success, "");
    }

    private void Received(int n)
    {
        lock (gate) wDownloaded += n;
        network?.Signal();
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders h)
        {
            foreach (var (name, values) in h) all[name] = string.Join(", ", values);
        }
        Add(response.Headers);
        Add(response.Content.Headers);
        return all;
    }

    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public override string ToString() => "GET " + LogText.Address(Url);
}

/// <summary>An address or redirect the network policy does not allow.</summary>
internal sealed class RefusedException(string message) : Exception(message);
