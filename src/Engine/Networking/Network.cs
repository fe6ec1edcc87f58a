using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine;

/// <summary>
/// The network module of one run: the address policy, the requests in flight and their per-frame poll (early in
/// the frame, so routines and updates see fresh state). Every run shares one <see cref="HttpClient"/> with
/// redirects handled by <see cref="WebRequest"/> itself and a 15 s connect time-out.
/// </summary>
public sealed class Network
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    private static readonly Lazy<HttpClient> shared = new(() => MakeClient(null));

    private readonly EngineContext ctx;
    private readonly List<WebRequest> active = new();
    private HttpClient? pinnedClient;

    public NetworkPolicy Policy { get; set; }

    /// <summary>Requests sent and not yet seen done.</summary>
    public int Pending => active.Count;

    internal HttpClient Client => pinnedClient ?? shared.Value;

    private Network(EngineContext ctx)
    {
        this.ctx = ctx;
        Policy = new NetworkPolicy { AllowHttp = ctx.Settings.allow_http, LoopbackOnly = ctx.Settings.network_loopback_only };
        ctx.AddPhaseHook(FramePhase.Input, Poll, order: -1000);
    }

    public static Network Of(EngineContext ctx) => ctx.GetModule(c => new Network(c));

    /// <summary>
    /// For tests only: this run's requests trust exactly this certificate besides the normally valid ones (a
    /// loopback server's self-signed one). Requests sent before keep the client they started with.
    /// </summary>
    public void TrustCertificateForTests(X509Certificate2 certificate)
    {
        var pinned = certificate.RawData;
        pinnedClient = MakeClient((_, cert, _, errors) =>
            errors == SslPolicyErrors.None || (cert != null && cert.GetRawCertData().AsSpan().SequenceEqual(pinned)));
    }

    private static HttpClient MakeClient(RemoteCertificateValidationCallback? validate)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = ConnectTimeout,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        if (validate != null) handler.SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = validate };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    internal void Track(WebRequest request) => active.Add(request);

    internal BackgroundWork Background => ctx.Background;

    internal void Signal() => ctx.Background.Signal();

    private void Poll()
    {
        if (active.Count == 0) return;
        double now = ctx.Time.Realtime;
        // In sending order; a request sent from a completion handler joins the end and is polled too.
        for (int i = 0; i < active.Count;)
        {
            if (active[i].Poll(now)) active.RemoveAt(i);
            else i++;
        }
    }
}
