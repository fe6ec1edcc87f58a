/*
 * Accepts connections on a background task and gives each one its own task, which reads one
 * request, records it by path and plays back the reply mapped to that path. The constructor binds
 * the port and starts accepting, so Map, Requests and LastHeaders run alongside the handlers and
 * share state with them through concurrent dictionaries. The reply's record type picks what goes
 * over the wire: a full answer, silence, a short body, slow chunks or a reset. One cancellation
 * source ends the waits, and Dispose cancels it before waiting for the tasks.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Testing;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for tests, plain or over TLS with a self-signed certificate made when it
/// starts. Each path answers as mapped (unmapped paths give 404); every request is counted by path. Each answer
/// closes its connection. Disposing it stops the listener and ends every stalled answer.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    /// <summary>
    /// Passed to the accept, handshake, read, write and delay calls, so one Cancel releases a
    /// handler wherever it is waiting.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, ServerReply> replies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> lastHeaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Handler tasks kept so that Dispose can wait for them; the accept loop adds to it from a pool
    /// thread.
    /// </summary>
    private readonly ConcurrentBag<Task> connections = new();
    private readonly Task acceptLoop;

    public bool Https { get; }
    public int Port { get; }
    /// <summary>The server's certificate (https only): trust it with <see cref="Network.TrustCertificateForTests"/>.</summary>
    public X509Certificate2? Certificate { get; }

    public LoopbackHttpServer(bool https = false)
    {
        Https = https;
        // Must be set before the accept loop starts, because Serve hands it to the TLS handshake.
        if (https) Certificate = MakeCertificate("127.0.0.1");
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    /// <summary>A self-signed server certificate for the loopback address and "localhost", valid for a day.</summary>
    public static X509Certificate2 MakeCertificate(string subject)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + subject, key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        // The start lies five minutes back, so a clock slightly behind does not find the
        // certificate not yet valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // Reloaded from PKCS#12 so the private key is usable by SslStream on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>The absolute address of a path on this server.</summary>
    public string Url(string path) => (Https ? "https" : "http") + "://127.0.0.1:" + Port + path;

    /// <summary>
    /// Mapping a path again replaces its reply for later requests, even while the server runs. Map
    /// "/a", not "/a?x=1": the lookup uses the path without its query and is case-sensitive.
    /// </summary>
    public LoopbackHttpServer Map(string path, ServerReply reply)
    {
        replies[path] = reply;
        return this;
    }

    /// <summary>How many requests asked for <paramref name="path"/> (query left out).</summary>
    public int Requests(string path) => counts.TryGetValue(path, out var n) ? n : 0;

    /// <summary>
    /// Includes requests for unmapped paths, which are counted before they get their 404.
    /// </summary>
    public int TotalRequests => counts.Values.Sum();

    /// <summary>The headers of the last request for <paramref name="path"/> (case-insensitive names), or none.</summary>
    public IReadOnlyDictionary<string, string> LastHeaders(string path)
        => lastHeaders.TryGetValue(path, out var h) ? h : new Dictionary<string, string>();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Any exception here ends the loop for good; cancelling the token or stopping the
            // listener is what lets this task finish.
            try { client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            connections.Add(Task.Run(() => Serve(client)));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, including the early return and swallowed
        // exceptions.
        using var _ = client;
        try
        {
            Stream stream = client.GetStream();
            if (Https)
            {
                var ssl = new SslStream(stream, false);
                await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = Certificate }, stop.Token).ConfigureAwait(false);
                stream = ssl;
            }
            var request = await ReadRequest(stream).ConfigureAwait(false);
            if (request == null) return;
            var (path, headers) = request.Value;
            // Recorded before the answer, so a test can see a request whose reply stalls. Headers
            // go in before the count, so once the count shows the request its headers are there
            // too.
            lastHeaders[path] = headers;
            counts.AddOrUpdate(path, 1, (_, n) => n + 1);
            var reply = replies.TryGetValue(path, out var r) ? r : ServerReply.Status(404, "not found");
            await Answer(client, stream, reply).ConfigureAwait(false);
            await stream.FlushAsync(stop.Token).ConfigureAwait(false);
            if (stream is SslStream s) await s.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception) { }
    }

    private async Task Answer(TcpClient client, Stream stream, ServerReply reply)
    {
        switch (reply)
        {
            case ServerReply.Answer a:
                await Head(stream, a.Code, a.Body.Length, a.ContentType, a.Location).ConfigureAwait(false);
                await stream.WriteAsync(a.Body, stop.Token).ConfigureAwait(false);
                break;
            case ServerReply.Stalled st:
                // With no Partial nothing is sent, not even a status line.
                if (st.Partial is { } p)
                {
                    await Head(stream, 200, p.body.Length, "application/octet-stream", null).ConfigureAwait(false);
                    await stream.WriteAsync(p.body.AsMemory(0, p.sent), stop.Token).ConfigureAwait(false);
                    await stream.FlushAsync(stop.Token).ConfigureAwait(false);
                }
                // Ends only by the cancellation exception, which Serve swallows.
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
                break;
            // For a body of 100 bytes and Sent 40, the client reads Content-Length 100, gets 40
            // bytes and then the close made by Serve.
            case ServerReply.Cut c:
                await Head(stream, 200, c.Body.Length, "application/octet-stream", null).ConfigureAwait(false);
                await stream.WriteAsync(c.Body.AsMemory(0, c.Sent), stop.Token).ConfigureAwait(false);
                break;
            case ServerReply.Trickled t:
                await Head(stream, 200, t.Body.Length, "application/octet-stream", null).ConfigureAwait(false);
                // A 10-byte body with Chunk 4 goes out as 4, 4 and 2 bytes, with a pause after
                // each, the last included. Chunk must be above zero for the loop to advance.
                for (int at = 0; at < t.Body.Length; at += t.Chunk)
                {
                    await stream.WriteAsync(t.Body.AsMemory(at, Math.Min(t.Chunk, t.Body.Length - at)), stop.Token).ConfigureAwait(false);
                    await stream.FlushAsync(stop.Token).ConfigureAwait(false);
                    await Task.Delay(t.Pause, stop.Token).ConfigureAwait(false);
                }
                break;
            case ServerReply.Dropped:
                // Lingering with a zero timeout makes Close send a reset instead of an orderly
                // shutdown.
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                break;
        }
    }

    /// <summary>
    /// The length is the caller's claim and is not checked against what follows, which lets the
    /// stalled and cut replies announce more than they send.
    /// </summary>
    private Task Head(Stream stream, int code, int length, string type, string? location)
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(code).Append(' ').Append(Reason(code)).Append("\r\n");
        sb.Append("Content-Length: ").Append(length).Append("\r\n");
        sb.Append("Content-Type: ").Append(type).Append("\r\n");
        if (location != null) sb.Append("Location: ").Append(location).Append("\r\n");
        sb.Append("Connection: close\r\n\r\n");
        return stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), stop.Token).AsTask();
    }

    /// <summary>
    /// Codes not listed still get a phrase: 418 gives "HTTP/1.1 418 Status".
    /// </summary>
    private static string Reason(int code) => code switch
    {
        200 => "OK", 301 => "Moved Permanently", 302 => "Found", 303 => "See Other", 307 => "Temporary Redirect",
        308 => "Permanent Redirect", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status",
    };

    // The request line and headers, up to the blank line: the path without its query, and the headers.
    private async Task<(string path, IReadOnlyDictionary<string, string> headers)?> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        // Reading one byte at a time stops exactly after the blank line; a request body is never
        // read.
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            int n = await stream.ReadAsync(one, stop.Token).ConfigureAwait(false);
            // The client closed before the head was complete; null makes Serve close without
            // counting a request.
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon, so "Host: a:80" keeps "a:80" as its value. The empty
            // lines at the end have no colon and are skipped, and a repeated name keeps its last
            // value.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        string target = parts[1];
        int q = target.IndexOf('?');
        // For "GET /a?x=1 HTTP/1.1" the target is "/a?x=1", q is 2 and the path is "/a".
        return (q < 0 ? target : target[..q], headers);
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Must come before the wait below, since stalled handlers return only once the token is
        // cancelled.
        stop.Cancel();
        listener.Stop();
        // Waits at most ten seconds, and before the certificate and token source that handlers use
        // are disposed.
        try { Task.WaitAll(connections.Append(acceptLoop).ToArray(), TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        Certificate?.Dispose();
        stop.Dispose();
    }
}
