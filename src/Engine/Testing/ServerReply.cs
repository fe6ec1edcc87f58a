using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Testing;

/// <summary>How the loopback server answers one path.</summary>
public abstract record ServerReply
{
    /// <summary>A status with a body (and its real Content-Length).</summary>
    public static ServerReply Status(int code, string body = "", string contentType = "text/plain") => new Answer(code, Encoding.UTF8.GetBytes(body), contentType, null);
    public static ServerReply Ok(byte[] body, string contentType = "application/octet-stream") => new Answer(200, body, contentType, null);
    public static ServerReply Ok(string body) => Status(200, body);
    public static ServerReply Redirect(string location, int code = 302) => new Answer(code, Array.Empty<byte>(), "text/plain", location);
    /// <summary>Reads the request and never answers.</summary>
    public static ServerReply Stall() => new Stalled(null);
    /// <summary>Sends the headers (Content-Length of the whole body) and the first <paramref name="sent"/> bytes, then goes silent.</summary>
    public static ServerReply StallAfter(byte[] body, int sent) => new Stalled((body, sent));
    /// <summary>Announces the whole body, sends only the first <paramref name="sent"/> bytes, then closes.</summary>
    public static ServerReply Truncated(byte[] body, int sent) => new Cut(body, sent);
    /// <summary>Sends the body in chunks with a real-time pause between them.</summary>
    public static ServerReply Trickle(byte[] body, int chunk, TimeSpan pause) => new Trickled(body, chunk, pause);
    /// <summary>Reads the request and closes the connection with a reset, sending nothing.</summary>
    public static ServerReply Drop() => new Dropped();

    internal sealed record Answer(int Code, byte[] Body, string ContentType, string? Location) : ServerReply;
    internal sealed record Stalled((byte[] body, int sent)? Partial) : ServerReply;
    internal sealed record Cut(byte[] Body, int Sent) : ServerReply;
    internal sealed record Trickled(byte[] Body, int Chunk, TimeSpan Pause) : ServerReply;
    internal sealed record Dropped : ServerReply;
}
