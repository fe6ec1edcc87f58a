/*
 * Exercises the engine's web requests against an HTTP server on loopback, driven by a headless
 * host whose frames are stepped by hand. A typical test maps or picks a route, builds a request,
 * lets Finish send it and step the host until it is done, then checks the result. Downloads go
 * over a file that already holds "previous version", which shows whether a failed transfer touched
 * it. xUnit constructs the class anew for each test case, so host, server, routes and request
 * counts start fresh. The last tests check the address policy, hashes and log text as plain calls.
 */
using System.Text;
using Engine.Testing;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The cast keeps the low byte of i * 7, so index 37 gives 259, stored as 3. The pattern
    /// repeats only after 256 bytes, so a lost or shifted piece shows up in a comparison unless the
    /// shift is a multiple of 256.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    private readonly HeadlessHost host = HeadlessHost.Started();
    private readonly LoopbackHttpServer server = new();
    private readonly string folder;

    public WebRequestTests()
    {
        // Built here because a field initializer cannot read the host field. This only forms the
        // path; Destination creates the directory.
        folder = Path.Combine(host.Context.Paths.TemporaryCache, "downloads");
        server.Map("/ok", ServerReply.Ok(Body))
            .Map("/missing", ServerReply.Status(404, "no such file"))
            .Map("/broken", ServerReply.Status(500, "server fault"))
            .Map("/moved", ServerReply.Redirect("/ok"))
            .Map("/loop", ServerReply.Redirect("/loop", 307))
            .Map("/tofile", ServerReply.Redirect("file:///etc/passwd", 301))
            .Map("/short", ServerReply.Truncated(Body, 1000))
            .Map("/stall", ServerReply.Stall())
            .Map("/drop", ServerReply.Drop())
            .Map("/trickle", ServerReply.Trickle(Body[..4000], 400, TimeSpan.FromMilliseconds(50)));
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Sends only if the test has not, so a test may send, step some frames itself and then hand
    /// the request over. The limit counts frames, not seconds: the simulated time it allows depends
    /// on host.FrameDt. Returns the same request for chaining.
    /// </summary>
    private WebRequest Finish(WebRequest r, int maxFrames = 2000)
    {
        if (!r.IsSent) r.Send();
        Assert.True(host.RunUntil(() => r.IsDone, maxFrames), "the request did not finish: " + r);
        return r;
    }

    /// <summary>
    /// Rewrites the file on each call, so a later read of "previous version" proves the download
    /// under test did not replace it. Call it before AssertNoPartFiles, since listing a directory
    /// that does not exist throws.
    /// </summary>
    private string Destination()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "file.bin");
        File.WriteAllText(path, "previous version");
        return path;
    }

    /// <summary>
    /// Matches names that start with a dot and contain "part" later on, so file.bin itself is not
    /// counted as a leftover.
    /// </summary>
    private void AssertNoPartFiles() => Assert.Empty(Directory.GetFiles(folder, ".*part*"));

    /// <summary>
    /// A code of 0 means the response code is not checked for that row. "/short" expects 200
    /// together with a connection error, because the status arrives before the body is cut.
    /// "/stall" has no row, as it ends only through a time-out and has its own test.
    /// </summary>
    public static TheoryData<string, WebResult, int> Outcomes => new()
    {
        { "/ok", WebResult.Success, 200 },
        { "/missing", WebResult.ProtocolError, 404 },
        { "/broken", WebResult.ProtocolError, 500 },
        { "/moved", WebResult.Success, 200 },
        { "/loop", WebResult.ConnectionError, 0 },
        { "/tofile", WebResult.ConnectionError, 0 },
        { "/short", WebResult.ConnectionError, 200 },
        { "/drop", WebResult.ConnectionError, 0 },
        { "/trickle", WebResult.Success, 200 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Outcomes_against_a_real_server_in_memory_and_to_a_file(string path, WebResult expected, int code)
    {
        var memory = Finish(WebRequest.Get(server.Url(path)));
        Assert.Equal(expected, memory.Result);
        // Holds both ways: a success must have an empty error, and a failure must have some text.
        Assert.Equal(expected == WebResult.Success, memory.Error.Length == 0);

        string destination = Destination();
        var file = Finish(WebRequest.Download(server.Url(path), destination));
        Assert.Equal(expected, file.Result);
        if (code != 0) Assert.Equal(code, file.ResponseCode);
        if (expected == WebResult.Success)
        {
            var body = path == "/trickle" ? Body[..4000] : Body;
            Assert.Equal(body, memory.Bytes);
            Assert.Equal(body, File.ReadAllBytes(destination));
            Assert.Equal(1f, file.Progress);
        }
        else Assert.Equal("previous version", File.ReadAllText(destination));
        AssertNoPartFiles();
    }

    [Fact]
    public void Error_answers_keep_their_code_and_text_and_a_short_body_reports_its_length()
    {
        var missing = Finish(WebRequest.Get(server.Url("/missing")));
        Assert.Equal("no such file", missing.Text);

        // The server declares 200,000 bytes but delivers 1000, so the declared length and the
        // received count must stay separate, and progress stops well below 1.
        var cut = Finish(WebRequest.Get(server.Url("/short")));
        Assert.Equal(1000, cut.DownloadedBytes);
        Assert.Equal(Body.Length, cut.ContentLength);
        Assert.Equal(Body.Length.ToString(), cut.ResponseHeaders["content-length"]);
        Assert.True(cut.Progress < 1f);
    }

    [Fact]
    public void Request_headers_reach_the_server()
    {
        // The query is part of the request but not of the route: the headers are looked up under
        // "/ok" alone.
        Finish(WebRequest.Get(server.Url("/ok?q=1")).SetRequestHeader("User-Agent", "ShoppingTrip/1.0 (test)"));
        Assert.Equal("ShoppingTrip/1.0 (test)", server.LastHeaders("/ok")["user-agent"]);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_engine_clock()
    {
        // One-second frames let 25 steps cover 25 seconds, short of the 30-second limit; Finish
        // then steps past it.
        host.FrameDt = 1.0;
        string destination = Destination();
        var r = WebRequest.Download(server.Url("/stall"), destination);
        r.FirstByteTimeout = 30;
        r.Send();
        host.StepFrames(25);
        Assert.False(r.IsDone);
        Finish(r, maxFrames: 100);
        Assert.Equal(WebResult.Timeout, r.Result);
        Assert.True(host.Context.Time.Realtime >= 30);
        Assert.Equal("previous version", File.ReadAllText(destination));
        AssertNoPartFiles();
    }

    [Fact]
    public void A_stall_after_the_first_bytes_waits_for_the_caller_unless_an_idle_time_out_is_set()
    {
        server.Map("/half", ServerReply.StallAfter(Body, 5000));
        string destination = Destination();

        // Long frames only once the bytes are in, so the first-byte time-out cannot race the connection.
        var open = WebRequest.Download(server.Url("/half"), destination);
        open.Send();
        Assert.True(host.RunUntil(() => open.DownloadedBytes == 5000, 1000));
        // With no idle limit set, 60 quiet seconds must leave the request open, with progress at
        // 5000 / 200,000 = 0.025.
        host.FrameDt = 1.0;
        host.StepFrames(60);
        Assert.False(open.IsDone);
        Assert.Equal(5000f / Body.Length, open.Progress, 4);
        open.Abort();
        Finish(open);
        Assert.Equal(WebResult.Aborted, open.Result);

        // Back to short frames before the second request connects, for the same reason as above.
        host.FrameDt = 1.0 / 60;
        var idle = WebRequest.Download(server.Url("/half"), destination);
        idle.IdleTimeout = 5;
        idle.Send();
        Assert.True(host.RunUntil(() => idle.DownloadedBytes == 5000, 1000));
        host.FrameDt = 1.0;
        Finish(idle, maxFrames: 100);
        Assert.Equal(WebResult.Timeout, idle.Result);

        Assert.Equal("previous version", File.ReadAllText(destination));
        AssertNoPartFiles();
    }

    [Fact]
    public void A_time_out_in_memory_ends_on_the_frame_its_limit_passes_whatever_the_worker_is_doing()
    {
        server.Map("/silent", ServerReply.Stall());
        var r = WebRequest.Get(server.Url("/silent"));
        r.FirstByteTimeout = 5;
        r.Send();
        host.FrameDt = 1.0;
        // Four one-second frames stay under the limit of 5; two more reach 6 seconds and must end
        // it, with no further frames granted.
        host.StepFrames(4);
        Assert.False(r.IsDone);
        host.StepFrames(2);
        Assert.True(r.IsDone);
        Assert.Equal(WebResult.Timeout, r.Result);
        Assert.Null(r.Bytes);
    }

    [Fact]
    public void A_trickling_body_reports_growing_progress_on_the_main_thread()
    {
        var seen = new List<float>();
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 makes the later comparison fail if Completed is
        // never raised.
        int completedOn = -1;
        var r = WebRequest.Get(server.Url("/trickle"));
        r.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        r.Send();
        // Sampling after each step means the last sample includes the frame that finished the
        // request. The cap turns a hang into a failed assertion.
        while (!r.IsDone && seen.Count < 2000)
        {
            host.Step();
            seen.Add(r.Progress);
        }
        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal(mainThread, completedOn);
        Assert.Contains(seen, p => p is > 0f and < 1f);
        // Equal to its own sorted copy means progress never falls; repeated values are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
    }

    public static TheoryData<string> RefusedAddresses => new()
    {
        "ftp://127.0.0.1/file",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "not an address",
        "https://example.com/bundle",
        "http://example.com/bundle",
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void Addresses_outside_the_policy_are_refused_without_a_connection(string url)
    {
        string destination = Destination();
        var r = Finish(WebRequest.Download(url, destination));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        // Text that is no absolute address gets a different message, so its opening is mapped to
        // "Refused" and one check covers both wordings.
        Assert.StartsWith("Refused", r.Error.Replace("Not an absolute", "Refused"));
        Assert.Equal("previous version", File.ReadAllText(destination));
        Assert.Equal(0, server.TotalRequests);
    }

    [Fact]
    public void Plain_http_beyond_loopback_needs_the_setting_and_https_never_redirects_down_to_http()
    {
        // The second argument of Check is the address that redirected here, or null for a first
        // request. An accepted address is shown by Check not throwing.
        var strict = new NetworkPolicy();
        var open = new NetworkPolicy { AllowHttp = true };
        Assert.Throws<RefusedException>(() => strict.Check(new Uri("http://example.com/x"), null));
        open.Check(new Uri("http://example.com/x"), null);
        strict.Check(new Uri("http://127.0.0.1:5/x"), null);
        Assert.Throws<RefusedException>(() => open.Check(new Uri("http://example.com/x"), from: new Uri("https://example.com/y")));
        // Loopback is no exception to the downgrade rule, although plain http to it is accepted as
        // a first request.
        Assert.Throws<RefusedException>(() => open.Check(new Uri("http://127.0.0.1/x"), from: new Uri("https://127.0.0.1/y")));
    }

    [Fact]
    public void Https_works_with_the_pinned_test_certificate_and_refuses_any_other()
    {
        using var tls = new LoopbackHttpServer(https: true);
        tls.Map("/ok", ServerReply.Ok("secure"))
            .Map("/down", ServerReply.Redirect(server.Url("/ok")));

        var untrusted = Finish(WebRequest.Get(tls.Url("/ok")));
        Assert.Equal(WebResult.ConnectionError, untrusted.Result);

        using var other = LoopbackHttpServer.MakeCertificate("someone else");
        // Trusting an unrelated certificate must not open the way to this server; only its own,
        // set next, does.
        Network.Of(host.Context).TrustCertificateForTests(other);
        Assert.Equal(WebResult.ConnectionError, Finish(WebRequest.Get(tls.Url("/ok"))).Result);

        Network.Of(host.Context).TrustCertificateForTests(tls.Certificate!);
        var trusted = Finish(WebRequest.Get(tls.Url("/ok")));
        Assert.Equal(WebResult.Success, trusted.Result);
        Assert.Equal("secure", trusted.Text);

        var down = Finish(WebRequest.Get(tls.Url("/down")));
        Assert.Equal(WebResult.ConnectionError, down.Result);
        Assert.Contains("https to http", down.Error);
        // Counts on the plain server, the target of the redirect, so zero shows the request
        // stopped before following it.
        Assert.Equal(0, server.Requests("/ok"));
    }

    /// <summary>
    /// Each row supplies one expectation that Body does not meet, such as size 10 against 200,000
    /// bytes, and leaves the other two at null or 0.
    /// </summary>
    public static TheoryData<string, long?, string?, uint> Checks => new()
    {
        { "size", 10, null, 0 },
        { "sha", null, new string('0', 64), 0 },
        { "crc", null, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_download_that_fails_its_checks_leaves_the_destination_alone(string check, long? size, string? sha, uint crc)
    {
        string destination = Destination();
        var r = WebRequest.Download(server.Url("/ok"), destination);
        r.ExpectedSize = size;
        r.ExpectedSha256 = sha;
        r.ExpectedCrc = crc;
        Finish(r);
        Assert.True(r.Result == WebResult.DataError, check + ": " + r.Result + " " + r.Error);
        Assert.Equal("previous version", File.ReadAllText(destination));
        AssertNoPartFiles();

        // Repeats the download to the same destination with all three expectations correct, so the
        // failures above come from the values. The upper-case digest also requires hex to be
        // compared without regard to case.
        var good = WebRequest.Download(server.Url("/ok"), destination);
        good.ExpectedSize = Body.Length;
        good.ExpectedSha256 = Sha256Hex.Of(Body).ToUpperInvariant();
        good.ExpectedCrc = Crc32.Compute(Body);
        Assert.Equal(WebResult.Success, Finish(good).Result);
        Assert.Equal(Body, File.ReadAllBytes(destination));
    }

    [Fact]
    public void Integrity_primitives_match_their_standard_values()
    {
        // 0xCBF43926 is the published check value of CRC-32 for the digits 1 to 9.
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal("00000000000000000000000000000007", VersionHash.FromNumber(7).ToString());
        Assert.True(VersionHash.Zero.IsZero);
        // The parts 1 and 2 need leading zeros in the text, so the round trip fails if padding is
        // lost.
        var h = new VersionHash(0xdeadbeef, 1, 2, 0xffffffff);
        Assert.Equal(h, VersionHash.Parse(h.ToString()));
        // The last two have the right length of 32, so they must be rejected for their characters:
        // a letter beyond f, and a leading sign.
        foreach (var bad in new[] { "", "123", new string('g', 32), "-" + new string('0', 31) })
            Assert.False(VersionHash.TryParse(bad, out _), bad);
    }

    /// <summary>
    /// Port and path stay for diagnosis, while the query, which may carry a token, and the fragment
    /// are dropped.
    /// </summary>
    [Fact]
    public void Log_lines_show_addresses_without_their_query()
        => Assert.Equal("https://host:8443/a/b", LogText.Address("https://host:8443/a/b?token=secret#x"));
}
